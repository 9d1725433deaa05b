using System.Collections.Generic;
using Townrush.Core;
using Townrush.Data;
using Townrush.Engine.Tweening;

namespace Townrush.View.Level;

/// <summary>The level object's view: its root under the application and, when authored, its arena side.</summary>
public sealed class LevelViewController : ViewController
{
    public GameData? gameData;
    public SideController? sideController;

    /// <summary>The level's floor as authored, relative to its root.</summary>
    public IReadOnlyList<FloorArea> floor = System.Array.Empty<FloorArea>();

    public override void Link()
    {
        base.Link();
        gameData = Main.Instance.gameData;
    }

    public override void Reset()
    {
        base.Reset();
        if (gameData != null && gameData.configData.isBattleRoyale && sideController != null)
        {
            // Tweens may target the object or its transform; both are cancelled.
            Tween.Kill(sideController.GameObject);
            Tween.Kill(sideController.Transform);
        }
    }
}
