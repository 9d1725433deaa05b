using System;
using System.Globalization;
using System.Numerics;
using Townrush.Data;
using Townrush.Engine;
using Townrush.Engine.Rendering;
using Townrush.Engine.Scene;
using Townrush.Engine.Tweening;
using Townrush.Session;

namespace Townrush.View;

/// <summary>
/// A house: holds its <see cref="TowerData"/> and shows it on one of two panels (classic or new, chosen by the
/// configuration), with the owner's colour on the body, the health and production bars and the capture pulse.
/// </summary>
public sealed class TowerViewController : ViewController
{
    public const float PULSE_SCALE = 1.25f;
    public const float PULSE_HALF_TIME = 0.25f;

    public TeamRenderer? renderer;
    public GameData? gameData;
    public TowerData data;

    public GameObject? canvas;
    public PanelText? levelText;
    public PanelImage? healthBaseImage;
    public PanelImage? healthFillImage;
    public PanelImage? unitTimerBaseImage;
    public PanelImage? unitTimerFillImage;

    public GameObject? newCanvas;
    public PanelText? newLevelText;
    public PanelImage? newHealthBaseImage;
    public PanelImage? newHealthFillImage;
    public PanelImage? newUnitTimerBaseImage;
    public PanelImage? newUnitTimerFillImage;

    public PanelImage? radius;
    public PanelImage? cutoutCircle;

    private Vector3 pulseBaseScale;
    private TweenSequence pulse;

    /// <summary>True while the capture pulse plays.</summary>
    public bool IsPulsing => pulse.IsActive;

    /// <summary>Stores the game data and a copy of the record, then shows it.</summary>
    public void Initialize(GameData gameData, TowerData towerData)
    {
        this.gameData = gameData;
        data = towerData;
        EndPulse();
        UpdateVisual();
        // Panels face the camera once; the camera never turns during play.
        Camera? camera = Camera.Main;
        if (camera != null && canvas != null)
        {
            canvas.Transform.EulerAngles = camera.Transform.EulerAngles;
        }
    }

    /// <summary>Owner colours, which panel is active and the level label; run after every change of owner.</summary>
    public void UpdateVisual()
    {
        if (gameData == null)
        {
            return;
        }
        ConfigData config = gameData.configData;
        bool inSession = gameData.sessionData != null;
        bool isNew = config.isNewTowerUI;
        if (renderer != null)
        {
            renderer.material = UserUtils.GetTeamMaterial(data.team);
        }
        SetActive(canvas, !isNew);
        SetActive(newCanvas, isNew);

        Color32 c = UserUtils.GetUserUIColor(data.team);
        if (newHealthFillImage != null)
        {
            newHealthFillImage.color = WithAlpha(c, config.towerRadiusAlpha);
        }
        if (radius != null)
        {
            radius.color = WithAlpha(c, 0.1f);
            radius.GameObject.SetActive(!isNew && inSession);
        }
        if (cutoutCircle != null)
        {
            cutoutCircle.color = c;
            cutoutCircle.GameObject.SetActive(!isNew && inSession);
        }
        if (healthFillImage != null)
        {
            healthFillImage.color = WithAlpha(c, 1f);
        }

        PanelText? label = isNew ? newLevelText : levelText;
        if (label != null)
        {
            label.text = data.team != TeamType.NONE && data.level > 0 ? data.level.ToString(CultureInfo.InvariantCulture) : string.Empty;
            // The level shows only on the home-base house, never in a session.
            label.GameObject.SetActive(!inSession);
        }
    }

    /// <summary>The health check's choice of panel by distance from the player.</summary>
    public void SetPanelsVisible(bool visible, bool isNewTowerUI)
    {
        SetActive(canvas, visible && !isNewTowerUI);
        SetActive(newCanvas, visible && isNewTowerUI);
    }

    /// <summary>Grows the house by a quarter over 0.25 s (ease-out sine) and back over 0.25 s (ease-in sine).</summary>
    public void CaptureTowerAnimation()
    {
        if (pulse.IsActive)
        {
            // A capture during the pulse restarts it from where it is, toward the same resting size.
            pulse.Kill();
        }
        else
        {
            pulseBaseScale = Transform.LocalScale;
        }
        pulse = Tween.Sequence()
            .Append(Tween.Scale(Transform, pulseBaseScale * PULSE_SCALE, PULSE_HALF_TIME).SetEase(Ease.OUT_SINE))
            .Append(Tween.Scale(Transform, pulseBaseScale, PULSE_HALF_TIME).SetEase(Ease.IN_SINE))
            .SetTarget(this);
    }

    protected override void Update()
    {
        UpdateBars();
    }

    /// <summary>Health and production fills of the active panel, from the record.</summary>
    public void UpdateBars()
    {
        if (gameData == null)
        {
            return;
        }
        ConfigData config = gameData.configData;
        float h = data.health / (float)config.maxTowerHealth;
        Color32 attacker = UserUtils.GetUserUIColor(data.attackedTeam);
        PanelImage? production;
        if (config.isNewTowerUI)
        {
            if (newHealthFillImage != null)
            {
                newHealthFillImage.fillAmount = h;
            }
            if (newHealthBaseImage != null)
            {
                newHealthBaseImage.fillAmount = 1f - h;
                newHealthBaseImage.color = WithAlpha(attacker, config.towerRadiusAlpha);
            }
            production = newUnitTimerFillImage;
        }
        else
        {
            if (healthFillImage != null)
            {
                healthFillImage.fillAmount = h;
            }
            if (healthBaseImage != null)
            {
                healthBaseImage.color = WithAlpha(attacker, 1f);
            }
            production = unitTimerFillImage;
        }
        if (production != null)
        {
            production.fillAmount = data.unitTimer / data.requiredTimeForUnitCreation;
        }
    }

    public override void Reset()
    {
        EndPulse();
        base.Reset();
    }

    private void EndPulse()
    {
        if (pulse.IsActive)
        {
            pulse.Kill();
            Transform.LocalScale = pulseBaseScale;
        }
        pulse = default;
    }

    private static void SetActive(GameObject? go, bool active) => go?.SetActive(active);

    private static Color32 WithAlpha(Color32 c, float alpha) => c with { A = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255) };
}
