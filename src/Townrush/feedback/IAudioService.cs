using System.Collections.Generic;

namespace Townrush.Feedback;

/// <summary>Music and sound effects by clip key. Operations that return bool give false when they refused and logged.</summary>
public interface IAudioService
{
    void RegisterAudios(IReadOnlyList<string>? audioList, Dictionary<string, List<string>>? audioGroupDictionary);

    bool PlayMusic(string i_clipKey, float i_volume);

    bool StopMusic();

    bool PauseMusic();

    bool UnPauseMusic();

    string? GetMusic();

    bool MuteMusic(bool i_isMuted);

    bool IsMusicMuted();

    bool IsEffectsMuted();

    bool PlayEffect(string i_clipKey, float i_volume, float i_pitch);

    bool PlayRandomEffectFromGroup(string i_groupKey, float i_volume, float i_pitch);

    bool PlayEffectFromGroup(string i_groupKey, int i_clipIndex, float i_volume, float i_pitch);

    bool MuteEffects(bool i_isMuted);
}
