/*
 * Checks how ObjectPool creates, hands out and takes back scene objects by key. NewPool opens a
 * headless application, registers a template and replaces the static pool instance, so counts
 * start from zero in each test. The tests then take and return objects and read the entry in
 * objectMap for what was created and what lies idle.
 */
using System.Numerics;
using Townrush.Core;
using Townrush.Engine.Loop;
using Townrush.Engine.Platform;
using Townrush.Engine.Scene;

namespace Townrush.Tests.Core;

public sealed class ObjectPoolTests
{
    private const string KEY = "Tests/Crate";

    private static ObjectPool NewPool(out Application app)
    {
        app = new Application(new HeadlessHost());
        app.Open();
        // Resources and the pool instance are static, so both are reset before use; the template
        // has to be registered after the reset and before the first take.
        Resources.Reset();
        Resources.RegisterTemplate(KEY, static () => new GameObject("Crate"));
        ObjectPool.ResetInstance();
        ObjectPool pool = ObjectPool.GetInstance();
        pool.Init();
        return pool;
    }

    [Fact]
    public void FirstTakeMakesOneInstanceAndEachEmptyTakeOneMore()
    {
        ObjectPool pool = NewPool(out Application app);
        GameObject? a = pool.GetObject(KEY);
        Assert.NotNull(a);
        // Objects are handed out inactive, and the caller switches them on.
        Assert.False(a!.ActiveSelf);
        Assert.Equal(1, pool.objectMap[KEY].createdCount);
        GameObject? b = pool.GetObject(KEY);
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.objectMap[KEY].createdCount);
        app.Shutdown();
    }

    [Fact]
    public void LastReturnedIsTakenFirstWithItsTransformReset()
    {
        ObjectPool pool = NewPool(out Application app);
        GameObject a = pool.GetObject(KEY)!;
        GameObject b = pool.GetObject(KEY)!;
        b.Transform.Position = new Vector3(3, 4, 5);
        b.Transform.LocalScale = new Vector3(2, 2, 2);
        b.Transform.EulerAngles = new Vector3(0, 45, 0);
        // The return order decides the next take: a goes in first and b last, so b comes out.
        pool.ReturnObject(a);
        pool.ReturnObject(b);
        GameObject again = pool.GetObject(KEY)!;
        Assert.Same(b, again);
        Assert.Equal(Vector3.Zero, again.Transform.Position);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        // The rotation set through EulerAngles has to be undone too, along with position and
        // scale.
        Assert.Equal(Quaternion.Identity, again.Transform.Rotation);
        app.Shutdown();
    }

    [Fact]
    public void ReturningEveryInstanceAfterThePoolGrewAllocatesNothing()
    {
        // A crowd that grew in play and then falls in a fight gives its units back mid-step.
        ObjectPool pool = NewPool(out Application app);
        GameObject[] taken = new GameObject[300];
        for (int i = 0; i < taken.Length; i++)
        {
            // Nothing is returned during this loop, so the pool makes 300 objects, and room for
            // taking them back has to be made here.
            taken[i] = pool.GetObject(KEY)!;
            taken[i].SetActive(true);
        }
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < taken.Length; i++)
        {
            // Names the key, and the whole return of 300 objects has to fit in storage that
            // already exists.
            pool.ReturnObject(taken[i], KEY);
        }
        long bytes = System.GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(taken.Length, pool.objectMap[KEY].IdleCount);
        app.Shutdown();
    }

    [Fact]
    public void RegisteringAnExistingKeyKeepsTheEntry()
    {
        ObjectPool pool = NewPool(out Application app);
        // The second argument is the key of the entry and the third the number of idle objects
        // made ahead.
        pool.RegisterObject(KEY, KEY, 2);
        PooledObject entry = pool.objectMap[KEY];
        // Another template and another count under a known key are both ignored, so the idle count
        // stays 2 and does not become 7 or 9.
        pool.RegisterObject("Elsewhere/Other", KEY, 7);
        Assert.Same(entry, pool.objectMap[KEY]);
        Assert.Equal(2, entry.IdleCount);
        app.Shutdown();
    }

    [Fact]
    public void MissingTemplateHandsOutNothingAndForeignObjectsAreIgnored()
    {
        ObjectPool pool = NewPool(out Application app);
        Assert.Null(pool.GetObject("Prefabs/Nowhere"));
        GameObject stranger = new("stranger");
        pool.ReturnObject(stranger);
        // Still active, which shows that the pool left an object it does not know untouched.
        Assert.True(stranger.ActiveSelf);
        // Naming an unregistered key is an error, unlike returning an unknown object without a
        // key.
        Assert.Throws<System.InvalidOperationException>(() => pool.ReturnObject(stranger, "No/Such/Key"));
        app.Shutdown();
    }
}
