using System.Reflection;

namespace Townrush.Engine.Platform;

/// <summary>Identity of the running application, as the start-up log line shows it.</summary>
public static class ApplicationInfo
{
    public static string ProductName { get; set; } = "Townrush";

    public static string Identifier { get; set; } = "games.townrush.desktop";

    /// <summary>The entry assembly's informational version, without build metadata.</summary>
    public static string Version
    {
        get
        {
            Assembly? entry = Assembly.GetEntryAssembly();
            string? text = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? entry?.GetName().Version?.ToString();
            if (string.IsNullOrEmpty(text))
            {
                return "0.0.0";
            }
            int plus = text.IndexOf('+');
            return plus >= 0 ? text[..plus] : text;
        }
    }
}
