using System;
using Townrush.Core;
using Townrush.Data;

namespace Townrush.Feedback;

/// <summary>
/// Keeps the calm menu loop playing between sessions and the livelier one during a session. Checked each frame,
/// so music also starts when the player switches it back on in the settings.
/// </summary>
public sealed class MusicDirector
{
    public const float MUSIC_VOLUME = 0.45f;

    private readonly AudioService audio;
    private readonly Func<bool> inSession;
    private readonly Action onFrame;

    public MusicDirector(AudioService audio, Mono mono, Func<bool> inSession)
    {
        this.audio = audio;
        this.inSession = inSession;
        onFrame = OnFrame;
        mono.AddUpdateListener(onFrame);
    }

    /// <summary>The loop that should be playing now.</summary>
    public string WantedTrack => inSession() ? Constants.Audio.BACKGROUND_MUSIC_1 : Constants.Audio.MENU_BACKGROUND_MUSIC_1;

    private void OnFrame()
    {
        if (audio.IsMusicMuted())
        {
            return;
        }
        string wanted = WantedTrack;
        if (!string.Equals(audio.GetMusic(), wanted, StringComparison.Ordinal))
        {
            audio.PlayMusic(wanted, MUSIC_VOLUME);
        }
    }
}
