/*
 * Checks that ServiceLocator files services under a class, starts them in registration order and
 * destroys them in reverse. The nested services append to one shared list, which gives a single
 * timeline across all of them. That list and the locator are static, while xUnit builds a new test
 * object for each test, so the constructor and Dispose do the cleaning between tests.
 */
using System;
using System.Collections.Generic;
using Townrush.Core;

namespace Townrush.Tests.Core;

public sealed class ServiceLocatorTests : IDisposable
{
    private static readonly List<string> calls = new();

    public ServiceLocatorTests()
    {
        // Destroy goes first, because services still registered would add their own entries to
        // calls while being destroyed; the Clear after it drops those too.
        ServiceLocator.Destroy();
        calls.Clear();
    }

    public void Dispose() => ServiceLocator.Destroy();

    private class First : IService
    {
        /// <summary>
        /// GetType gives the runtime class, so a Second logs its own name through this inherited
        /// method.
        /// </summary>
        public virtual void OnInit() => calls.Add("init " + GetType().Name);

        public void OnDestroy() => calls.Add("destroy " + GetType().Name);
    }

    /// <summary>
    /// Is also a First, which lets the tests tell a lookup by registered class from a lookup by
    /// assignability.
    /// </summary>
    private sealed class Second : First
    {
    }

    /// <summary>
    /// Throws before logging, so it leaves no entry in calls.
    /// </summary>
    private sealed class Failing : First
    {
        public override void OnInit() => throw new InvalidOperationException("cannot start");
    }

    [Fact]
    public void ServicesAreFoundByTheirClassAndInitialisedThenDestroyedInOrder()
    {
        First first = new();
        Second second = new();
        ServiceLocator.RegisterService(first);
        ServiceLocator.RegisterService(second);

        Assert.Same(first, ServiceLocator.GetService<First>());
        Assert.Same(second, ServiceLocator.GetService<Second>());
        ServiceLocator.Initialize();
        ServiceLocator.Destroy();

        Assert.Equal(new[] { "init First", "init Second", "destroy Second", "destroy First" }, calls);
        Assert.Empty(ServiceLocator.ServicesOrdered);
        Assert.Throws<InvalidOperationException>(() => ServiceLocator.GetService<First>());
    }

    [Fact]
    public void RegisteringTwiceUnderOneTypeFailsAtOnce()
    {
        ServiceLocator.RegisterService(new First());
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => ServiceLocator.RegisterService(new First()));
        Assert.Contains("already registered under First", e.Message);
        // The refused service was not added to the ordered list either.
        Assert.Single(ServiceLocator.ServicesOrdered);
    }

    [Fact]
    public void AskingForAnUnregisteredServiceFailsAtOnce()
    {
        ServiceLocator.RegisterService(new First());
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => ServiceLocator.GetService<Second>());
        Assert.Contains("No service is registered under Second", e.Message);
    }

    [Fact]
    public void ExplicitTypesMustBeAConcreteClassTheServiceIs()
    {
        ArgumentException wrong = Assert.Throws<ArgumentException>(() => ServiceLocator.RegisterService(typeof(Second), new First()));
        Assert.Contains("Cannot register a First under Second", wrong.Message);
        // The interface is refused even though First implements it.
        ArgumentException iface = Assert.Throws<ArgumentException>(() => ServiceLocator.RegisterService(typeof(IService), new First()));
        Assert.Contains("not the interface IService", iface.Message);

        // A subclass may be filed under its base class when the type is given, and is then found
        // under that class.
        Second second = new();
        ServiceLocator.RegisterService(typeof(First), second);
        Assert.Same(second, ServiceLocator.GetService<First>());
    }

    [Fact]
    public void AFailingOnInitStopsTheServicesAfterIt()
    {
        ServiceLocator.RegisterService(new First());
        ServiceLocator.RegisterService(new Failing());
        ServiceLocator.RegisterService(new Second());
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(ServiceLocator.Initialize);
        Assert.Equal("cannot start", e.Message);
        // First had already started, Failing logs nothing, and Second was not reached.
        Assert.Equal(new[] { "init First" }, calls);
    }
}
