using System;
using System.Collections.Generic;
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Input;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Session;
using Townrush.View;

namespace Townrush.AI;

/// <summary>
/// Plays for the player the way a person holds the phone: a thumb put down near the bottom of the screen after a
/// short reaction time, dragged toward the chosen direction at a human pace with a little tremor, lifted to stand
/// on a house while it falls, and lifted now and then to take a new grip. It only moves a virtual finger
/// (<see cref="Input.Override"/>), so the session sees the same finger events a person makes and none of its
/// rules is touched. Its choices: run from a much stronger crowd close by, chase a clearly weaker one, else take
/// the nearest house not yet its own that no stronger crowd guards, else go for the weakest bot; where a wall
/// stands in the way it goes round by the level's <see cref="ArenaMap"/>. Per frame it allocates nothing (the
/// map is made once a session). Played <see cref="AutopilotSkill.SKILLED"/>, it reacts faster, leads a moving
/// crowd, hunts any crowd it can beat, takes back its houses and steals those left unguarded.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Seconds between two looks at the arena.</summary>
    public const float MIN_DECISION_TIME = 0.2f;
    public const float MAX_DECISION_TIME = 0.45f;

    /// <summary>A person's delay before the thumb touches the screen again.</summary>
    public const float MIN_REACTION = 0.12f;
    public const float MAX_REACTION = 0.3f;

    /// <summary>A first-time player looks and reacts about three times slower.</summary>
    public const float FIRST_TIME_SLOWNESS = 3f;

    /// <summary>Seconds ahead a skilled player leads a moving crowd it runs at, at most.</summary>
    public const float MAX_LEAD_TIME = 1.5f;

    // Skilled choices, in world units taken off a target's distance: a crowd it can beat is worth a detour, a
    // house of its own under attack is worth going back for.
    private const float PREY_BONUS = 15f;

    /// <summary>Game seconds after which a skilled player starts forcing an end, and when it takes on any crowd.</summary>
    public const float PRESS_ON_AFTER = 180f;
    public const float ALL_IN_AFTER = 270f;
    private const float DEFEND_BONUS = 15f;
    private const float UNGUARDED_BONUS = 4f;

    /// <summary>How fast a thumb moves over the glass, reference pixels per second.</summary>
    public const float THUMB_SPEED = 3600f;

    /// <summary>A crowd this many times ours, close by, is run from.</summary>
    public const float FLEE_RATIO = 1.15f;

    /// <summary>A crowd with this many times fewer units than ours is chased.</summary>
    public const float CHASE_RATIO = 1.25f;

    /// <summary>Game seconds of play after which the chase ratio starts falling toward <see cref="BOLD_CHASE_RATIO"/>.</summary>
    public const float IMPATIENT_AFTER = 300f;

    /// <summary>Game seconds of play at which the chase ratio has fallen all the way.</summary>
    public const float BOLDEST_AFTER = 600f;

    /// <summary>The chase ratio of an impatient player: it takes on crowds somewhat stronger than its own.</summary>
    public const float BOLD_CHASE_RATIO = 0.8f;

    /// <summary>Share of the unit limit at which a crowd counts as full.</summary>
    public const float FULL_SHARE = 0.9f;

    /// <summary>Distance within which a weaker crowd is worth chasing.</summary>
    public const float CHASE_RANGE = 40f;

    // House choice, in world units added to the distance: how much a neutral house is preferred, a house of a
    // stronger crowd and one a stronger crowd stands by are avoided.
    private const float NEUTRAL_BONUS = 10f;
    private const float STRONGER_OWNER_PENALTY = 25f;
    private const float GUARDED_PENALTY = 60f;

    private const float STUCK_CHECK_TIME = 1.5f;
    private const float STUCK_DISTANCE = 1.2f;
    private const float DETOUR_TIME = 0.8f;
    private const float MAX_DETOUR_TIME = 4f;

    // After this many stand-stills in a row the house behind the obstacle is left alone for a while.
    private const int GIVE_UP_AFTER = 3;
    private const float GIVE_UP_TIME = 20f;

    private readonly GameData gameData;
    private readonly VirtualPointer pointer;
    private readonly Random random;
    private readonly Action update;
    private readonly List<UserViewController> rivals = new(9);
    // Where each user stood at the last look, by its place in the session's user list, to see where it is going.
    private readonly Vector3[] lastSeen = new Vector3[16];
    private readonly Vector3[] seenVelocity = new Vector3[16];
    private float lastLook;
    private SessionData? seenSession;
    private IInputSource? previousOverride;
    private bool attached;

    private bool fingerDown;
    private Vector2 finger;
    private Vector2 centre;
    private float waitUntil;
    private float nextDecision;
    private float nextRegrip;

    private bool wantsToMove;
    private float heading;
    private float speedShare = 1f;

    private Vector3 stuckCheckPosition;
    private float nextStuckCheck;
    private float detourUntil;
    private float detourHeading;
    private int stuckCount;
    private bool hasGoal;
    private Vector3 goal;
    private float lastGoalDistance = float.MaxValue;
    private bool detourLeft;
    private TowerViewController? chosenHouse;
    private TowerViewController? avoidedHouse;
    private float avoidUntil;
    // The walls of the level being played, mapped at the first move of each session.
    private ArenaMap? map;
    private SessionData? mappedSession;

    public Autopilot(GameData gameData, VirtualPointer pointer, int seed, AutopilotSkill skill = AutopilotSkill.SKILLED)
    {
        this.gameData = gameData;
        this.pointer = pointer;
        Skill = skill;
        random = new Random(seed);
        update = Tick;
    }

    public AutopilotSkill Skill { get; }

    private float Slowness => Skill == AutopilotSkill.FIRST_TIME ? FIRST_TIME_SLOWNESS : 1f;

    /// <summary>What it is doing now, for logs and tests.</summary>
    public AutopilotIntent Intent { get; private set; } = AutopilotIntent.IDLE;

    public bool FingerDown => fingerDown;

    /// <summary>Takes over the finger and looks at the arena once a frame.</summary>
    public void Attach()
    {
        if (attached)
        {
            return;
        }
        attached = true;
        previousOverride = Input.Override;
        Input.Override = pointer;
        ServiceLocator.GetService<Mono>().AddUpdateListener(update);
    }

    /// <summary>Lifts the finger and gives the input back to what it was.</summary>
    public void Detach()
    {
        if (!attached)
        {
            return;
        }
        attached = false;
        pointer.Down = false;
        fingerDown = false;
        if (Input.Override == pointer)
        {
            Input.Override = previousOverride;
        }
        ServiceLocator.GetService<Mono>().RemoveUpdateListener(update);
    }

    /// <summary>One frame: decide now and then, then move the thumb.</summary>
    public void Tick()
    {
        float now = Time.GameTime;
        SessionData? session = gameData.sessionData;
        UserViewController? player = session?.player;
        if (session == null || player == null || session.GetState() != SessionState.PLAY || player.data.units.Count == 0)
        {
            Intent = AutopilotIntent.IDLE;
            Lift(now);
            return;
        }
        MapArena();
        if (now >= nextDecision)
        {
            Decide(session, player);
            nextDecision = now + (Range(MIN_DECISION_TIME, MAX_DECISION_TIME) * Slowness);
        }
        WatchForWalls(player, now);
        if (!wantsToMove)
        {
            Lift(now);
            return;
        }
        if (fingerDown && now >= nextRegrip)
        {
            Lift(now);
            return;
        }
        if (!fingerDown)
        {
            if (now >= waitUntil)
            {
                Touch(now);
            }
            return;
        }
        Steer(now < detourUntil ? detourHeading : heading);
    }

    /// <summary>Looks at the arena now and chooses what to do; <see cref="Tick"/> does it every few tenths of a second.</summary>
    public void Decide()
    {
        SessionData? session = gameData.sessionData;
        if (session?.player != null)
        {
            Decide(session, session.player);
        }
    }

    private void Decide(SessionData session, UserViewController player)
    {
        if (Skill == AutopilotSkill.SKILLED)
        {
            DecideSkilled(session, player);
            return;
        }
        Vector3 p = player.Transform.Position;
        int mine = player.data.units.Count;
        ConfigData config = gameData.configData;
        int capped = config.isLimitedTime ? int.MaxValue : (int)(config.maxUnitCount * FULL_SHARE);
        // A person grows impatient with a long stand-off and takes on ever stronger crowds.
        float patience = Math.Clamp((session.timer - IMPATIENT_AFTER) / (BOLDEST_AFTER - IMPATIENT_AFTER), 0f, 1f);
        float chaseRatio = CHASE_RATIO + ((BOLD_CHASE_RATIO - CHASE_RATIO) * patience);
        float fleeRatio = FLEE_RATIO + (((1f / BOLD_CHASE_RATIO) - FLEE_RATIO) * patience);
        rivals.Clear();
        for (int i = 0; i < session.users.Count; i++)
        {
            UserViewController user = session.users[i];
            if (user != player && !user.data.isDead && user.GameObject.ActiveInHierarchy && user.data.units.Count > 0)
            {
                rivals.Add(user);
            }
        }

        UserViewController? threat = null;
        UserViewController? prey = null;
        float threatDistance = float.MaxValue;
        float preyDistance = float.MaxValue;
        for (int i = 0; i < rivals.Count; i++)
        {
            UserViewController rival = rivals[i];
            int theirs = rival.data.units.Count;
            float d = Flat(rival.Transform.Position - p).Length();
            float reach = player.data.orbit + rival.data.orbit + 10f;
            if (theirs > mine * fleeRatio && d < reach && d < threatDistance)
            {
                threat = rival;
                threatDistance = d;
            }
            // Clearly weaker; or, with both crowds at the unit limit, at least as strong: houses give nothing more
            // then, so only a fight can end the session.
            bool weaker = mine > (theirs * chaseRatio) + 2;
            bool stalemate = mine >= capped && mine >= theirs;
            if ((weaker && d < CHASE_RANGE || stalemate) && d < preyDistance)
            {
                prey = rival;
                preyDistance = d;
            }
        }

        speedShare = 1f;
        wantsToMove = true;
        if (threat != null)
        {
            chosenHouse = null;
            hasGoal = false;
            Intent = AutopilotIntent.FLEE;
            Vector3 away = Direction(p - threat.Transform.Position);
            // Away from the threat, and a little toward the middle so as not to be pinned against a wall.
            Vector3 inward = p.LengthSquared() > 1f ? Direction(-p) * 0.35f : Vector3.Zero;
            HeadAlong(away + inward);
            return;
        }
        if (prey != null)
        {
            chosenHouse = null;
            Intent = AutopilotIntent.CHASE;
            GoTo(p, prey.Transform.Position);
            return;
        }
        TowerViewController? house = ChooseHouse(session, player, mine);
        chosenHouse = house;
        if (house != null)
        {
            Vector3 toHouse = Flat(house.Transform.Position - p);
            if (toHouse.Length() < 2.5f + (player.data.orbit * 0.5f))
            {
                // On the house: stand until it falls.
                Intent = AutopilotIntent.CAPTURE;
                hasGoal = false;
                wantsToMove = false;
                return;
            }
            Intent = AutopilotIntent.HOUSE;
            GoTo(p, house.Transform.Position);
            return;
        }
        UserViewController? weakest = null;
        for (int i = 0; i < rivals.Count; i++)
        {
            if (weakest == null || rivals[i].data.units.Count < weakest.data.units.Count)
            {
                weakest = rivals[i];
            }
        }
        if (weakest != null && weakest.data.units.Count < mine * FLEE_RATIO)
        {
            Intent = AutopilotIntent.CHASE;
            GoTo(p, weakest.Transform.Position);
            return;
        }
        Intent = AutopilotIntent.WAIT;
        hasGoal = false;
        wantsToMove = false;
    }

    // A practised player: every look weighs each house and each crowd it can beat by distance, runs from any
    // crowd that would win a clash before it comes to one, and leads a moving crowd instead of trailing it.
    private void DecideSkilled(SessionData session, UserViewController player)
    {
        Vector3 p = player.Transform.Position;
        int mine = player.data.units.Count;
        float now = Time.GameTime;
        WatchCrowds(session, now);
        rivals.Clear();
        for (int i = 0; i < session.users.Count; i++)
        {
            UserViewController user = session.users[i];
            if (user != player && !user.data.isDead && user.GameObject.ActiveInHierarchy && user.data.units.Count > 0)
            {
                rivals.Add(user);
            }
        }
        ConfigData config = gameData.configData;
        int capped = config.isLimitedTime ? int.MaxValue : (int)(config.maxUnitCount * FULL_SHARE);

        // A clash is decided by the groups that meet: stragglers are still on their way to their crowd.
        int myGroup = player.data.groupUnitCount;
        // A long stand-off is not a game: the longer it lasts, the bigger the crowds it takes on, until any will do.
        float boldness = Math.Clamp((session.timer - PRESS_ON_AFTER) / (ALL_IN_AFTER - PRESS_ON_AFTER), 0f, 1f);
        UserViewController? threat = null;
        float threatDistance = float.MaxValue;
        UserViewController? prey = null;
        float preyScore = float.MaxValue;
        for (int i = 0; i < rivals.Count; i++)
        {
            UserViewController rival = rivals[i];
            int theirs = rival.data.units.Count;
            int theirGroup = rival.data.groupUnitCount;
            Vector3 at = rival.Transform.Position;
            float d = Flat(at - p).Length();
            // Closing in: where it will be in a second counts as much as where it is.
            float soon = Flat(at + Velocity(session, rival) - p).Length();
            float reach = player.data.orbit + rival.data.orbit + 8f;
            if (boldness < 1f && theirGroup + 1 >= myGroup * (1f + (3f * boldness)) && MathF.Min(d, soon) < reach && d < threatDistance)
            {
                threat = rival;
                threatDistance = d;
            }
            // At the unit limit a fight is the only way to an end, so an equal crowd is taken on.
            bool beatable = myGroup >= ((theirGroup + Math.Max(2, (int)(myGroup * 0.08f))) * (1f - boldness));
            bool stalemate = mine >= capped && myGroup >= theirGroup;
            if ((beatable || stalemate) && (boldness >= 1f || !Guarded(at, rival, myGroup)))
            {
                float score = d - PREY_BONUS - (boldness >= 1f ? 1000f : 0f);
                if (score < preyScore)
                {
                    prey = rival;
                    preyScore = score;
                }
            }
        }

        speedShare = 1f;
        wantsToMove = true;
        if (threat != null)
        {
            chosenHouse = null;
            hasGoal = false;
            Vector3 from = threat.Transform.Position + Velocity(session, threat);
            // Standing in the middle of its crowd there is no "away": run for the open middle of the arena, or
            // the crowd turns on the spot and never gets out.
            bool inside = Flat(from - p).Length() < threat.data.orbit * 0.5f + 1f;
            Vector3 away = inside ? Direction(-p) : Direction(p - from);
            Vector3 inward = p.LengthSquared() > 1f ? Direction(-p) * 0.35f : Vector3.Zero;
            HeadAlong(away + inward);
            Intent = AutopilotIntent.FLEE;
            return;
        }
        TowerViewController? house = ChooseHouseSkilled(session, player, mine, out float houseScore);
        if (prey != null && (house == null || preyScore <= houseScore))
        {
            chosenHouse = null;
            // In the hollow middle of its crowd there is nothing to run at: run for the open middle of the arena,
            // through its runners.
            bool inside = Flat(prey.Transform.Position - p).Length() < prey.data.orbit * 0.5f + 1f;
            GoTo(p, inside ? p + (Direction(-p) * 20f) : Lead(session, p, prey));
            Intent = AutopilotIntent.CHASE;
            return;
        }
        chosenHouse = house;
        if (house != null)
        {
            Vector3 toHouse = Flat(house.Transform.Position - p);
            if (house.data.team != TeamType.NONE && toHouse.Length() < 2.5f + (player.data.orbit * 0.5f))
            {
                Intent = AutopilotIntent.CAPTURE;
                hasGoal = false;
                wantsToMove = false;
                return;
            }
            Intent = AutopilotIntent.HOUSE;
            GoTo(p, house.Transform.Position);
            return;
        }
        Intent = AutopilotIntent.WAIT;
        hasGoal = false;
        wantsToMove = false;
    }

    // Every house not its own that no stronger crowd stands by, nearest first, neutral ones before others; an
    // enemy house whose owner is far away is taken before the owner can come back; one of its own houses under
    // attack by a weaker crowd is gone back for.
    private TowerViewController? ChooseHouseSkilled(SessionData session, UserViewController player, int mine, out float bestScore)
    {
        Vector3 p = player.Transform.Position;
        TowerViewController? best = null;
        bestScore = float.MaxValue;
        for (int i = 0; i < session.towers.Count; i++)
        {
            TowerViewController tower = session.towers[i];
            if (LeftOut(session, tower, player, mine))
            {
                continue;
            }
            TeamType owner = tower.data.team;
            Vector3 at = tower.Transform.Position;
            float score = Flat(at - p).Length();
            if (owner == player.data.team)
            {
                score -= DEFEND_BONUS;
            }
            else if (owner == TeamType.NONE)
            {
                score -= NEUTRAL_BONUS;
            }
            else if (session.userTeamDict.TryGetValue(owner, out UserViewController? holder) && !holder.data.isDead)
            {
                float away = Flat(holder.Transform.Position - at).Length();
                if (holder.data.units.Count >= mine && away < 20f + holder.data.orbit)
                {
                    continue;
                }
                score += away > 30f ? -UNGUARDED_BONUS : STRONGER_OWNER_PENALTY * 0.4f;
            }
            for (int r = 0; r < rivals.Count; r++)
            {
                UserViewController rival = rivals[r];
                if (rival.data.units.Count >= mine && Flat(rival.Transform.Position - at).Length() < 10f + rival.data.orbit)
                {
                    score += GUARDED_PENALTY;
                    break;
                }
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = tower;
            }
        }
        return best;
    }

    // Not worth a look now: the house given up on for a while, or one of ours that no weaker crowd attacks.
    private bool LeftOut(SessionData session, TowerViewController tower, UserViewController player, int mine)
    {
        if (tower == avoidedHouse && Time.GameTime < avoidUntil)
        {
            return true;
        }
        if (tower.data.team != player.data.team)
        {
            return false;
        }
        TeamType attacker = tower.data.attackedTeam;
        return attacker == TeamType.NONE || !session.userTeamDict.TryGetValue(attacker, out UserViewController? raider)
            || raider.data.units.Count >= mine;
    }

    // A crowd stronger than ours stands close to where we would go.
    private bool Guarded(Vector3 at, UserViewController except, int mine)
    {
        for (int r = 0; r < rivals.Count; r++)
        {
            UserViewController rival = rivals[r];
            if (rival != except && rival.data.groupUnitCount >= mine && Flat(rival.Transform.Position - at).Length() < 12f + rival.data.orbit)
            {
                return true;
            }
        }
        return false;
    }

    // Notes how far each crowd went since the last look, in units a second.
    private void WatchCrowds(SessionData session, float now)
    {
        int count = Math.Min(session.users.Count, lastSeen.Length);
        bool fresh = seenSession != session;
        float dt = now - lastLook;
        for (int i = 0; i < count; i++)
        {
            Vector3 at = session.users[i].Transform.Position;
            seenVelocity[i] = fresh || dt <= 0f ? Vector3.Zero : Flat(at - lastSeen[i]) / dt;
            lastSeen[i] = at;
        }
        seenSession = session;
        lastLook = now;
    }

    private Vector3 Velocity(SessionData session, UserViewController user)
    {
        int i = session.users.IndexOf(user);
        return i >= 0 && i < seenVelocity.Length ? seenVelocity[i] : Vector3.Zero;
    }

    // Where to run to meet a moving crowd: ahead of it by the time it takes to get there.
    private Vector3 Lead(SessionData session, Vector3 p, UserViewController target)
    {
        Vector3 at = target.Transform.Position;
        Vector3 v = Velocity(session, target);
        float speed = gameData.configData.maxPlayerSpeed;
        // The time at which a runner at our speed meets it: the root of |at - p + v t| = speed t.
        Vector3 r = Flat(at - p);
        float a = v.LengthSquared() - (speed * speed);
        float b = 2f * Vector3.Dot(r, v);
        float c = r.LengthSquared();
        float t = MAX_LEAD_TIME;
        if (a < -1e-3f)
        {
            float root = MathF.Sqrt(MathF.Max((b * b) - (4f * a * c), 0f));
            t = MathF.Min((-b - root) / (2f * a), MAX_LEAD_TIME);
        }
        return at + (v * MathF.Max(t, 0f));
    }

    // The nearest house worth going for: a neutral one first, then one of a crowd no stronger than ours, and one
    // of ours under attack by a weaker crowd; a house a stronger crowd stands by is avoided.
    private TowerViewController? ChooseHouse(SessionData session, UserViewController player, int mine)
    {
        Vector3 p = player.Transform.Position;
        TowerViewController? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < session.towers.Count; i++)
        {
            TowerViewController tower = session.towers[i];
            if (LeftOut(session, tower, player, mine))
            {
                continue;
            }
            TeamType owner = tower.data.team;
            Vector3 at = tower.Transform.Position;
            float score = Flat(at - p).Length();
            if (owner == player.data.team)
            {
                score += 5f;
            }
            else if (owner == TeamType.NONE)
            {
                score -= NEUTRAL_BONUS;
            }
            else if (session.userTeamDict.TryGetValue(owner, out UserViewController? holder) && holder.data.units.Count > mine)
            {
                score += STRONGER_OWNER_PENALTY;
            }
            for (int r = 0; r < rivals.Count; r++)
            {
                UserViewController rival = rivals[r];
                if (rival.data.units.Count > mine && Flat(rival.Transform.Position - at).Length() < 10f + rival.data.orbit)
                {
                    score += GUARDED_PENALTY;
                    break;
                }
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = tower;
            }
        }
        return best;
    }

    // Walls and moving pieces: when the crowd has not got anywhere for a while, it steps aside, a little longer
    // each time and to the other side; after a few tries the house behind the obstacle is left for a while.
    private void WatchForWalls(UserViewController player, float now)
    {
        if (now < nextStuckCheck)
        {
            return;
        }
        Vector3 p = player.Transform.Position;
        bool trying = wantsToMove && fingerDown && player.data.speed > 0f;
        // Stuck: no nearer to where it goes (sliding along a wall does not count), or, without a goal, no farther.
        float goalDistance = hasGoal ? Flat(goal - p).Length() : 0f;
        bool stuck = hasGoal ? goalDistance > lastGoalDistance - STUCK_DISTANCE : Flat(p - stuckCheckPosition).Length() < STUCK_DISTANCE;
        lastGoalDistance = hasGoal ? goalDistance : float.MaxValue;
        if (trying && stuck && now >= detourUntil)
        {
            stuckCount++;
            detourLeft = !detourLeft;
            detourHeading = heading + (detourLeft ? -100f : 100f);
            detourUntil = now + MathF.Min(DETOUR_TIME * stuckCount, MAX_DETOUR_TIME);
            if (stuckCount >= GIVE_UP_AFTER && chosenHouse != null)
            {
                avoidedHouse = chosenHouse;
                avoidUntil = now + GIVE_UP_TIME;
                stuckCount = 0;
            }
        }
        else if (!trying || !stuck)
        {
            stuckCount = 0;
        }
        stuckCheckPosition = p;
        nextStuckCheck = now + STUCK_CHECK_TIME;
    }

    // Straight at the target when nothing fixed stands between, else round the walls the way the level's map
    // shows; progress is then counted toward the next point of the way round.
    private void GoTo(Vector3 p, Vector3 target)
    {
        MapArena();
        Vector3 way = map != null ? map.Toward(p, target) : Flat(target - p);
        SetGoal(p + way);
        HeadAlong(way);
    }

    // Once a session, as it starts, so that the walk over the scene is not paid in the middle of play; a level
    // without fixed walls has no map and is not looked at again.
    private void MapArena()
    {
        if (mappedSession != gameData.sessionData)
        {
            mappedSession = gameData.sessionData;
            map = ArenaMap.FromScene(Townrush.Engine.Scene.Scene.Current);
        }
    }

    // A goal far from the last one starts the progress count afresh.
    private void SetGoal(Vector3 point)
    {
        if (!hasGoal || Flat(point - goal).Length() > 3f)
        {
            lastGoalDistance = float.MaxValue;
        }
        goal = point;
        hasGoal = true;
    }

    private void HeadAlong(Vector3 worldDirection)
    {
        Vector3 d = Flat(worldDirection);
        if (d.LengthSquared() < 1e-8f)
        {
            return;
        }
        heading = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
    }

    // The thumb goes down near the bottom middle of the screen, where a person holding the phone rests it.
    private void Touch(float now)
    {
        finger = new Vector2(Screen.Width * Range(0.42f, 0.58f), Screen.Height * Range(0.66f, 0.78f));
        centre = finger;
        pointer.Position = finger;
        pointer.Down = true;
        fingerDown = true;
        nextRegrip = now + Range(6f, 15f);
    }

    private void Lift(float now)
    {
        if (!fingerDown)
        {
            return;
        }
        pointer.Down = false;
        fingerDown = false;
        waitUntil = now + (Range(MIN_REACTION, MAX_REACTION) * Slowness);
    }

    // Moves the thumb toward the point that asks for the heading at the wanted speed; beyond the full-speed
    // distance the stick's centre is dragged along, as the steering does with it.
    private void Steer(float headingDegrees)
    {
        ConfigData config = gameData.configData;
        float reach = config.minDistance + ((config.maxDistance - config.minDistance) * speedShare) + Range(5f, 30f);
        float radians = headingDegrees * (MathF.PI / 180f);
        Vector2 wanted = centre + ToScreen(new Vector2(MathF.Sin(radians), -MathF.Cos(radians)) * reach);
        Vector2 toWanted = wanted - finger;
        float step = THUMB_SPEED * Time.DeltaTime;
        Vector2 stepScreen = ToScreen(new Vector2(step, step));
        float screenStep = MathF.Min(stepScreen.X, stepScreen.Y);
        float distance = toWanted.Length();
        finger = distance > screenStep ? finger + (toWanted * (screenStep / distance)) : wanted;
        finger += new Vector2(Range(-0.6f, 0.6f), Range(-0.6f, 0.6f));

        Vector2 offset = ToReference(finger - centre);
        float length = offset.Length();
        if (length > config.maxDistance)
        {
            centre += (finger - centre) * ((length - config.maxDistance) / length);
        }
        pointer.Position = finger;
    }

    private static Vector2 ToScreen(Vector2 reference) =>
        new(reference.X * Screen.Width / Util.REFERENCE_WIDTH, reference.Y * Screen.Height / Util.REFERENCE_HEIGHT);

    private static Vector2 ToReference(Vector2 screen) =>
        new(screen.X * Util.REFERENCE_WIDTH / Screen.Width, screen.Y * Util.REFERENCE_HEIGHT / Screen.Height);

    private float Range(float min, float max) => min + ((max - min) * (float)random.NextDouble());

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Direction(Vector3 v)
    {
        Vector3 d = Flat(v);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
