/*
 * Pins the delivery rules of the static MiniBus: subscription order, duplicates, changes made
 * during a publish, nested publishes, failures and allocation. The bus is shared by the whole
 * process, so the constructor and Dispose clear it around each test. Subscribers write short
 * entries to a list, and comparing the whole list checks both who was called and in what order.
 * Payloads are passed by reference, so a publisher that reuses a dictionary must not change it
 * while an outer delivery is still running.
 */
using System;
using System.Collections.Generic;
using Townrush.Core;

namespace Townrush.Tests.Core;

public sealed class MiniBusTests : IDisposable
{
    /// <summary>
    /// A new list for each test, because xUnit creates a new instance of the class per test method.
    /// </summary>
    private readonly List<string> received = new();

    public MiniBusTests() => MiniBus.Clear();

    public void Dispose() => MiniBus.Clear();

    private sealed class Subscriber
    {
        private readonly string name;
        private readonly List<string> log;

        public Subscriber(string name, List<string> log)
        {
            this.name = name;
            this.log = log;
        }

        /// <summary>
        /// Runs after the entry is logged, which lets a test change subscriptions or publish again
        /// from inside a delivery.
        /// </summary>
        public Action? onReceive;

        public void OnEvent(Dictionary<string, object>? data)
        {
            log.Add(name + ":" + (data == null ? "none" : data["state"]));
            onReceive?.Invoke();
        }

        /// <summary>
        /// The method group makes a new delegate here and another in Unsubscribe, so removal
        /// depends on delegate equality.
        /// </summary>
        public void Subscribe() => MiniBus.SubscribeToEvent(GameEvent.STATE_CHANGED, OnEvent);

        public void Unsubscribe() => MiniBus.UnsubscribeFromEvent(GameEvent.STATE_CHANGED, OnEvent);
    }

    private static Dictionary<string, object> State(string state) => new() { ["state"] = state };

    [Fact]
    public void AMessageSentWhileOneIsDeliveredReachesEveryoneAndLeavesTheOuterTextIntact()
    {
        List<string> seen = new();
        void First(Dictionary<string, object>? data)
        {
            string text = (string)data![Townrush.Session.GameUtils.MESSAGE_KEY];
            seen.Add("first:" + text);
            // Only the outer text triggers the nested send; without this test the handler would
            // call itself without end.
            if (text == "outer")
            {
                Townrush.Session.GameUtils.SendMessage("inner");
            }
        }
        void Second(Dictionary<string, object>? data) => seen.Add("second:" + data![Townrush.Session.GameUtils.MESSAGE_KEY]);
        MiniBus.SubscribeToEvent(GameEvent.SEND_INGAME_MESSAGE, First);
        MiniBus.SubscribeToEvent(GameEvent.SEND_INGAME_MESSAGE, Second);

        Townrush.Session.GameUtils.SendMessage("outer");
        Townrush.Session.GameUtils.SendMessage("again");

        // The inner message reaches both handlers before Second gets the outer one. Second must
        // then still read "outer", so the nested send may not overwrite the dictionary of the
        // outer delivery.
        Assert.Equal(new[] { "first:outer", "first:inner", "second:inner", "second:outer", "first:again", "second:again" }, seen);
    }

    [Fact]
    public void SeparatelyMadeDelegatesForOneReceiverAndMethodAreEqual()
    {
        Subscriber a = new("a", received);
        Subscriber b = new("b", received);
        Action<Dictionary<string, object>?> first = a.OnEvent;
        Action<Dictionary<string, object>?> second = a.OnEvent;
        Action<Dictionary<string, object>?> other = b.OnEvent;

        // Two conversions give two objects that are equal by target and method, while the same
        // method on another receiver is not equal.
        Assert.NotSame(first, second);
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);

