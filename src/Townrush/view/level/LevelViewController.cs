using Townrush.Core;
using Townrush.Data;

namespace Townrush.View.Level;

/// <summary>The level object's view: its root under the application and, when authored, its arena side.</summary>
public sealed class LevelViewController : ViewController
{
    public GameData? gameData;
    public SideController? sideController;

    public override void Link()
    {
        base.Link();
        gameData = Main.Instance.gameData;
    }

    public override void Reset()
    {
        base.Reset();
        // No tween is ever started on the side object by the game itself; a level that starts one has it
        // cancelled here once the tween engine is in.
    }
}
