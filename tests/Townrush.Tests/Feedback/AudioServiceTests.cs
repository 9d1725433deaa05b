/*
 * Checks how an AudioService plays music and effects, refuses requests, picks effect players and
 * stores its mute flags. The constructor opens a headless application, captures the log into a
 * list and registers two silent clips; Dispose undoes this after each test, because the log, clip
 * registry and debug flag are static and would leak into the next test. Most tests call
 * StartService for a ready service, act on it, and then compare return values, player state and
 * the exact log lines. Time passes only when Advance runs frames, so sounds started without it in
 * between overlap.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Townrush.Core;
using Townrush.Engine.Audio;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;
using Townrush.Feedback;

namespace Townrush.Tests.Feedback;

public sealed class AudioServiceTests : IDisposable
{
    private const string CLICK = "Audio/TestClick";
    private const string TUNE = "Audio/TestTune";
    private const string GROUP = "TestGroup";
    private const string UNKNOWN = "Audio/Nothing";

    /// <summary>
    /// A fresh GUID gives each test its own preference folder, so mute flags stored by one test
    /// cannot be read by another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "townrush-audio-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> lines = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate instance that the
    /// constructor subscribed.
    /// </summary>
    private readonly Action<LogLevel, string> capture;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the flag's value from
    /// before the constructor sets it to true.
    /// </summary>
    private readonly bool wasLoggable = Dbg.isLoggable;
    private readonly Application app;

    public AudioServiceTests()
    {
        Directory.CreateDirectory(folder);
        capture = (level, text) => lines.Add(level + " " + text);
        LogConsole.LineWritten += capture;
        LogConsole.SetOutput(null, false);
        Dbg.isLoggable = true;
        app = new Application(new HeadlessHost());
        app.Open();
        // Clears the static registry first, so that only the two clips below can be found.
        AudioClips.Reset();
        // 500 samples at 1000 per second last 0.5 s, and the tune's 2000 samples last 2 s. The
        // waiting times in the tests depend on these lengths.
        AudioClips.Register(CLICK, AudioClip.FromSamples(CLICK, new float[500], 1000));
        AudioClips.Register(TUNE, AudioClip.FromSamples(TUNE, new float[2000], 1000));
    }

    public void Dispose()
    {
        app.Shutdown();
        AudioClips.Reset();
        LogConsole.LineWritten -= capture;
        LogConsole.UseStandardError();
        Dbg.isLoggable = wasLoggable;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Builds a service over the preferences in the test's folder, so a second call in one test
    /// reads what the first service stored. The group holds a playable clip at index 0 and an
    /// unregistered key at index 1, which lets tests reach both outcomes.
    /// </summary>
    private AudioService StartService()
    {
        AudioService service = new(new Persistence(new PreferenceStore(folder)));
        service.OnInit();
        service.RegisterAudios(new[] { CLICK, TUNE }, new Dictionary<string, List<string>> { [GROUP] = new() { CLICK, UNKNOWN } });
        // Drops the initialization line that OnInit logs, so a test sees only the lines it causes
        // itself.
        lines.Clear();
        return service;
    }

    /// <summary>
    /// The full captured text of a refusal: the level that the capture puts in front, then the
    /// yellow colour tag and the service's prefix.
    /// </summary>
    private static string Refusal(string text) => "INFO <color=#FFFF00>[AudioService] : " + text + "</color>";

    private void Advance(float seconds)
    {
        // Rounds before the cast because the float division may land just below a whole number,
        // and truncation would then lose a frame. For example, 0.6 s gives 12 frames of 0.05 s.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.05f); i++)
        {
            app.RunFrame(0.05f);
        }
    }

    [Fact]
    public void StartUpLogsMakesThePersistentPlayerObjectAndUnmutedPlayers()
    {
        AudioService service = new(new Persistence(new PreferenceStore(folder)));
        service.OnInit();
        Assert.Equal(new[] { "INFO <color=#FFFFFF>[AudioService] : Initialization of Audio Service</color>" }, lines);
        Assert.Equal("Audio Player", service.audioPlayerGO!.Name);
        Assert.Same(service.audioPlayerGO, service.musicAudioSource!.GameObject);
        Assert.Same(service.audioPlayerGO, Assert.Single(service.effectAudioSources).GameObject);
        Assert.False(service.IsMusicMuted());
        Assert.False(service.IsEffectsMuted());
        Assert.Empty(service.audioClips);
        Assert.Empty(service.audioGroups);

        // Clearing the scene must spare the player object, otherwise a scene change would cut off
        // the music and leave the service holding destroyed players.
        app.Scene.Clear();
        Assert.False(service.audioPlayerGO.IsDestroyed);
        Assert.False(service.musicAudioSource.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Selects which play method a refusal case calls, since the calls take different arguments and
    /// cannot be passed as attribute data.
    /// </summary>
    public enum Op
    {
        PLAY_MUSIC,
        PLAY_EFFECT,
        RANDOM_FROM_GROUP,
        FROM_GROUP,
    }

    /// <summary>
    /// The muted rows with an unknown clip or group expect the mute message and not the missing key
    /// message, which pins the order of the two checks. The muted rows with a valid key show that
    /// muting alone is enough to refuse.
    /// </summary>
    [Theory]
    [InlineData(Op.PLAY_MUSIC, true, UNKNOWN, "Music is muted but you are still trying to play it")]
    [InlineData(Op.PLAY_MUSIC, false, UNKNOWN, "Audio Clips does not contain a clip with the key : Audio/Nothing")]
    [InlineData(Op.PLAY_EFFECT, true, UNKNOWN, "Effects are muted but you are still trying to play it")]
    [InlineData(Op.PLAY_EFFECT, true, CLICK, "Effects are muted but you are still trying to play it")]
    [InlineData(Op.PLAY_EFFECT, false, UNKNOWN, "Audio Clips does not contain a clip with the key : Audio/Nothing")]
    [InlineData(Op.RANDOM_FROM_GROUP, true, "NoGroup", "Effects are muted but you are still trying to play one with from the group : NoGroup")]
    [InlineData(Op.RANDOM_FROM_GROUP, false, "NoGroup", "Audio Groups does not contain a group with the key : NoGroup")]
    [InlineData(Op.FROM_GROUP, true, GROUP, "Effects are muted but you are still trying to play one with from the group : TestGroup")]
    [InlineData(Op.FROM_GROUP, false, "NoGroup", "Audio Groups does not contain a group with the key : NoGroup")]
    public void RefusalsLogInYellowReturnFalseAndCheckMuteBeforeTheKey(Op op, bool muted, string key, string expected)
    {
        AudioService service = StartService();
        if (muted)
        {
            // Both channels are muted, so the same setup serves the music row and the effect rows.
            service.MuteMusic(true);
            service.MuteEffects(true);
        }
        bool result = op switch
        {
            Op.PLAY_MUSIC => service.PlayMusic(key, 1f),
            Op.PLAY_EFFECT => service.PlayEffect(key, 1f, 1f),
            Op.RANDOM_FROM_GROUP => service.PlayRandomEffectFromGroup(key, 1f, 1f),
            _ => service.PlayEffectFromGroup(key, 0, 1f, 1f),
        };
        Assert.False(result);
        // Comparing the whole list also proves that a refusal logs exactly one line.
        Assert.Equal(new[] { Refusal(expected) }, lines);
        Assert.False(service.musicAudioSource!.IsPlaying);
        Assert.False(service.effectAudioSources[0].IsPlaying);
    }

    [Fact]
    public void MusicLoopsOnTheMusicPlayerAndAnswersStopPauseAndUnPause()
    {
        AudioService service = StartService();
        Assert.Null(service.GetMusic());
        Assert.True(service.PlayMusic(TUNE, 0.4f));
        AudioSource music = service.musicAudioSource!;
        Assert.Equal(TUNE, service.GetMusic());
        Assert.True(music.Loop);
        Assert.Equal(0.4f, music.Volume);
        // Five seconds is more than twice the tune's 2 s, so the player can only still be playing
        // if it loops.
        Advance(5f);
        Assert.True(music.IsPlaying);
        Assert.True(service.PauseMusic());
        Assert.False(music.IsPlaying);
        Assert.True(service.UnPauseMusic());
        Assert.True(music.IsPlaying);
        Assert.True(service.StopMusic());
        Assert.False(music.IsPlaying);
        // Stopping keeps the clip assigned, so GetMusic names the last tune and does not tell
        // whether it is audible; IsPlaying does.
        Assert.Equal(TUNE, service.GetMusic());
        Assert.False(service.effectAudioSources[0].IsPlaying);
        Assert.Empty(lines);
    }

    [Fact]
    public void EffectPlayersAreChosenByPitchAndNeverShrink()
    {
        AudioService service = StartService();
        // Two effects at the same pitch share one player as overlapping one-shots. Pitch belongs
        // to the player, so a different pitch needs another player while this one is busy.
        Assert.True(service.PlayEffect(CLICK, 1f, 1f));
        Assert.True(service.PlayEffect(CLICK, 1f, 1f));
        Assert.Single(service.effectAudioSources);
        Assert.Equal(2, service.effectAudioSources[0].ActiveOneShots);

        Assert.True(service.PlayEffect(CLICK, 0.5f, 1.2f));
        Assert.Equal(2, service.effectAudioSources.Count);
        Assert.Equal(1.2f, service.effectAudioSources[1].Pitch);
        // The tune at pitch 1.2 lasts 2 / 1.2, about 1.67 s, which keeps the second player busy
        // through the wait below.
        Assert.True(service.PlayEffect(TUNE, 1f, 1.2f));
        Assert.True(service.PlayEffect(CLICK, 1f, 1.5f));
        Assert.Equal(3, service.effectAudioSources.Count);

        // The click (0.5 s at pitch 1) has ended on the first player; the tune still plays on the second.
        Advance(0.6f);
        // The idle first player is retuned from 1 to 0.8 and no fourth player is made.
        Assert.True(service.PlayEffect(CLICK, 1f, 0.8f));
        Assert.Equal(3, service.effectAudioSources.Count);
        Assert.Equal(0.8f, service.effectAudioSources[0].Pitch);
        // The third player already has pitch 1.5, so it takes this click.
        Assert.True(service.PlayEffect(CLICK, 1f, 1.5f));
        Assert.Equal(3, service.effectAudioSources.Count);
        // All three players are now busy at pitches 0.8, 1.2 and 1.5, so pitch 2 forces a fourth.
        Assert.True(service.PlayEffect(CLICK, 1f, 2f));
        Assert.Equal(4, service.effectAudioSources.Count);
        Assert.Empty(lines);
    }

    [Fact]
    public void GroupOperationsPlayTheirEntriesAndReturnTrueOnceTheGroupIsFound()
    {
        AudioService service = StartService();
        // A fixed seed makes the random picks below repeatable. The generator is static, hence the
        // Unseed in the finally block.
        GeneralRandom.Seed(7);
        try
        {
            Assert.True(service.PlayEffectFromGroup(GROUP, 0, 1f, 1f));
            Assert.True(service.effectAudioSources[0].IsPlaying);
            Assert.Empty(lines);

            // The inner refusal is logged, yet the group was found.
            Assert.True(service.PlayEffectFromGroup(GROUP, 1, 1f, 1f));
            Assert.Equal(new[] { Refusal("Audio Clips does not contain a clip with the key : " + UNKNOWN) }, lines);
            lines.Clear();

            // No frames run in this test, so no one-shot ends and the count can only grow. That
            // makes it a tally of the clicks played.
            int before = service.effectAudioSources[0].ActiveOneShots;
            // Index 2 is just past the two entries and -1 is below them. Both still return true,
            // since the group itself exists, and neither starts a sound.
            Assert.True(service.PlayEffectFromGroup(GROUP, 2, 1f, 1f));
            Assert.True(service.PlayEffectFromGroup(GROUP, -1, 1f, 1f));
            Assert.Equal(before, service.effectAudioSources[0].ActiveOneShots);
            Assert.All(lines, line => Assert.StartsWith("WARNING [AudioService] : Audio Group TestGroup has no clip at index", line));
            lines.Clear();

            int played = 0;
            for (int i = 0; i < 20; i++)
            {
                Assert.True(service.PlayRandomEffectFromGroup(GROUP, 1f, 1f));
            }
            played = service.effectAudioSources[0].ActiveOneShots - before;
            // Between 1 and 19 clicks in 20 picks means both entries were drawn at least once.
            Assert.InRange(played, 1, 19);
            // Each pick either plays the click or logs one refusal for the unknown key. With 12
            // clicks, for example, 8 lines are expected.
            Assert.Equal(20 - played, lines.Count);
        }
        finally
        {
            GeneralRandom.Unseed();
        }
    }

    [Fact]
    public void AnAbsentGroupDictionaryLeavesNoGroupsAndClipsRegisterOncePerPath()
    {
        AudioService service = StartService();
        AudioClip first = service.audioClips[CLICK];
        // Replaces the clip in the static registry only. The service must keep the instance it
        // loaded first, even when the same path is registered again.
        AudioClips.Register(CLICK, AudioClip.FromSamples("replacement", new float[10], 1000));
        service.RegisterAudios(new[] { CLICK, "Audio/NotThere" }, null);
        Assert.Same(first, service.audioClips[CLICK]);
        Assert.False(service.audioClips.ContainsKey("Audio/NotThere"));
        Assert.Empty(service.audioGroups);
        Assert.Empty(lines);

        Assert.False(service.PlayRandomEffectFromGroup(GROUP, 1f, 1f));
        Assert.False(service.PlayEffectFromGroup(GROUP, 0, 1f, 1f));
        Assert.Equal(new[] { Refusal("Audio Groups does not contain a group with the key : TestGroup"), Refusal("Audio Groups does not contain a group with the key : TestGroup") }, lines);

        Dictionary<string, List<string>> groups = new() { ["g"] = new() { TUNE } };
        service.RegisterAudios(null, groups);
        // The dictionary is kept by reference and not copied, so later changes by the caller would
        // show in the service. The null path list is accepted as no clips.
        Assert.Same(groups, service.audioGroups);
    }

    [Fact]
    public void MuteFlagsAreStoredAtOnceAndSurviveARestart()
    {
        AudioService service = StartService();
        service.PlayMusic(TUNE, 1f);
        service.PlayEffect(CLICK, 1f, 1f);
        Assert.True(service.MuteMusic(true));
        Assert.True(service.MuteEffects(true));
        Assert.True(service.musicAudioSource!.Mute);
        Assert.True(service.effectAudioSources[0].Mute);
        // Muting silences the music without stopping it, so it keeps its place for when it is
        // unmuted.
        Assert.True(service.musicAudioSource.IsPlaying);
        // Read straight after the calls, with no frame or shutdown between, so the flags must have
        // been written by the mute calls themselves.
        string file = File.ReadAllText(Path.Combine(folder, PreferenceStore.FILE_NAME));
        Assert.Contains("\"music_muted\": \"true\"", file);
        Assert.Contains("\"effects_muted\": \"true\"", file);

        // A restart: a new store over the same file, a new service.
        app.Scene.DestroyAll();
        AudioService restarted = StartService();
        Assert.True(restarted.IsMusicMuted());
        Assert.True(restarted.IsEffectsMuted());
        // The stored flags do not reach the new players' Mute switches. Silence after a restart
        // comes from the play methods refusing.
        Assert.False(restarted.musicAudioSource!.Mute);
        Assert.False(restarted.effectAudioSources[0].Mute);
        Assert.False(restarted.PlayEffect(CLICK, 1f, 1f));
        Assert.False(restarted.PlayMusic(TUNE, 1f));
        // The refusal comes before a player is chosen, so a muted effect adds none.
        Assert.Single(restarted.effectAudioSources);
        Assert.Equal(new[] { Refusal(AudioService.EFFECTS_MUTED_REFUSAL), Refusal(AudioService.MUSIC_MUTED_REFUSAL) }, lines);

        Assert.True(restarted.MuteEffects(false));
        Assert.True(restarted.PlayEffect(CLICK, 1f, 1f));
        Assert.True(restarted.PlayEffect(CLICK, 1f, 1.2f));
        Assert.False(restarted.effectAudioSources[1].Mute);
        Assert.Contains("\"effects_muted\": \"false\"", File.ReadAllText(Path.Combine(folder, PreferenceStore.FILE_NAME)));
    }

    [Fact]
    public void MuteEffectsReachesEveryPlayerAndNewPlayersStartUnmuted()
    {
        AudioService service = StartService();
        service.PlayEffect(CLICK, 1f, 1f);
        service.PlayEffect(CLICK, 1f, 1.3f);
        service.MuteEffects(true);
        Assert.All(service.effectAudioSources, s => Assert.True(s.Mute));
        service.MuteEffects(false);
        // The earlier clicks still occupy the players at pitches 1 and 1.3, because muting did not
        // end them, so pitch 1.7 creates a third.
        service.PlayEffect(CLICK, 1f, 1.7f);
        Assert.Equal(3, service.effectAudioSources.Count);
        Assert.All(service.effectAudioSources, s => Assert.False(s.Mute));
    }
}
