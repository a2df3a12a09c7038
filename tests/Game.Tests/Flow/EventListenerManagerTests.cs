/*
 * Pins down the delivery rules of EventListenerManager: order, duplicates, payloads, unknown
 * events, changes made during a delivery, nesting and exceptions. Handlers are mostly Listener
 * objects that append their name to a shared call list, so the order of that list is the order of
 * delivery. The manager is static; creating a host is what empties its listeners, which is why
 * each test gets its own host before it registers anything.
 */
using System.Numerics;
using FortuneMerge.Engine;
using FortuneMerge.Game.Flow;
using FortuneMerge.Game.Flow.Core;

namespace FortuneMerge.Game.Tests.Flow;

public sealed class EventListenerManagerTests : IDisposable
{
    private readonly Host _host = HeadlessHost.Create();
    private readonly MemoryLogSink _log = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// The test framework builds a new instance for each test case, so the sink, the call list and
    /// the host are not shared between cases. The sink is added to the static Log and has to be
    /// taken out again in Dispose.
    /// </summary>
    public EventListenerManagerTests() => Log.AddLocalSink(_log);

    public void Dispose()
    {
        Log.RemoveLocalSink(_log);
        _host.Dispose();
    }

    private sealed class Listener(List<string> calls, string name)
    {
        public object? LastSender;
        public EventArgBase? LastArg;

        /// <summary>
        /// Keeps just the latest sender and argument, while the shared list gathers the names
        /// across listeners.
        /// </summary>
        public void On(object? sender, EventArgBase? arg)
        {
            LastSender = sender;
            LastArg = arg;
            calls.Add(name);
        }
    }

