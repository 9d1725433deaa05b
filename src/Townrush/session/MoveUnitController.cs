using Townrush.Data;

namespace Townrush.Session;

/// <summary>Moves users and their crowds in PLAY and REVIVE and sets every user's orbit and group count. Not filled in yet: its step does nothing.</summary>
public sealed class MoveUnitController : IController
{
    private readonly GameData gameData;

    public MoveUnitController(GameData gameData)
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
