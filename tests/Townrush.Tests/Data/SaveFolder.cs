using System;
using System.IO;
using Townrush.Data;
using Townrush.Engine.Platform;

namespace Townrush.Tests.Data;

/// <summary>A throw-away data folder with its preference store, small content and a game data service on a fixed clock.</summary>
public sealed class SaveFolder : IDisposable
{
    public static readonly DateTime NOW = new(2026, 12, 23, 8, 30, 5, DateTimeKind.Utc);


    public SaveFolder()
    {
        Content = new TestContent();
        Folder = Path.Combine(Path.GetTempPath(), "townrush-save-" + Guid.NewGuid().ToString("N"));
        Store = new PreferenceStore(Folder);
        Service = new GameDataService(Store, () => NOW);
    }

    public TestContent Content { get; }

    public string Folder { get; }

    public PreferenceStore Store { get; }

    public GameDataService Service { get; }

    /// <summary>Loads the game with <paramref name="saveText"/> under "save_game", or with no save for null.</summary>
    public GameData Load(string? saveText)
    {
        if (saveText != null)
        {
            Store.SetString(GameDataService.SAVE_GAME_KEY, saveText);
        }
        return Service.LoadGame();
    }

    public string? Saved => Store.GetString(GameDataService.SAVE_GAME_KEY);

    /// <summary>The unreadable saves kept aside in the data folder.</summary>
    public string[] KeptAside()
    {
        return Directory.Exists(Folder) ? Directory.GetFiles(Folder, GameDataService.UNREADABLE_PREFIX + "*") : Array.Empty<string>();
    }

    public void Dispose()
    {
        Content.Dispose();
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