    [Fact]
    public void Handlers_run_in_registration_order_with_sender_and_argument_and_duplicates_count_twice()
    {
        var a = new Listener(_calls, "a");
        var b = new Listener(_calls, "b");
        EventListenerManager.Register(EGameEvet.MergeFortune, a.On);
        EventListenerManager.Register(EGameEvet.MergeFortune, b.On);
        // The same handler is registered a second time on purpose: it counts as a third entry and
        // gets its own call.
        EventListenerManager.Register(EGameEvet.MergeFortune, a.On);
        Assert.True(_log.Contains("MergeFortune 该事件的监听者数量：3"));

        var sender = new object();
        EventListenerManager.Trigger(EGameEvet.MergeFortune, sender);
        Assert.Equal(["a", "b", "a"], _calls);
        Assert.Same(sender, b.LastSender);
        Assert.Null(b.LastArg);

        // One remove takes the last equal entry: a stays registered once, before b.
        _calls.Clear();
        // Writing a.On again makes a new delegate object, but delegates with the same target and
        // method are equal, so the entry is still found. From a, b, a this leaves a, b; taking the
        // first match would leave b, a.
        EventListenerManager.Remove(EGameEvet.MergeFortune, a.On);
        EventListenerManager.Trigger(EGameEvet.MergeFortune, sender);
        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void Each_argument_kind_reaches_the_handler_with_its_payload()
    {
        var l = new Listener(_calls, "l");
        EventListenerManager.Register(EGameEvet.OfflineReward, l.On);

        // 10 to the power 40 is far beyond the range of a 64-bit integer, so the payload must
        // travel as a BigInteger.
        EventListenerManager.Trigger(EGameEvet.OfflineReward, null, new EventBigInter(BigInteger.Pow(10, 40)));
        Assert.Equal(BigInteger.Pow(10, 40), Assert.IsType<EventBigInter>(l.LastArg).Value);

        EventListenerManager.Trigger(EGameEvet.OfflineReward, null, new EventInt(7));
        Assert.Equal(7, Assert.IsType<EventInt>(l.LastArg).Value);

        EventListenerManager.Trigger(EGameEvet.OfflineReward, null, new EventBool(true));
        Assert.True(Assert.IsType<EventBool>(l.LastArg).State);

        EventListenerManager.Trigger(EGameEvet.OfflineReward, null, new EventString("x"));
        Assert.Equal("x", Assert.IsType<EventString>(l.LastArg).Value);
    }

    /// <summary>
    /// Two cases differ here: an event that was never registered is logged when triggered, while an
    /// event whose last handler was removed stays quiet.
    /// </summary>
    [Fact]
    public void Unknown_events_log_and_change_nothing_and_an_emptied_event_is_silent()
    {
        var l = new Listener(_calls, "l");
        EventListenerManager.Trigger(EGameEvet.GuideSell, null);
        Assert.True(_log.Contains("无此事件：GuideSell, 没有监听者。"));

        EventListenerManager.Remove(EGameEvet.GuideSell, l.On);
        Assert.Contains("无此事件：GuideSell", _log.Errors);
        // A failed Remove must not create an entry for the event as a side effect.
        Assert.False(EventListenerManager.Events.ContainsKey(EGameEvet.GuideSell));

        // Removing what is not there changes nothing; the count is logged as usual.
        EventListenerManager.Register(EGameEvet.GuideSell, l.On);
        // The method is the same but the target is another Listener, so the delegates are not
        // equal and l keeps its entry.
        EventListenerManager.Remove(EGameEvet.GuideSell, new Listener(_calls, "other").On);
        Assert.Single(EventListenerManager.Events[EGameEvet.GuideSell]);

        EventListenerManager.Remove(EGameEvet.GuideSell, l.On);
        // With no handlers left, the message ends right after the colon, without a 0.
        Assert.True(_log.Lines.Last().Message == "GuideSell 该事件的监听者数量：");
        // The first Trigger already logged a "没有监听者" line; without clearing, the last assertion
        // would find that one.
        _log.Clear();
        EventListenerManager.Trigger(EGameEvet.GuideSell, null);
        Assert.Empty(_calls);
        Assert.False(_log.Contains("没有监听者"));
    }

    [Fact]
    public void Changes_made_during_a_delivery_apply_from_the_next_trigger()
    {
        var late = new Listener(_calls, "late");
        var removed = new Listener(_calls, "removed");
        GameEventHandler first = null!;
        first = (_, _) =>
        {
            _calls.Add("first");
            EventListenerManager.Remove(EGameEvet.SellFortune, removed.On);
            EventListenerManager.Register(EGameEvet.SellFortune, late.On);
        };
        EventListenerManager.Register(EGameEvet.SellFortune, first);
        EventListenerManager.Register(EGameEvet.SellFortune, removed.On);

        // The delivery works on the handlers present when Trigger began: removed still runs
        // although first has just taken it out, and late has to wait.
        EventListenerManager.Trigger(EGameEvet.SellFortune, null);
        Assert.Equal(["first", "removed"], _calls);

        _calls.Clear();
        // Taken out before the second Trigger, as first would otherwise run again and register
        // late once more.
        EventListenerManager.Remove(EGameEvet.SellFortune, first);
        EventListenerManager.Trigger(EGameEvet.SellFortune, null);
        Assert.Equal(["late"], _calls);
    }

    [Fact]
    public void A_nested_trigger_delivers_at_once_and_a_throwing_handler_stops_the_rest()
    {
        EventListenerManager.Register(EGameEvet.MergeFortune, (_, _) =>
        {
            _calls.Add("merge");
            EventListenerManager.Trigger(EGameEvet.MergeNewFortune, null, new EventInt(3));
            _calls.Add("merge-end");
        });
        EventListenerManager.Register(EGameEvet.MergeNewFortune, (_, e) => _calls.Add("new " + ((EventInt)e!).Value));
        EventListenerManager.Trigger(EGameEvet.MergeFortune, null);
        // "new 3" stands between the two outer entries, which shows that the inner Trigger
        // finishes before it returns and is not queued.
        Assert.Equal(["merge", "new 3", "merge-end"], _calls);

        _calls.Clear();
        EventListenerManager.Register(EGameEvet.BuyFortune, (_, _) => throw new InvalidOperationException("boom"));
        EventListenerManager.Register(EGameEvet.BuyFortune, (_, _) => _calls.Add("after"));
        // The exception reaches the caller of Trigger, and the handler registered after the
        // throwing one is not called.
        Assert.Throws<InvalidOperationException>(() => EventListenerManager.Trigger(EGameEvet.BuyFortune, null));
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_new_run_starts_with_no_listeners()
    {
        EventListenerManager.Register(EGameEvet.ResetConnect, (_, _) => _calls.Add("old run"));
        // The listener was registered under the outer host; starting a second host drops it, so
        // handlers from an earlier run cannot fire in a later one.
        using (HeadlessHost.Create())
        {
            EventListenerManager.Trigger(EGameEvet.ResetConnect, null);
            Assert.Empty(_calls);
        }
    }
}
