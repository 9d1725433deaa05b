using Townrush.Data;

namespace Townrush.Session;

/// <summary>Live ranking, eliminations and the last-survivor end. Not filled in yet: its step does nothing.</summary>
public sealed class RankingController : IController
{
    private readonly GameData gameData;

    public RankingController(GameData gameData)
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
