using System;
using Townrush.Engine.Loop;
using Townrush.Engine.Physics;
using Townrush.Session;

namespace Townrush.Bench;

/// <summary>
/// Where the measured steps' bytes go (the session benchmark's --allocations, to standard error): each system, the
/// physics step, the contact delivery and the benchmark's top-up of the crowds counted on their own, the rest of
/// each frame (input, Update, tweens, LateUpdate) as what is left, each with the physics library's share apart; and the bytes of each tenth of the
/// run, which tell a cache still filling (bytes early, none late) from a steady cost. The counting wraps the
/// systems and the physics for the measured run only, and allocates nothing itself.
/// </summary>
public sealed class AllocationReport
{
    private const int TENTHS = 10;

    private readonly Application app;
    private readonly SessionController session;
    private readonly IPhysicsStep physics;
    private readonly IController[] systems;
    private readonly int steps;
    private readonly int physicsSlot;
    private readonly int contactSlot;
    private readonly int restSlot;
    private readonly int topUpSlot;
    private readonly long[] bytes;
    private readonly long[] library;
    private readonly long[] tenths = new long[TENTHS];
    private long partsBytes;
    private long partsLibrary;
    private long topUpBytes;
    private long topUpBefore;
    private long topUpLibrary;
    private long frameBytes;
    private long frameLibrary;
    private long framePartsBytes;
    private long framePartsLibrary;

    public AllocationReport(Application app, SessionController session, int steps)
    {
        this.app = app;
        this.session = session;
        this.steps = Math.Max(steps, 1);
        physics = app.Physics ?? throw new InvalidOperationException("The session has no physics world to measure.");
        systems = session.controllers.ToArray();
        physicsSlot = systems.Length;
        contactSlot = physicsSlot + 1;
        restSlot = physicsSlot + 2;
        topUpSlot = physicsSlot + 3;
        bytes = new long[topUpSlot + 1];
        library = new long[topUpSlot + 1];
        for (int s = 0; s < systems.Length; s++)
        {
            session.controllers[s] = new MeasuredSystem(systems[s], this, s);
        }
        app.RegisterPhysics(new MeasuredPhysics(physics, this));
    }

    /// <summary>The benchmark's own top-up of the crowds begins; it ends where <see cref="BeginFrame"/> begins.</summary>
    public void BeginTopUp()
    {
        topUpBytes = GC.GetAllocatedBytesForCurrentThread();
        topUpLibrary = Physics.World.LibraryAllocatedBytes;
    }

    public void BeginFrame()
    {
        Measure(topUpSlot, topUpBytes, topUpLibrary);
        frameBytes = GC.GetAllocatedBytesForCurrentThread();
        frameLibrary = Physics.World.LibraryAllocatedBytes;
        framePartsBytes = partsBytes;
        framePartsLibrary = partsLibrary;
    }

    /// <summary>Closes frame <paramref name="step"/> (0-based) of the measured run.</summary>
    public void EndFrame(int step)
    {
        long all = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
        bytes[restSlot] += all - (partsBytes - framePartsBytes);
        library[restSlot] += Physics.World.LibraryAllocatedBytes - frameLibrary - (partsLibrary - framePartsLibrary);
        tenths[Math.Min((int)((long)step * TENTHS / steps), TENTHS - 1)] += all + bytes[topUpSlot] - topUpBefore;
        topUpBefore = bytes[topUpSlot];
    }

    /// <summary>Puts the systems and the physics back and prints the figures of <paramref name="measured"/> steps.</summary>
    public void Finish(int measured)
    {
        app.RegisterPhysics(physics);
        for (int s = 0; s < systems.Length; s++)
        {
            session.controllers[s] = systems[s];
        }
        int n = Math.Max(measured, 1);
        Console.Error.WriteLine($"session: bytes per step by part over the {measured} measured steps");
        for (int s = 0; s < bytes.Length; s++)
        {
            string name = s < physicsSlot ? session.GetSystemName(s) : s == physicsSlot ? "physics step" : s == contactSlot ? "contacts" : s == restSlot ? "rest of the frame" : "the benchmark's top-up";
            Console.Error.WriteLine($"session: {name}: {(double)bytes[s] / n:0.#} bytes per step, of which the physics library {(double)library[s] / n:0.#}");
        }
        Console.Error.WriteLine("session: bytes in each tenth of the measured steps: " + string.Join(" ", tenths));
    }

    private void Measure(int slot, long bytesBefore, long libraryBefore)
    {
        long b = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        long l = Physics.World.LibraryAllocatedBytes - libraryBefore;
        bytes[slot] += b;
        library[slot] += l;
        partsBytes += b;
        partsLibrary += l;
    }

    private sealed class MeasuredSystem(IController system, AllocationReport report, int slot) : IController
    {
        public void Execute()
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long l = Physics.World.LibraryAllocatedBytes;
            system.Execute();
            report.Measure(slot, b, l);
        }

        public void Destroy() => system.Destroy();
    }

    private sealed class MeasuredPhysics(IPhysicsStep physics, AllocationReport report) : IPhysicsStep
    {
        public void BeginFixedStep() => physics.BeginFixedStep();

        public void Step(float dt)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long l = Physics.World.LibraryAllocatedBytes;
            physics.Step(dt);
            report.Measure(report.physicsSlot, b, l);
        }

        public void DeliverContacts()
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long l = Physics.World.LibraryAllocatedBytes;
            physics.DeliverContacts();
            report.Measure(report.contactSlot, b, l);
        }
    }
}

