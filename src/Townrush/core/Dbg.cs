using System;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Townrush.Core;

/// <summary>
/// The game's log, tagged with the calling class: "[Class] : message". Plain lines are written only while
/// <see cref="isLoggable"/> is set; warnings and errors always. Lines go to <see cref="LogConsole"/>.
/// </summary>
public static class Dbg
{
    public const string NO_CLASS = "[NoClass]";

    public static bool isLoggable;

    /// <summary>"[" + the class of the code that called into Dbg + "]", or "[NoClass]".</summary>
    public static string CurrentClass
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        get => CallerTag();
    }

    public static void Init()
    {
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(object? message)
    {
        if (!isLoggable)
        {
            return;
        }
        LogConsole.Write(LogLevel.INFO, string.Format(CultureInfo.InvariantCulture, "{0} : {1} ", CallerTag(), message));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(object? message, string color)
    {
        if (!isLoggable)
        {
            return;
        }
        LogConsole.Write(LogLevel.INFO, string.Format(CultureInfo.InvariantCulture, "{0} : {1}", CallerTag(), message).Colored(color));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogWarning(object? message)
    {
        LogConsole.Write(LogLevel.WARNING, string.Format(CultureInfo.InvariantCulture, "{0} : {1}", CallerTag(), message));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(object? message)
    {
        LogConsole.Write(LogLevel.ERROR, string.Format(CultureInfo.InvariantCulture, "{0} : {1}", CallerTag(), message));
    }

    // The first frame outside Dbg is the caller; lambdas, iterators and async bodies report the class they are written in.
    private static string CallerTag() => TagOf(new StackTrace(1, false));

    internal static string TagOf(StackTrace trace)
    {
        for (int i = 0; i < trace.FrameCount; i++)
        {
            MethodBase? method = trace.GetFrame(i)?.GetMethod();
            Type? type = method?.DeclaringType;
            if (type == typeof(Dbg))
            {
                continue;
            }
            return type == null ? NO_CLASS : "[" + ClassName(type) + "]";
        }
        return NO_CLASS;
    }

    private static string ClassName(Type type)
    {
        while (type.DeclaringType != null && (type.Name.StartsWith('<') || type.IsDefined(typeof(CompilerGeneratedAttribute), false)))
        {
            type = type.DeclaringType;
        }
        string name = type.Name;
        int tick = name.IndexOf('`');
        return tick > 0 ? name[..tick] : name;
    }
}
