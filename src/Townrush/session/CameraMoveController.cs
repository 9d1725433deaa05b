using Townrush.Data;

namespace Townrush.Session;

/// <summary>Camera follow and zoom while the session has a player. Not filled in yet: construction and step do nothing.</summary>
public sealed class CameraMoveController : IController
{
    private readonly GameData gameData;

    public CameraMoveController(GameData gameData)
    {
        this.gameData = gameData;
    }

    public GameData GameData => gameData;

    public void Execute()
    {
    }

    public void Destroy()
    {
    }
}
