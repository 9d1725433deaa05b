/*
 * Checks that what a tower puts on the screen agrees with its view and its TowerData record. One
 * test starts a session; the others boot the game with no level and build a house from a hand-made
 * record. The usual path is to set the record, let a game step carry it into the view's text,
 * images and materials, then read the drawing components on the same game objects. The last two
 * tests follow the capture pulse, which changes the house's scale and has to give it back.
 */
using System.Numerics;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine;
using Townrush.Engine.Rendering;
using Townrush.Session;
using Townrush.Tests.Harness;
using Townrush.View;
using Townrush.View.Visual;

namespace Townrush.Tests.View;

public sealed class TowerLookTests
{
    /// <summary>
    /// CreateTower can return null, so the throw makes a missing template fail here with a clear
    /// message instead of as a null reference later in a test.
    /// </summary>
    private static TowerViewController NewTower(GameSession game, TowerData data) =>
        ObjectUtils.CreateTower(data, new Vector3(3f, 0f, 4f)) ?? throw new System.InvalidOperationException("no house template");

    /// <summary>
    /// Round numbers keep the expected bar fills easy to derive: health 40 reads as 0.4 and a unit
    /// timer of 2.5 out of 10 seconds as 0.25.
    /// </summary>
    private static TowerData Record(TeamType team, int level) => new()
    {
        team = team,
        attackedTeam = TeamType.NONE,
        requiredTimeForUnitCreation = 10f,
        health = 100,
        level = level,
    };

    private static Color32 Ui(TeamType team) => UserUtils.GetUserUIColor(team);

    [Theory]
    [InlineData(TeamType.BLUE, 7, "7")]
    [InlineData(TeamType.NONE, 7, "")] // no owner, no level
    [InlineData(TeamType.RED, 0, "")] // an owned house of level 0 shows none either
    public void TheDrawnLevelLabelFollowsTheViewsLabel(TeamType team, int level, string expected)
    {
        using GameSession game = GameSession.Boot(level: null);
        TowerViewController tower = NewTower(game, Record(team, level));
        game.Step();
        Assert.Equal(expected, tower.levelText!.text);
        Assert.True(tower.levelText.GameObject.ActiveInHierarchy);
        // What the label shows on the screen.
        WorldText label = tower.levelText.GameObject.GetComponent<WorldText>()!;
        // Same compares references, so the drawn label has to hold the view's own string object
        // and not just equal text.
        Assert.Same(tower.levelText.text, label.Text);
        // No session: no ground circles either.
        Assert.False(tower.radius!.GameObject.ActiveSelf);
        Assert.False(tower.cutoutCircle!.GameObject.ActiveSelf);
    }

