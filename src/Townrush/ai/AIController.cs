using Townrush.Data;
using Townrush.Session;

namespace Townrush.AI;

/// <summary>Bots choose a target and turn toward it in PLAY and REVIVE. Not filled in yet: its step does nothing.</summary>
public sealed class AIController : IController
{
    private readonly GameData gameData;

    public AIController(GameData gameData)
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
