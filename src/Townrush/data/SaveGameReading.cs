using System.Collections.Generic;

namespace Townrush.Data;

/// <summary>What a save text gave: the profile it holds (null when none) and every part that could not be used.</summary>
public sealed class SaveGameReading
{
    public SaveGameReading(PlayerData? playerData, IReadOnlyList<string> problems)
    {
        PlayerData = playerData;
        Problems = problems;
    }

    /// <summary>The profile read from the text; null when the text holds none (empty, null, not an object, unreadable).</summary>
    public PlayerData? PlayerData { get; }

    /// <summary>One short description per problem, in the order met; empty for a clean save.</summary>
    public IReadOnlyList<string> Problems { get; }

    public bool HasProblems => Problems.Count > 0;
}
