using System;
using System.Globalization;
using System.IO;
using Townrush.Core;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Data;

/// <summary>
/// Builds the runtime data at start-up and keeps the profile in the preference store under "save_game".
/// A save that cannot be read in full still starts the game: one warning names what was wrong, the
/// stored text is copied to "save_game.unreadable-&lt;UTC time&gt;.json" in the data folder, and every
/// member that could be read is kept.
/// </summary>
public sealed class GameDataService : IService
{
    public const string SAVE_GAME_KEY = "save_game";
    public const string UNREADABLE_PREFIX = "save_game.unreadable-";
    public const string UNREADABLE_EXTENSION = ".json";
    public const string UNREADABLE_TIME_FORMAT = "yyyyMMdd'T'HHmmss'Z'";

    private readonly PreferenceStore store;
    private readonly Func<DateTime> utcNow;

    /// <summary>A save envelope; the game never makes one, so it stays null.</summary>
    public SaveData? saveData;

    /// <param name="store">The preference store; its data folder also receives unreadable saves.</param>
    public GameDataService(PreferenceStore store)
        : this(store, null)
    {
    }

    internal GameDataService(PreferenceStore store, Func<DateTime>? utcClock)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        utcNow = utcClock ?? (() => DateTime.UtcNow);
    }

    public void OnInit()
    {
        Dbg.Log("Initialization of Game Data Service", LogColor.WHITE);
    }

    public void OnDestroy()
    {
    }

    /// <summary>The configuration with its databases, and the profile from the save or a new one.</summary>
    public GameData LoadGame()
    {
        GameData gameData = new();
        gameData.configData = new ConfigData();
        gameData.configData.Initialize();
        gameData.configData.worldDB.Initialize(gameData);

        PlayerData? player = null;
        string? text = store.GetString(SAVE_GAME_KEY);
        if (text != null)
        {
            Dbg.Log("Loaded player => " + text, LogColor.DEEP_PINK);
            SaveGameReading reading = SaveGameFormat.Read(text);
            if (reading.HasProblems)
            {
                ReportUnreadable(text, reading);
            }
            player = reading.PlayerData;
            player?.Init(false);
        }
        if (player == null)
        {
            Dbg.Log("Created new player", LogColor.DEEP_PINK);
            player = new PlayerData();
            player.Init(true);
        }
        gameData.playerData = player;
        return gameData;
    }

    /// <summary>Puts the profile in the store; writing the store to disk is left to its owner.</summary>
    public void SaveGame(GameData data)
    {
        string text = SaveGameFormat.Write(data.playerData);
        Dbg.Log("Saved player => " + text, LogColor.DEEP_PINK);
        store.SetString(SAVE_GAME_KEY, text);
    }

    /// <summary>
    /// Puts the profile in the store and writes the store to disk at once (about half a millisecond), so a change
    /// the player has seen survives the process being killed right after it.
    /// </summary>
    public void SaveGameNow(GameData data)
    {
        SaveGame(data);
        store.Save();
    }

    public string? GetSaveCreateDate()
    {
        return saveData?.createDate;
    }

    /// <summary>The JSON text resource at <paramref name="path"/> read as a T; null when there is none.</summary>
    public T? LoadTextAsset<T>(string path) where T : class
    {
        string? text = Resources.LoadText(path);
        return text == null ? null : Resources.Parse<T>(text, Resources.FileOf(path));
    }

    private void ReportUnreadable(string text, SaveGameReading reading)
    {
        string kept;
        try
        {
            kept = "kept the stored text as " + KeepAside(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = "the stored text could not be kept aside (" + e.Message + ")";
        }
        string outcome = reading.PlayerData == null ? "starting a new profile" : "every other member is loaded";
        Dbg.LogWarning($"The saved profile \"{SAVE_GAME_KEY}\" could not be read in full: {string.Join("; ", reading.Problems)}. "
            + $"{char.ToUpperInvariant(kept[0])}{kept[1..]}; {outcome}.");
    }

    private string KeepAside(string text)
    {
        Directory.CreateDirectory(store.DataFolder);
        string stamp = utcNow().ToUniversalTime().ToString(UNREADABLE_TIME_FORMAT, CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string suffix = n == 1 ? string.Empty : "-" + n.ToString(CultureInfo.InvariantCulture);
            string path = Path.Combine(store.DataFolder, UNREADABLE_PREFIX + stamp + suffix + UNREADABLE_EXTENSION);
            try
            {
                using FileStream stream = new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                using StreamWriter writer = new(stream);
                writer.Write(text);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another unreadable save from the same second: try the next name.
            }
        }
    }
}
