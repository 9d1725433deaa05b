using System.Collections.Generic;
using Townrush.Data;

namespace Townrush.Feedback;

/// <summary>Which of our synthesised clips the game registers at start, and under which keys.</summary>
public static class GameAudio
{
    /// <summary>The rising chime of a house taken; none of the audio keys of the game fits it.</summary>
    public const string TOWER_CAPTURED = "Audio/TowerCaptured";

    /// <summary>The clip keys registered at start.</summary>
    public static IReadOnlyList<string> DefaultClipKeys { get; } = new[]
    {
        Constants.Audio.BUTTON_PRESSED,
        Constants.Audio.COIN_EARN,
        TOWER_CAPTURED,
        Constants.Audio.GAME_WIN,
        Constants.Audio.GAME_OVER,
        Constants.Audio.MENU_BACKGROUND_MUSIC_1,
        Constants.Audio.BACKGROUND_MUSIC_1,
    };

    /// <summary>Makes our clips (once per run) and registers them with <paramref name="service"/>; no groups.</summary>
    public static void RegisterDefaultClips(AudioService service)
    {
        System.ArgumentNullException.ThrowIfNull(service);
        AudioClipFactory.FillRegistry();
        service.RegisterAudios(DefaultClipKeys, null);
    }
}
