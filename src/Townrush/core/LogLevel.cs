namespace Townrush.Core;

/// <summary>The kind of a log line.</summary>
public enum LogLevel
{
    INFO = 0,
    WARNING = 1,
    ERROR = 2,
}
