using Townrush.Core;
using Townrush.Data;

namespace Townrush.Feedback;

/// <summary>The game's moments that sound, each through the audio service and so through the mute switches.</summary>
public static class GameSounds
{
    public static void TowerCaptured() => Effect(GameAudio.TOWER_CAPTURED);

    public static void CoinArrived() => Effect(Constants.Audio.COIN_EARN);

    public static void SessionWon() => Effect(Constants.Audio.GAME_WIN);

    public static void SessionLost() => Effect(Constants.Audio.GAME_OVER);

    private static void Effect(string key)
    {
        ServiceLocator.GetService<AudioService>().PlayEffect(key, 1f, 1f);
    }
}
