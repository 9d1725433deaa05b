/*
 * Lets an autopilot play in a test arena and checks what it intends, what reaches the player
 * through the finger, and that its frames allocate nothing. Piloted starts the game and attaches
 * the pilot; a test then arranges houses and crowds, steps the game or calls Decide itself, and
 * reads Intent, FingerDown and the player's state. Each test detaches the pilot before its using
 * block disposes of the game. Where the finger events themselves matter, Fingers counts them on
 * the static Input events.
 */
using System;
using System.Numerics;
using Townrush.AI;
using Townrush.Data;
using Townrush.Engine.Input;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.Session;

public sealed class AutopilotTests
{
    /// <summary>
    /// Counts finger events from construction until Dispose. The handlers are kept in fields
    /// because removing one needs the same delegate that was added; a lambda written again at the
    /// removal would not match, and the static events would go on calling this object in later
    /// tests.
    /// </summary>
    private sealed class Fingers : IDisposable
    {
        public int down;
        public int held;
        public int up;
        private readonly Action<Finger> onDown;
        private readonly Action<Finger> onHeld;
        private readonly Action<Finger> onUp;

        public Fingers()
        {
            onDown = _ => down++;
            onHeld = _ => held++;
            onUp = _ => up++;
            Input.FingerDown += onDown;
            Input.FingerHeld += onHeld;
            Input.FingerUp += onUp;
        }

        public void Dispose()
        {
            Input.FingerDown -= onDown;
            Input.FingerHeld -= onHeld;
            Input.FingerUp -= onUp;
        }
    }

    /// <summary>
    /// The game takes three steps before the pilot is made, and the fixed seed makes its choices
    /// repeat from run to run. The caller owns both results: it disposes of the game and detaches
    /// the pilot.
    /// </summary>
    private static (GameSession game, Autopilot pilot) Piloted(string level = GameSession.TEST_LEVEL, AutopilotSkill skill = AutopilotSkill.SKILLED)
    {
        GameSession game = CrowdArena.Start(level);
        game.Step(3);
        Autopilot pilot = new(game.GameData, new VirtualPointer(), seed: 7, skill);
        pilot.Attach();
        return (game, pilot);
    }

    /// <summary>
    /// Heading in degrees, with 0 along +Z and 90 along +X, hence X as the first argument of Atan2.
    /// Atan2 gives -180 to 180, which is brought into 0 to 360: a target straight along -X gives
    /// -90 and so 270.
    /// </summary>
    private static float HeadingTo(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180f / MathF.PI;
        return (a + 360f) % 360f;
    }

