using Townrush.Data;

namespace Townrush.Session;

/// <summary>Decays the puff budget by one per PLAY step: a burst may start 50 puffs, then about one per step.</summary>
public sealed class ParticleCountController : IController
{
    public const int MAX_PARTICLES = 50;

    private readonly GameData gameData;

    public ParticleCountController(GameData gameData)
    {
        this.gameData = gameData;
    }

    public void Execute()
    {
        SessionData? session = gameData.sessionData;
        if (session == null || session.GetState() != SessionState.PLAY)
        {
            return;
        }
        if (session.particleCounter > 0)
        {
            session.particleCounter -= 1;
        }
    }

    public void Destroy()
    {
    }
}
