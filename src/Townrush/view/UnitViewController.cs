using System.Numerics;
using Townrush.Data;
using Townrush.Engine.Physics;
using Townrush.Engine.Scene;
using Townrush.Session;
using Townrush.View.Visual;

namespace Townrush.View;

/// <summary>
/// A unit: holds its <see cref="UnitData"/>, wears its team's colour and turns its physical contacts with other
/// units into queue entries. Contacts arrive between steps; they only append to the queues and set flags and
/// counters, and the session applies them in its next step.
/// </summary>
public sealed class UnitViewController : ViewController
{
    public Rigidbody? rigidbody;
    public Transform? visualTransform;
    public GameObject? visual;
    public TeamRenderer? renderer;
    public GameData? gameData;
    public UnitData data;

    /// <summary>The run, baked into one renderer per frame; it wears the team's material.</summary>
    public BakedAnimation? bakedAnimation;

    /// <summary>The body the crowd movement drives.</summary>
    public Rigidbody? rigid;

    /// <summary>Playback speed of the run animation, set by the crowd movement each step (1 = as baked).</summary>
    public float animationSpeed = 1f;

    /// <summary>Set by the kill system while this unit waits to be taken off its user's list in the current step.</summary>
    public bool leavingList;

    /// <summary>The unit whose collider this is, if any.</summary>
    public static UnitViewController? Of(Collider collider) => Of(collider, collider.UserData);

    /// <summary>The same, with the collider's <see cref="Collider.UserData"/> already at hand.</summary>
    public static UnitViewController? Of(Collider collider, object? userData) =>
        userData as UnitViewController ?? collider.GameObject.GetComponent<UnitViewController>();

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.GetComponent<Collider>() is { } collider)
        {
            collider.UserData = this;
        }
    }

    public void Initialize(GameData gameData, UnitData unitData)
    {
        this.gameData = gameData;
        data = unitData;
        LinkedTo = null;
        visualShown = visual != null && visual.ActiveSelf;
        UpdateVisual();
    }

    /// <summary>
    /// Whether the visible part is shown, as <see cref="ShowVisual"/> left it (or as it was at <see cref="Initialize"/>):
    /// any thread may ask without fetching the part.
    /// </summary>
    public bool VisualShown => visualShown;

    private bool visualShown;

    /// <summary>
    /// The user whose unit list holds this unit, kept by the code that adds it there and takes it off, so that
    /// adding it once needs no search of a crowd's list. Null for a unit fresh from the pool and a free unit.
    /// </summary>
    public UserData? LinkedTo { get; set; }

    /// <summary>Shows or hides the visible part; on the main thread.</summary>
    public void ShowVisual(bool shown)
    {
        if (visual != null)
        {
            visual.SetActive(shown);
            visualShown = visual.ActiveSelf;
        }
    }

    /// <summary>The team's material on the body and on every frame of the run.</summary>
    public void UpdateVisual()
    {
        TeamMaterial? material = UserUtils.GetTeamMaterial(data.team);
        if (renderer != null)
        {
            renderer.material = material;
        }
        bakedAnimation?.UpdateVisual(TeamMaterials.Get(material));
    }

    protected override void Update()
    {
        if (bakedAnimation != null)
        {
            bakedAnimation.speed = animationSpeed;
        }
    }

    public override void Show()
    {
        base.Show();
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = false;
            // A pooled unit must not carry the speed it had in its last life.
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    public Transform? GetVisualTransform() => visualTransform;

    protected override void OnCollisionEnter(Townrush.Engine.Physics.Collision collision) => Collision(Of(collision.Collider));

    protected override void OnTriggerEnter(Collider other) => Collision(Of(other));

    /// <summary>
    /// This side's half of a contact with <paramref name="otherUnit"/>: a free unit asks to be taken over, a unit
    /// touching an enemy dies once, a straggler touching a group member of its team joins the group.
    /// </summary>
    public void Collision(UnitViewController? otherUnit)
    {
        if (otherUnit == null || otherUnit.data.team == TeamType.NONE)
        {
            return;
        }
        SessionData? session = gameData?.sessionData;
        if (session == null)
        {
            return;
        }
        if (data.team == TeamType.NONE)
        {
            session.capturedUnits.Add(new CaptureUnitData(this, otherUnit.data.team));
            return;
        }
        if (data.team != otherUnit.data.team)
        {
            if (data.isDead)
            {
                return;
            }
            data.isDead = true;
            session.userTeamDict.TryGetValue(data.team, out UserViewController? self);
            session.userTeamDict.TryGetValue(otherUnit.data.team, out UserViewController? other);
            if (self != null)
            {
                self.data.attackingTeam = otherUnit.data.team;
                if (self.data.isPlayer)
                {
                    session.destroyedUnitCount += 1;
                }
            }
            if (other != null && other.data.isPlayer)
            {
                session.killedUnitCount += 1;
            }
            session.destroyedUnitList.Add(this);
            return;
        }
        if (otherUnit.data.isPartOfGroup && !data.isPartOfGroup)
        {
            data.isPartOfGroup = true;
        }
    }
}