    /// <summary>
    /// The shorter way round between two headings, 0 to 180. For 350 and 10 the plain difference is
    /// 340, which becomes 20.
    /// </summary>
    private static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }

    [Fact]
    public void ItSteersThePlayerTowardTheNearestHouseNotItsOwnThroughTheFinger()
    {
        (GameSession game, Autopilot pilot) = Piloted();
        using (game)
        using (Fingers fingers = new())
        {
            game.Step(60);
            UserViewController player = game.Player;
            TowerViewController? nearest = null;
            foreach (TowerViewController tower in game.Data.towers)
            {
                // Found after the 60 steps, from where the player stands now, as the heading is
                // compared with the present position. On a tie the earlier house in the list
                // stays.
                if (tower.data.team != TeamType.BLUE && (nearest == null
                    || Vector3.Distance(tower.Transform.Position, player.Transform.Position) < Vector3.Distance(nearest.Transform.Position, player.Transform.Position)))
                {
                    nearest = tower;
                }
            }
            Assert.Equal(AutopilotIntent.HOUSE, pilot.Intent);
            Assert.True(fingers.down >= 1 && fingers.held > 30, $"down {fingers.down}, held {fingers.held}");
            Assert.True(player.data.speed > 0f);
            float wanted = HeadingTo(player.Transform.Position, nearest!.Transform.Position);
            Assert.True(AngleBetween(wanted, player.Transform.EulerAngles.Y) < 12f, $"heading {player.Transform.EulerAngles.Y} for {wanted}");
            pilot.Detach();
        }
    }

    [Fact]
    public void ItLiftsTheFingerOutsidePlay()
    {
        (GameSession game, Autopilot pilot) = Piloted();
        using (game)
        using (Fingers fingers = new())
        {
            game.Step(60);
            // The finger has to be down first, or finding it up after the change of state would
            // prove nothing.
            Assert.True(pilot.FingerDown);
            game.Data.SetState(SessionState.REVIVE);
            game.Step(2);
            Assert.False(pilot.FingerDown);
            Assert.True(fingers.up >= 1);
            Assert.Equal(0f, game.Player.data.speed);
            pilot.Detach();
        }
    }

    [Fact]
    public void ItRunsFromAMuchStrongerCrowdCloseBy()
    {
        (GameSession game, Autopilot pilot) = Piloted();
        using (game)
        {
            UserViewController bot = game.UserOf(Arena.Bot);
            // Puts the bot 6 units off along +X, before its crowd is raised to 40.
            CrowdArena.MoveCrowd(bot, game.Player.Transform.Position + new Vector3(6f, 0f, 0f));
            CrowdArena.SetCrowd(game, bot, 40);
            game.Step(40);
            Assert.Equal(AutopilotIntent.FLEE, pilot.Intent);
            Vector3 toBot = bot.Transform.Position - game.Player.Transform.Position;
            // A negative product means the player faces more than 90 degrees away from the bot.
            // The height is taken out first, so only the direction on the ground counts.
            Assert.True(Vector3.Dot(game.Player.Transform.Forward, Vector3.Normalize(toBot with { Y = 0f })) < 0f);
            pilot.Detach();
        }
    }

    [Fact]
    public void ItStandsOnAHouseUntilItFalls()
    {
        (GameSession game, Autopilot pilot) = Piloted();
        using (game)
        {
            TowerViewController house = Arena.NeutralTowers(game.Data)[0];
            house.data.health = 100;
            // A neutral house is handed to the bot by setting its fields, and the player is put 1
            // unit beside its centre. The finger must then be up, since a held finger would move
            // the player off the house.
            house.data.team = Arena.Bot;
            CrowdArena.MoveCrowd(game.Player, house.Transform.Position + new Vector3(1f, 0.5f, 0f));
            game.Step(30);
            Assert.Equal(AutopilotIntent.CAPTURE, pilot.Intent);
            Assert.False(pilot.FingerDown);
            pilot.Detach();
        }
    }

    [Fact]
    public void AFrameOfTheAutopilotAllocatesNothing()
    {
        (GameSession game, Autopilot pilot) = Piloted();
        using (game)
        {
            game.Step(30);
            // Warms up both calls, so that allocations made once on first use are not counted
            // below.
            for (int i = 0; i < 50; i++)
            {
                pilot.Decide();
                pilot.Tick();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 500; i++)
            {
                // Decide and Tick are called directly, without stepping the game, so the figure
                // holds the autopilot's own allocations and not those of the session.
                pilot.Decide();
                pilot.Tick();
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            pilot.Detach();
        }
    }

    // A bot of 40 whose crowd holds only 10, the rest on their way from afar, next to our crowd of 20: the
    // practised player sees the 10 it would meet and attacks; the newcomer counts 40 and runs.
    [Theory]
    [InlineData(AutopilotSkill.SKILLED, AutopilotIntent.CHASE)]
    [InlineData(AutopilotSkill.FIRST_TIME, AutopilotIntent.FLEE)]
    public void ACrowdIsJudgedByTheRunnersThatWouldMeetOnlyWhenSkilled(AutopilotSkill skill, AutopilotIntent expected)
    {
        (GameSession game, Autopilot pilot) = Piloted(skill: skill);
        using (game)
        {
            UserViewController bot = game.UserOf(Arena.Bot);
            CrowdArena.SetCrowd(game, game.Player, 20);
            CrowdArena.MoveCrowd(bot, game.Player.Transform.Position + new Vector3(8f, 0f, 0f));
            CrowdArena.SetCrowd(game, bot, 10);
            // The point opposite the player through the arena's origin, on the ground: a player at
            // (20, 1, -10) gives (-20, 0, 10).
            Vector3 far = -game.Player.Transform.Position with { Y = 0f };
            for (int i = 0; i < 30; i++)
            {
                // Lays out 30 runners in five rows of six, one unit apart; i / 6 is integer
                // division, so number 7 stands at offset (1, 0, 1).
                game.SpawnUnit(bot.data.team, far + new Vector3(i % 6, 0f, i / 6), false);
            }
            game.Step(2);
            // Confirms the setting before the decision is judged: 10 units in the group, 40 with
            // the runners. If the runners had already joined, both skills would see the same
            // crowd.
            Assert.Equal(10, bot.data.groupUnitCount);
            Assert.Equal(40, bot.data.units.Count);
            // Decides at once on the counts just checked; further steps would bring the runners
            // closer.
            pilot.Decide();
            Assert.Equal(expected, pilot.Intent);
            pilot.Detach();
        }
    }
}
