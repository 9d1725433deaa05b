using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine;
using Townrush.Engine.Physics;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Session;

namespace Townrush.View;

/// <summary>
/// A user: holds its <see cref="UserData"/> and <see cref="AIData"/>, shows the crowd badge, the name and the
/// leader's crown, and sizes its query box on "User" to the crowd's rings for the bots' searches.
/// </summary>
public sealed class UserViewController : ViewController
{
    public const string MAX_TEXT = "MAX";

    public GameData? gameData;
    public UserData data = new();
    public AIData aiData = new();
    public GameObject? directionIndicator;
    public BoxCollider? collider;
    public GameObject? userCountVisual;
    public PanelImage? userCountSprite;
    public PanelText? userCountTextNew;
    public PanelText? nameText;
    public GameObject? crown;

    /// <summary>The main camera, taken at initialisation.</summary>
    public Camera? camera;

    // The badge text is rebuilt only when what it shows changes.
    private int shownCount = -1;
    private bool shownMax;

    public void Initialize(GameData gameData, UserData userData)
    {
        this.gameData = gameData;
        data = userData;
        if (userCountSprite != null)
        {
            TeamMaterial? material = UserUtils.GetTeamMaterial(userData.team);
            userCountSprite.color = (material?.color ?? Color32.White) with { A = 255 };
        }
        if (nameText != null)
        {
            nameText.color = Color32.White;
            nameText.text = userData.name;
        }
        Transform.EulerAngles = Vector3.Zero;
        camera = Camera.Main;
        shownCount = -1;
        shownMax = false;
        RefreshBadge();
    }

    public Transform? GetDirectionIndicator() => directionIndicator?.Transform;

    protected override void Update()
    {
        if (gameData == null)
        {
            return;
        }
        if (camera != null && userCountSprite != null)
        {
            userCountSprite.Transform.EulerAngles = camera.Transform.EulerAngles;
        }
        RefreshBadge();
        FitBox();
        SessionData? session = gameData.sessionData;
        if (crown != null && session != null && session.rankingList.Count > 0)
        {
            crown.SetActive(session.rankingList[0] == this);
        }
        if (data.isPlayer && camera != null && userCountVisual != null)
        {
            // Where the camera looks: the player's badge stays put on screen.
            ConfigData config = gameData.configData;
            userCountVisual.Transform.Position = camera.Transform.Position - new Vector3(config.cameraXOffset, config.cameraYOffset, config.cameraZOffset);
        }
    }

    /// <summary>The box on "User" spans the crowd's rings.</summary>
    public void FitBox()
    {
        if (collider != null)
        {
            // A box of no size is not a shape; a crowd without rings still has a tiny one.
            float side = data.orbit > 0.01f ? data.orbit : 0.01f;
            collider.Size = new Vector3(side, 1f, side);
        }
    }

    /// <summary>"MAX" at the unit limit outside the timed modes, else the group count.</summary>
    public void RefreshBadge()
    {
        if (nameText != null)
        {
            // Names of crowds that meet would print over each other: the bigger crowd keeps its name.
            nameText.priority = data.groupUnitCount;
        }
        if (gameData == null || userCountTextNew == null)
        {
            return;
        }
        ConfigData config = gameData.configData;
        bool max = !config.isLimitedTime && data.groupUnitCount >= config.maxUnitCount;
        if (max)
        {
            if (!shownMax)
            {
                userCountTextNew.text = MAX_TEXT;
                shownMax = true;
                shownCount = -1;
            }
            return;
        }
        if (shownMax || shownCount != data.groupUnitCount)
        {
            shownMax = false;
            shownCount = data.groupUnitCount;
            userCountTextNew.text = CountText.Of(shownCount);
        }
    }
}
