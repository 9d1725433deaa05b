/*
 * Exercises the floating text service in a running MenuSession: texts on the menu, point texts
 * that fly to a target, and texts in the world. Each test creates a text, advances time to a
 * moment inside its life and then past its end, and checks position, opacity or size on the way. A
 * finished text is deactivated and returned to the pool, yet the tests keep their reference and
 * read its last state from it.
 */
using System.Numerics;
using Townrush.Core;
using Townrush.Engine.Rendering;
using Townrush.Feedback;
using Townrush.Session;
using Townrush.UI;
using Townrush.View;

namespace Townrush.Tests.Menus;

public sealed class FloatingTextTests
{
    private static FloatingText Service() => ServiceLocator.GetService<FloatingText>();

    [Fact]
    public void TheServiceIsRegisteredThirdAndSaysSo()
    {
        using MenuSession game = new(configure: null);
        // The index counts from zero, so 2 is the third service; registering another one ahead of
        // it breaks this test.
        Assert.IsType<FloatingText>(ServiceLocator.ServicesOrdered[2]);
    }

    [Fact]
    public void TwoMessagesOfOneFrameAnimateApartAndBothGoBackToThePool()
    {
        using MenuSession game = new();
        TextMeshFloatingTextUI a = Service().CreateUIText("one", 0.4f, new Vector3(0f, 300f, 0f), Vector3.One, new Vector3(0f, 200f, 0f), Color.White, 80f, true, 0f)!;
        TextMeshFloatingTextUI b = Service().CreateUIText("two", 1f, new Vector3(0f, 100f, 0f), Vector3.One, new Vector3(0f, 300f, 0f), Color.White, 80f, true, 0f)!;
        Assert.NotSame(a.GameObject, b.GameObject);
        Assert.Same(MenuManager.Instance.Transform, a.Transform.Parent);
        Assert.Equal(2, ObjectPool.GetInstance().InUseCount(FloatingTextTemplates.UI_TEXT));

        // Falls between the two durations: the text of 0.4 seconds is done while the one of 1
        // second is midway. The next wait brings the total to 1.1 seconds, past both.
        game.Seconds(0.5f);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(b.GameObject.ActiveSelf);
        Assert.InRange(b.GetComponentRect().AnchoredPosition.Y, 200f, 300f);
        game.Seconds(0.6f);
        Assert.Equal(0, ObjectPool.GetInstance().InUseCount(FloatingTextTemplates.UI_TEXT));
        Assert.Equal(0f, b.text.Color.A, 2);
    }

    [Fact]
    public void APlayersKillRewardRisesAsPlusUnits()
    {
        using MenuSession game = new(configure: d =>
        {
            d.configData.canGetAdditionalUnitAfterKill = true;
            d.configData.killUnitReward = 20;
        });
        game.Play();
        SessionData session = game.Session;
        UserViewController bot = session.users[1];
        // Makes the player's team the one that attacked the bot, so that the kill earns the player
        // the configured reward of 20.
        bot.data.attackingTeam = session.player!.data.team;
        UserUtils.KillUser(game.GameData, bot);
        System.Collections.Generic.List<TextMeshFloatingTextUI> texts = new();
        MenuManager.Instance.GameObject.GetComponentsInChildren(texts);
        TextMeshFloatingTextUI text = Assert.Single(texts);
        Assert.Equal("+20 units", text.text.Content);
        Assert.Equal(new Vector2(0f, 100f), text.GetComponentRect().AnchoredPosition);
    }

    [Fact]
    public void ATextThatDoesNotFadeGoesBackAtFullOpacityWhenItsMoveEnds()
    {
        using MenuSession game = new();
        TextMeshFloatingTextUI text = Service().CreateUIText("stay", 0.3f, Vector3.Zero, Vector3.One, new Vector3(0f, 175f, 0f), Color.White, 80f, false, 0f)!;
        game.Seconds(0.2f);
        Assert.True(text.GameObject.ActiveSelf);
        game.Seconds(0.2f);
        Assert.False(text.GameObject.ActiveSelf);
        // Fading was off, so the text ends opaque, unlike the faded one above that ends at zero.
        Assert.Equal(1f, text.text.Color.A);
    }

    [Fact]
    public void APointTextWithoutAStayFliesAtOnceAndShrinksInStepWithItsFlight()
    {
        using MenuSession game = new();
        int arrived = 0;
        TextMeshFloatingTextUI text = Service().CreatePointText("+5", Vector2.Zero, new Vector2(0f, 500f), Color.White, 0f, 1f, () => arrived++)!;
        Assert.Equal(FloatingText.POINT_FONT_START, text.text.FontSize);
        game.Seconds(0.5f);
        float moved = text.GetComponentRect().AnchoredPosition.Y / 500f;
        // Both values are fractions of the whole way, so they can be compared: with 375 of 500
        // units flown, three quarters of the font shrink must be done too, to within one decimal.
        float shrunk = (FloatingText.POINT_FONT_START - text.text.FontSize) / (FloatingText.POINT_FONT_START - FloatingText.POINT_FONT_END);
        Assert.InRange(moved, 0.3f, 0.95f);
        Assert.Equal(moved, shrunk, 1);
        game.Seconds(0.6f);
        // The arrival callback must have run exactly once by the end of the flight.
        Assert.Equal(1, arrived);
        Assert.False(text.GameObject.ActiveSelf);

        TextMeshFloatingTextUI styled = Service().CreatePointTextWithIndex(1, "x", new Vector3(10f, 20f, 30f), Vector2.Zero, Color.White, 0.2f, 0.2f, null)!;
        // Only X and Y of the start point are used; the 30 in Z is dropped.
        Assert.Equal(new Vector2(10f, 20f), styled.GetComponentRect().AnchoredPosition);
        game.Seconds(0.6f);
        Assert.False(styled.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWorldTextRisesFacesItsAngleAndGoesBack()
    {
        using MenuSession game = new();
        TextMeshFloatingText text = Service().CreateText("hi", 0.5f, new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f), Vector3.One, new Vector3(0f, 4f, 0f), Color.White, 40f)!;
        // A world text hangs under no parent, whereas a menu text is placed under the MenuManager.
        Assert.Null(text.Transform.Parent);
        Assert.Equal(1f, text.text.Size);
        game.Seconds(0.3f);
        // Read 0.3 seconds into a life of 0.5, so the text must have left its starting height of 2
        // but still be active.
        Assert.InRange(text.Transform.Position.Y, 2.5f, 6f);
        game.Seconds(0.4f);
        Assert.False(text.GameObject.ActiveSelf);
    }
}