    [Fact]
    public void InASessionTheLabelIsHiddenAndTheGroundCirclesWearTheOwnersColour()
    {
        using GameSession game = GameSession.Start();
        game.Step(3);
        TowerViewController home = Arena.BaseOf(game.Player);
        Assert.False(home.levelText!.GameObject.ActiveSelf);
        Assert.True(home.radius!.GameObject.ActiveSelf);
        Assert.True(home.cutoutCircle!.GameObject.ActiveSelf);

        Color32 blue = Ui(TeamType.BLUE);
        MeshRenderer disc = home.radius.GameObject.GetComponent<MeshRenderer>()!;
        MeshRenderer ring = home.cutoutCircle.GameObject.GetComponent<MeshRenderer>()!;
        // The disc and the ring share the owner's colour but not its strength: alpha 26 of 255
        // leaves the disc at about a tenth, while the ring keeps the alpha of the UI colour.
        Assert.Equal(ViewColors.ToColor(blue with { A = 26 }), disc.Tint);
        Assert.Equal(ViewColors.ToColor(blue), ring.Tint);
        Assert.Same(LookAssets.Ground, disc.Material);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDrawnBarsFollowTheRecordAndTheAttacker(bool isNewTowerUI)
    {
        using GameSession game = GameSession.Boot(level: null);
        // The flag is set before the house is created, so its first visuals are already built for
        // the chosen panel.
        game.GameData.configData.isNewTowerUI = isNewTowerUI;
        TowerData data = Record(TeamType.BLUE, 3);
        data.health = 40;
        data.attackedTeam = TeamType.RED;
        data.unitTimer = 2.5f;
        TowerViewController tower = NewTower(game, data);
        game.Step();

        byte alpha = isNewTowerUI ? (byte)153 : (byte)255; // the ring's alpha comes from the configuration (0.6)
        PanelImage fill = isNewTowerUI ? tower.newHealthFillImage! : tower.healthFillImage!;
        PanelImage back = isNewTowerUI ? tower.newHealthBaseImage! : tower.healthBaseImage!;
        PanelImage timer = isNewTowerUI ? tower.newUnitTimerFillImage! : tower.unitTimerFillImage!;
        // Health 40 gives 0.4. The timer below still reads 2.5 / 10 = 0.25 after the step, because
        // without a session the step does not advance unit production.
        Assert.Equal(0.4f, fill.fillAmount, 5);
        Assert.Equal(Ui(TeamType.BLUE) with { A = alpha }, fill.color);
        Assert.Equal(Ui(TeamType.RED) with { A = alpha }, back.color);
        // At health 40 the new panel's background fills 0.6, which with the fill's 0.4 adds up to
        // one whole; the classic background stays full behind its fill.
        Assert.Equal(isNewTowerUI ? 0.6f : 1f, back.fillAmount, 5);
        Assert.Equal(0.25f, timer.fillAmount, 5);
        Assert.Equal(!isNewTowerUI, tower.canvas!.ActiveSelf);
        Assert.Equal(isNewTowerUI, tower.newCanvas!.ActiveSelf);

        // The shapes on the screen follow the images.
        WorldImage drawnFill = fill.GameObject.GetComponent<WorldImage>()!;
        WorldImage drawnTimer = timer.GameObject.GetComponent<WorldImage>()!;
        Assert.Equal(0.4f, drawnFill.FillAmount, 5);
        Assert.Equal(ViewColors.ToColor(fill.color), drawnFill.Color);
        Assert.Equal(0.25f, drawnTimer.FillAmount, 5);

        // Once the attack stops the background goes back to the neutral colour.
        tower.data.attackedTeam = TeamType.NONE;
        // Only the record changed and nothing calls UpdateVisual, so the step alone has to pick up
        // the end of the attack.
        game.Step();
        Assert.Equal(Ui(TeamType.NONE) with { A = alpha }, back.color);
    }

    [Fact]
    public void TheBodyWearsTheOwnersMaterialAfterEveryChangeOfOwner()
    {
        using GameSession game = GameSession.Boot(level: null);
        TowerViewController tower = NewTower(game, Record(TeamType.NONE, 1));
        // The renderer is fetched once and must stay in use across the change of owner; its
        // Material is read afresh for each check because it may be replaced.
        MeshRenderer body = tower.renderer!.GameObject.GetComponent<MeshRenderer>()!;
        game.Step();
        Assert.Same(LookAssets.HouseBody, body.Mesh);
        Assert.Equal(ViewColors.ToColor(UserUtils.GetTeamMaterial(TeamType.NONE)!.color), body.Material!.Color);

        tower.data.team = TeamType.GREEN;
        // A new owner is shown through an explicit UpdateVisual call, unlike the attacker's
        // colour, which a plain step refreshes.
        tower.UpdateVisual();
        game.Step();
        Assert.Equal(ViewColors.ToColor(UserUtils.GetTeamMaterial(TeamType.GREEN)!.color), body.Material!.Color);
    }

    [Fact]
    public void ACaptureDuringThePulseAimsAtTheSameRestingSize()
    {
        using GameSession game = GameSession.Boot(level: null);
        TowerViewController tower = NewTower(game, Record(TeamType.BLUE, 1));
        // A resting size other than 1 shows that the pulse scales from the house's own size: a
        // quarter more than 2 is 2.5.
        tower.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        tower.CaptureTowerAnimation();
        float peak = 0f;
        for (int i = 0; i < 40; i++)
        {
            game.Step();
            peak = System.MathF.Max(peak, tower.Transform.LocalScale.X);
            if (i == 10)
            {
                // By now 11 steps have run, so the house is close to its largest. If this call
                // took the current scale as the resting size, the peak would pass 2.5 and the
                // house would settle above 2. The 29 steps left last 0.58 s, enough for a whole
                // half-second pulse.
                tower.CaptureTowerAnimation();
            }
        }
        // The upper bound is exactly 2 × 1.25. The lower one leaves room because the steps need
        // not land on the very top of the pulse.
        Assert.InRange(peak, 2.45f, 2.5f);
        Assert.False(tower.IsPulsing);
        Assert.Equal(new Vector3(2f, 2f, 2f), tower.Transform.LocalScale);
    }

    [Fact]
    public void AHouseReturnedMidPulseGoesBackAtItsRestingSize()
    {
        using GameSession game = GameSession.Boot(level: null);
        TowerViewController tower = NewTower(game, Record(TeamType.BLUE, 1));
        tower.CaptureTowerAnimation();
        game.Step(8);
        // Makes sure the pulse is really under way; otherwise the checks after Reset would pass
        // without proving anything.
        Assert.True(tower.Transform.LocalScale.X > 1.05f);
        // No step follows, so Reset itself has to stop the pulse and restore the scale at once.
        tower.Reset();
        Assert.Equal(Vector3.One, tower.Transform.LocalScale);
        Assert.False(tower.IsPulsing);
    }
}
