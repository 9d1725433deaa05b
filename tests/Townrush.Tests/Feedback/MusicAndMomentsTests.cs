/*
 * Checks that background music follows the state of a whole headless game: the menu tune between
 * sessions and the play tune during one. Each test boots a GameSession, changes its state or the
 * mute flag, and then steps some frames before asking the AudioService what is set.
 */
using Townrush.Core;
using Townrush.Data;
using Townrush.Feedback;
using Townrush.Session;
using Townrush.Tests.Harness;

namespace Townrush.Tests.Feedback;

public sealed class MusicAndMomentsTests
{
    [Fact]
    public void MenuMusicBetweenSessionsAndPlayMusicDuringOne()
    {
        using GameSession game = GameSession.Boot();
        AudioService audio = ServiceLocator.GetService<AudioService>();
        game.Step(2);
        Assert.Equal(Constants.Audio.MENU_BACKGROUND_MUSIC_1, audio.GetMusic());

        game.Play();
        game.Step(2);
        Assert.Equal(Constants.Audio.BACKGROUND_MUSIC_1, audio.GetMusic());

        game.End();
        game.Step(2);
        Assert.Equal(Constants.Audio.MENU_BACKGROUND_MUSIC_1, audio.GetMusic());
    }

    [Fact]
    public void MutedMusicStaysOffAndStartsWhenSwitchedBackOn()
    {
        using GameSession game = GameSession.Boot();
        AudioService audio = ServiceLocator.GetService<AudioService>();
        audio.MuteMusic(true);
        // Muting alone leaves the current tune running silently, so it is stopped to show that the
        // session start does not bring it back.
        audio.StopMusic();
        game.Play();
        game.Step(3);
        Assert.True(audio.musicAudioSource == null || !audio.musicAudioSource.IsPlaying);

        audio.MuteMusic(false);
        // One step after unmuting is enough, with no new session or explicit play call, so the
        // choice of music is retried while the game runs.
        game.Step(1);
        Assert.Equal(Constants.Audio.BACKGROUND_MUSIC_1, audio.GetMusic());
        Assert.True(audio.musicAudioSource!.IsPlaying);
    }
}
