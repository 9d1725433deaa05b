/*
 * Checks that SingletonMB finds its component in Scene.Current, keeps the first when there are
 * several and gives null when there is none. Scene.Current is static, so each test installs an
 * empty scene before it adds or looks up anything.
 */
using Townrush.Core;
using Townrush.Engine.Scene;

namespace Townrush.Tests.Core;

public sealed class SingletonMBTests
{
    private sealed class Manager : SingletonMB<Manager>
    {
    }

    private sealed class Absent : SingletonMB<Absent>
    {
    }

    [Fact]
    public void TheFirstOfSeveralIsKeptWithAWarning()
    {
        Scene.Current = new Scene();
        using LogCapture log = new();
        Manager first = new GameObject("first").AddComponent<Manager>();
        new GameObject("second").AddComponent<Manager>();

        Assert.Same(first, Manager.Instance);
        // The second read must not warn again, since the log may hold one line only.
        Assert.Same(first, Manager.Instance);

        (LogLevel level, string text) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.WARNING, level);
        Assert.Equal("[SingletonMB] : Il y a plusieurs managers du meme type sur la scène : Manager", text);

        first.SetActive(false);
        Assert.False(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void NoneInTheSceneGivesNull()
    {
        Scene.Current = new Scene();
        Assert.Null(Absent.Instance);
    }
}