        a.Subscribe();
        b.Subscribe();
        a.Unsubscribe();
        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, State("PLAY"));
        // Removing a must leave b in place even though both subscribed the same method.
        Assert.Equal(new[] { "b:PLAY" }, received);
    }

    [Fact]
    public void SubscribersAreCalledInSubscriptionOrderWithTheSamePayload()
    {
        List<Dictionary<string, object>?> payloads = new();
        MiniBus.SubscribeToEvent(GameEvent.UPDATED_COLLECTED_COIN, d => { payloads.Add(d); received.Add("1"); });
        MiniBus.SubscribeToEvent(GameEvent.UPDATED_COLLECTED_COIN, d => { payloads.Add(d); received.Add("2"); });
        MiniBus.SubscribeToEvent(GameEvent.UPDATED_COLLECTED_COIN, d => { payloads.Add(d); received.Add("3"); });
        Dictionary<string, object> coin = new() { ["collectedCoin"] = 10, ["addedCoin"] = 0 };

        MiniBus.PublishGameEvent(GameEvent.UPDATED_COLLECTED_COIN, coin);

        Assert.Equal(new[] { "1", "2", "3" }, received);
        // The same dictionary object reaches each subscriber, so a change made by one would be
        // seen by the next.
        Assert.All(payloads, p => Assert.Same(coin, p));
    }

    [Fact]
    public void AnUnsubscriptionDuringAPublishStillReceivesThatPublish()
    {
        Subscriber state = new("state", received);
        Subscriber end = new("end", received);
        // The first subscriber removes the second before its turn has come in the running publish.
        state.onReceive = end.Unsubscribe;
        state.Subscribe();
        end.Subscribe();

        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, State("END"));
        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, State("PLAY"));

        // The removed subscriber still gets END, as the publish works on the list as it stood at
        // the start, and misses PLAY.
        Assert.Equal(new[] { "state:END", "end:END", "state:PLAY" }, received);
    }

    [Fact]
    public void ASubscriptionDuringAPublishCountsFromTheNextOne()
    {
        Subscriber late = new("late", received);
        Subscriber first = new("first", received);
        first.onReceive = () =>
        {
            // Subscribes late only while first is alone, so the second publish does not add it
            // again.
            if (MiniBus.SubscriberCount(GameEvent.STATE_CHANGED) == 1)
            {
                late.Subscribe();
            }
        };
        first.Subscribe();

        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, State("LOADING"));
        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, State("PLAY"));

        // LOADING goes to first only, although late was already subscribed before that publish
        // ended.
        Assert.Equal(new[] { "first:LOADING", "first:PLAY", "late:PLAY" }, received);
    }

    /// <summary>
    /// Unlike the update listeners of Mono, the bus keeps duplicates, and an unsubscription takes
    /// away one of them.
    /// </summary>
    [Fact]
    public void SubscribedTwiceUnsubscribedOnceIsCalledOnce()
    {
        Subscriber twice = new("twice", received);
        twice.Subscribe();
        twice.Subscribe();
        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, State("PLAY"));
        twice.Unsubscribe();
        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, State("END"));
        twice.Unsubscribe();
        // One removal more than there were subscriptions, which must be harmless.
        twice.Unsubscribe();
        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, State("LOADING"));

        Assert.Equal(new[] { "twice:PLAY", "twice:PLAY", "twice:END" }, received);
    }

    [Fact]
    public void EventsAreKeptApartByNumberEvenPastTheKnownOnesAndClearDropsThemAll()
    {
        // A number beyond the named events, so storage has to grow to fit it when someone
        // subscribes.
        GameEvent far = (GameEvent)40;
        MiniBus.SubscribeToEvent(far, _ => received.Add("far"));
        MiniBus.SubscribeToEvent(GameEvent.REVIVE_USER, _ => received.Add("revive"));
        // Asking about or publishing to a number without subscribers is allowed, whether below or
        // far above the highest one in use.
        Assert.Equal(0, MiniBus.SubscriberCount((GameEvent)39));
        Assert.Equal(0, MiniBus.SubscriberCount((GameEvent)1000));
        MiniBus.PublishGameEvent((GameEvent)1000, null);
        MiniBus.PublishGameEvent(far, null);
        MiniBus.PublishGameEvent(GameEvent.REVIVE_USER, null);
        Assert.Equal(new[] { "far", "revive" }, received);
        // A negative number has no slot and is refused at subscription.
        Assert.Throws<ArgumentOutOfRangeException>(() => MiniBus.SubscribeToEvent((GameEvent)(-1), _ => { }));

        MiniBus.Clear();
        Assert.Equal(0, MiniBus.SubscriberCount(far));
        Assert.Equal(0, MiniBus.SubscriberCount(GameEvent.REVIVE_USER));
    }

    [Fact]
    public void PublishingWithoutSubscribersDoesNothing()
    {
        // Unsubscribing a delegate that was never added is ignored.
        MiniBus.UnsubscribeFromEvent(GameEvent.REVIVE_USER, _ => received.Add("never"));
        MiniBus.PublishGameEvent(GameEvent.REVIVE_USER, null);
        Subscriber gone = new("gone", received);
        // An event whose last subscriber has left must behave like one that never had any.
        gone.Subscribe();
        gone.Unsubscribe();
        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, State("PLAY"));
        Assert.Empty(received);
    }

    [Fact]
    public void AbsentPayloadReachesSubscribersAsNull()
    {
        Subscriber revive = new("revive", received);
        MiniBus.SubscribeToEvent(GameEvent.REVIVE_USER, revive.OnEvent);
        MiniBus.PublishGameEvent(GameEvent.REVIVE_USER, null);
        // A different event with a payload, to show that the subscriber hears only the one it
        // asked for.
        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, State("PLAY"));
        Assert.Equal(new[] { "revive:none" }, received);
    }

    [Fact]
    public void AFailingSubscriberEndsThePublishAndReachesThePublisher()
    {
        // Switched off between the two publishes, so the same subscriptions are tried once failing
        // and once healthy.
        bool fail = true;
        MiniBus.SubscribeToEvent(GameEvent.SEND_INGAME_MESSAGE, _ => received.Add("before"));
        MiniBus.SubscribeToEvent(GameEvent.SEND_INGAME_MESSAGE, _ =>
        {
            if (fail)
            {
                throw new InvalidOperationException("subscriber broke");
            }
        });
        MiniBus.SubscribeToEvent(GameEvent.SEND_INGAME_MESSAGE, _ => received.Add("after"));
        Dictionary<string, object> message = new() { ["message"] = "hi" };

        // The exception is not caught by the bus, so the publisher has to deal with it and later
        // subscribers miss the message.
        Assert.Throws<InvalidOperationException>(() => MiniBus.PublishGameEvent(GameEvent.SEND_INGAME_MESSAGE, message));
        fail = false;
        MiniBus.PublishGameEvent(GameEvent.SEND_INGAME_MESSAGE, message);

        // The first publish stops after "before"; the second gives "before" and "after", which
        // shows that the failure left the bus usable.
        Assert.Equal(new[] { "before", "before", "after" }, received);
    }

    [Fact]
    public void NestedPublishesDeliverInsideTheOuterOne()
    {
        MiniBus.SubscribeToEvent(GameEvent.STATE_CHANGED, _ =>
        {
            received.Add("state");
            MiniBus.PublishGameEvent(GameEvent.SEND_INGAME_BIG_MESSAGE, new Dictionary<string, object> { ["message"] = "GO" });
            received.Add("state done");
        });
        MiniBus.SubscribeToEvent(GameEvent.STATE_CHANGED, _ => received.Add("second state"));
        MiniBus.SubscribeToEvent(GameEvent.SEND_INGAME_BIG_MESSAGE, d => received.Add((string)d!["message"]));

        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, State("PLAY"));

        // The nested message is delivered in full between the two lines of the first handler, and
        // the second state handler waits until that is over.
        Assert.Equal(new[] { "state", "GO", "state done", "second state" }, received);
    }

    [Fact]
    public void AWarmPublishAllocatesNothing()
    {
        int calls = 0;
        // Made once, ahead of the measurement, so that neither the delegate nor its closure is
        // counted.
        Action<Dictionary<string, object>?> count = _ => calls++;
        MiniBus.SubscribeToEvent(GameEvent.STATE_CHANGED, count);
        MiniBus.SubscribeToEvent(GameEvent.STATE_CHANGED, count);
        Dictionary<string, object> payload = State("PLAY");
        // The warm-up publish lets one-time costs fall before the counter is read.
        MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, payload);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            MiniBus.PublishGameEvent(GameEvent.STATE_CHANGED, payload);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two subscriptions times 101 publishes, the warm-up included, give 202.
        Assert.Equal(202, calls);
    }
}
