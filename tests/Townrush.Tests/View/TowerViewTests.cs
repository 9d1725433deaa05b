/*
 * Checks the values a tower view sets in its own fields: label, panels, colours, bar fills and
 * scale. Tests outside a session create a house through the House helper, while session tests take
 * the first tower of the running session and edit its record. Those session tests then call
 * UpdateVisual and UpdateBars themselves, with no game step in between, so no other system can
 * alter the record before the asserts.
 */
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;

namespace Townrush.Tests.View;

public sealed class TowerViewTests
{
    /// <summary>
    /// The null-forgiving return means a house that could not be created only shows up as a null
    /// reference at its first use in a test.
    /// </summary>
    private static TowerViewController House(TeamType team, int level, int health = 100)
    {
        TowerData data = new() { team = team, level = level, health = health, requiredTimeForUnitCreation = 10f, unitTimer = 2.5f };
        return ObjectUtils.CreateTower(data, new Vector3(3f, 0f, 4f))!;
    }

    [Theory]
    [InlineData(TeamType.NONE, 5, "")]
    [InlineData(TeamType.RED, 0, "")]
    [InlineData(TeamType.RED, 7, "7")]
    public void TheLevelLabelShowsOnlyAnOwnedLevelAndOnlyOutsideASession(TeamType team, int level, string text)
    {
        using GameSession game = GameSession.Boot(level: null);
        TowerViewController house = House(team, level);
        // No step has run since creation, so creating the house must itself fill the label and set
        // which parts are visible.
        Assert.Equal(text, house.levelText!.text);
        Assert.True(house.levelText.GameObject.ActiveSelf);
        Assert.False(house.radius!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(3f, 0f, 4f), house.Transform.Position);
        // The house has to use the very material instance held in the configuration, not a copy of
        // equal colour.
        Assert.Same(game.GameData.configData.userDB.colorDict[team], house.renderer!.material);
    }

    [Fact]
    public void InASessionTheClassicPanelShowsOwnerColoursAndBars()
    {
        using GameSession game = GameSession.Start();
        TowerViewController house = game.Data.towers[0];
        house.data.team = TeamType.RED;
        house.data.attackedTeam = TeamType.BLUE;
        house.data.health = 25;
        house.data.unitTimer = 3f;
        house.data.requiredTimeForUnitCreation = 12f;
        house.UpdateVisual();
        house.UpdateBars();
        Assert.False(house.levelText!.GameObject.ActiveSelf);
        Assert.True(house.radius!.GameObject.ActiveSelf);
        Assert.True(house.canvas!.ActiveSelf);
        Assert.False(house.newCanvas!.ActiveSelf);
        var red = game.GameData.configData.userDB.uiColorDict[TeamType.RED];
        var blue = game.GameData.configData.userDB.uiColorDict[TeamType.BLUE];
        // The fill wears the owner's colour and the background the attacker's. The alpha is
        // replaced in each case, so whatever alpha the configured colour carries plays no part.
        Assert.Equal(red with { A = 255 }, house.healthFillImage!.color);
        Assert.Equal(red with { A = 26 }, house.radius.color);
        Assert.Equal(blue with { A = 255 }, house.healthBaseImage!.color);
        // Health 25 of 100 and timer 3 of 12 both come to 0.25, which a float holds exactly, so no
        // tolerance is needed.
        Assert.Equal(0.25f, house.healthFillImage.fillAmount);
        Assert.Equal(0.25f, house.unitTimerFillImage!.fillAmount);
    }

    [Fact]
    public void TheNewPanelUsesTheRingAndTheConfiguredAlpha()
    {
        using GameSession game = GameSession.Start(configure: d => d.configData.isNewTowerUI = true);
        TowerViewController house = game.Data.towers[0];
        house.data.health = 40;
        house.data.attackedTeam = TeamType.RED;
        house.UpdateVisual();
        house.UpdateBars();
        Assert.False(house.canvas!.ActiveSelf);
        // The ground disc goes away together with the classic panel, although a session is
        // running.
        Assert.False(house.radius!.GameObject.ActiveSelf);
        Assert.True(house.newCanvas!.ActiveSelf);
        Assert.Equal(0.4f, house.newHealthFillImage!.fillAmount);
        Assert.Equal(0.6f, house.newHealthBaseImage!.fillAmount, 5);
        // The configured alpha of 0.6 comes to 0.6 × 255 = 153 in a colour byte.
        Assert.Equal(153, house.newHealthBaseImage.color.A);
        Assert.Equal(153, house.newHealthFillImage.color.A);
    }

    [Fact]
    public void TheCapturePulseGrowsAQuarterAndReturnsInHalfASecond()
    {
        using GameSession game = GameSession.Boot(level: null);
        TowerViewController house = House(TeamType.RED, 1);
        house.CaptureTowerAnimation();
        // The pulse is a tween on game time: fixed steps of 0.02 s, one per frame.
        float peak = 0f;
        // Thirteen steps last 0.26 s, just past the middle of the half-second pulse, so the
        // largest size seen is within two decimals of 1.25.
        for (int i = 0; i < 13; i++)
        {
            game.Step(1);
            peak = System.MathF.Max(peak, house.Transform.LocalScale.X);
        }
        Assert.Equal(1.25f, peak, 2);
        // Now 27 steps, or 0.54 s, have passed. The pulse must be over and the scale back at
        // exactly one, with no rounding left behind.
        game.Step(14);
        Assert.Equal(Vector3.One, house.Transform.LocalScale);
        Assert.False(house.IsPulsing);
    }
}
