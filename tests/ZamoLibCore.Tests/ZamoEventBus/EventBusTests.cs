/*
 * Checks which handlers the event bus calls, in what order and on which thread, and how it treats
 * bad subscribers and failing handlers. Handlers write their names into the static Journal, and
 * the tests compare it with the expected sequence. The bus is a process-wide instance, so
 * subscribers go through the Register helper, which remembers them for Dispose to remove. The
 * constructor makes main-thread batches run at once; tests about threads replace that hook again
 * before they post.
 */
using Engine;
using TestSupport;
using ZamoEventBus;

namespace ZamoLibCore.Tests.ZamoEventBus;

public sealed class EventBusTests : IDisposable
{
    private readonly EventBus _bus = EventBus.Instance;
    private readonly List<object> _registered = [];
    /// <summary>
    /// Collects main-thread batches instead of running them, so that a test decides when they run.
    /// </summary>
    private readonly List<Action> _mainQueue = [];
    /// <summary>
    /// Taken before the constructor body replaces the hook, both for Dispose and for the test that
    /// needs the engine's own one.
    /// </summary>
    private readonly Action<Action> _previousPost = EventBus.MainThreadPost;

    public EventBusTests()
    {
        // The list is static and outlives the test instance, so entries of an earlier test have to
        // go first.
        Journal.Clear();
        // as on the main thread, where the batch runs at once
        EventBus.MainThreadPost = batch => batch();
    }

    internal static List<string> Journal { get; } = [];

    /// <summary>
    /// Some subscribers were already removed by their test, so removing one a second time has to be
    /// harmless.
    /// </summary>
    public void Dispose()
    {
        EventBus.MainThreadPost = _previousPost;
        foreach (var subscriber in _registered)
        {
            _bus.Unregister(subscriber);
        }
    }

    [Fact]
    public void Delivery_goes_by_the_exact_run_time_type()
    {
        var baseHandler = Register(new BaseListener("base"));
        var derivedHandler = Register(new DerivedListener("derived"));

        _bus.Post(new DerivedEvent());
        // The cast changes just the compile-time type. The object is still a DerivedEvent, so the
        // derived listener is called again and the base listener is not called for either post.
        _bus.Post((BaseEvent)new DerivedEvent());

        Assert.Equal(["derived", "derived"], Journal);
        _ = baseHandler;
        _ = derivedHandler;
    }

    [Fact]
    public void Posting_an_event_nobody_wants_does_nothing_and_logs_nothing()
    {
        using var log = new LogCapture();

        _bus.Post(new UnwantedEvent());

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Posting_handlers_run_in_registration_order_before_main_thread_handlers()
    {
        // Registered first yet expected last: the thread mode is decisive, and registration order
        // counts within one mode.
        Register(new MainListener("main"));
        Register(new PostingListener("A"));
        Register(new PostingListener("B"));

        _bus.Post(new OrderEvent());

        Assert.Equal(["A", "B", "main"], Journal);
    }

    [Fact]
    public async Task From_another_thread_the_main_thread_handlers_run_later_as_one_batch()
    {
        EventBus.MainThreadPost = _mainQueue.Add;
        Register(new MainListener("main1"));
        Register(new PostingListener("posting"));
        Register(new MainListener("main2"));

        // The bus must see a thread other than the main one; otherwise the main handlers would not
        // be deferred.
        await Task.Run(() => _bus.Post(new OrderEvent()));

        Assert.Equal(["posting"], Journal);
        // Two main handlers but one queue entry, so they run together and in registration order
        // once the batch is called.
        var batch = Assert.Single(_mainQueue);
        batch();
        Assert.Equal(["posting", "main1", "main2"], Journal);
    }

    [Fact]
    public void On_the_engine_main_handlers_posted_from_another_thread_run_on_the_main_thread_next_frame()
    {
        // The constructor put a direct call in place of the engine's hook, and this test needs the
        // real one.
        EventBus.MainThreadPost = _previousPost;
        using var host = new Engine.Hosting.HeadlessHost();
        var listener = Register(new ThreadRecorder());
        var poster = new Thread(() => _bus.Post(new OrderEvent()));
        poster.Start();
        // After the join the post is over, so an empty list really means that the handler was put
        // off and not merely that it is late.
        poster.Join();

        Assert.Empty(listener.Threads);
        host.Step();

        Assert.Equal([Environment.CurrentManagedThreadId], listener.Threads);
    }

    [Fact]
    public void A_handler_that_unregisters_a_later_subscriber_does_not_stop_this_delivery_to_it()
    {
        var victim = new PostingListener("victim");
        // Must be registered before the victim, so that the removal happens while the victim's
        // turn is still to come.
        Register(new Unregisterer(_bus, victim));
        Register(victim);

        _bus.Post(new OrderEvent());
        _bus.Post(new OrderEvent());

        // The first post still reaches the victim, since a running delivery keeps the subscribers
        // it began with. The second reaches just the unregisterer, which makes three entries.
        Assert.Equal(["unregistered victim", "victim", "unregistered victim"], Journal);
    }

    [Fact]
    public void Two_handlers_of_one_event_in_one_class_both_run_in_method_order()
    {
        Register(new TwoHandlers());

        _bus.Post(new OrderEvent());

        Assert.Equal(["first", "second"], Journal);
    }

    [Fact]
    public void Inherited_and_static_handlers_count_and_a_mark_on_an_overridden_method_does_not()
    {
        // OrderEvent finds the static handler alone, because the override carries no mark;
        // DerivedEvent then finds the inherited one.
        Register(new InheritingListener());

        _bus.Post(new OrderEvent());
        _bus.Post(new DerivedEvent());

        Assert.Equal(["static", "inherited"], Journal);
    }

    [Fact]
    public void Counters_drop_an_event_type_with_its_last_subscriber_and_sort_by_count()
    {
        // Counted as differences, because the shared bus may hold other subscriptions already.
        var before = _bus.RegisteredEventCount;
        var methodsBefore = _bus.RegisteredMethodCount;
        Register(new CountA());
        Register(new CountA());
        Register(new CountA());
        Register(new CountB());
        var c1 = Register(new CountC());
        var c2 = Register(new CountC());

        Assert.Equal(before + 3, _bus.RegisteredEventCount);
        Assert.Equal(methodsBefore + 6, _bus.RegisteredMethodCount);
        // Sorted by falling count: three for A, two for C, one for B. Registration order would
        // have given 3, 1, 2.
        Assert.Equal([3, 2, 1], Mine(_bus.GetRegisteredEvents()).Select(e => e.SubscriberCount));

        _bus.Unregister(c1);
        _bus.Unregister(c2);

        // Both subscribers of C are gone, so its type is dropped and A and B remain, hence two
        // above the start.
        Assert.Equal(before + 2, _bus.RegisteredEventCount);
        Assert.DoesNotContain(_bus.GetRegisteredEvents(), e => e.Event == typeof(CountEventC));
    }

    [Fact]
    public void Registering_twice_warns_and_changes_nothing()
    {
        var listener = Register(new PostingListener("once"));
        using var log = new LogCapture();

        // Goes straight to the bus, since the helper would list the subscriber twice for clean-up.
        // One journal entry afterwards shows that no second handler was added.
        _bus.Register(listener);
        _bus.Post(new OrderEvent());

        Assert.Equal(["once"], Journal);
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Text.StartsWith(
            "Subscriber already registered, subscriber: " + typeof(PostingListener), StringComparison.Ordinal));
    }

    [Fact]
    public void A_class_without_handlers_is_refused_with_an_error()
    {
        var before = _bus.RegisteredMethodCount;
        using var log = new LogCapture();

        // A refused subscriber leaves nothing to remove, so the helper is not needed.
        _bus.Register(new NoHandlers());

        Assert.Equal(before, _bus.RegisteredMethodCount);
        Assert.Contains(log.Errors, e => e.StartsWith("No event method in subscriber: " + typeof(NoHandlers),
            StringComparison.Ordinal));
    }

    [Fact]
    public void A_handler_without_exactly_one_parameter_fails_registration_and_leaves_the_bus_usable()
    {
        var bad = new BadHandler();

        var error = Assert.Throws<ArgumentException>(() => _bus.Register(bad));

        Assert.Equal("Subscribe method should have and only have 1 parameter", error.Message);
        Register(new PostingListener("still works"));
        _bus.Post(new OrderEvent());
        Assert.Equal(["still works"], Journal);
        // BadHandler also has a valid handler for this event. Its absence shows that a failed
        // registration leaves no part of itself behind.
        Assert.DoesNotContain(_bus.GetRegisteredEvents(), e => e.Event == typeof(UnwantedEvent));
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        // Registered before the listener that must still run, so the exception comes while a
        // handler is left to call.
        Register(new Thrower());
        Register(new PostingListener("after"));
        using var log = new LogCapture();

        _bus.Post(new OrderEvent());

        Assert.Equal(["after"], Journal);
        var line = Assert.Single(log.Errors);
        // The log line must name the class, the method and the event, so that a failing handler
        // can be found from the log alone.
        Assert.StartsWith("Exception in event subscriber: " + typeof(Thrower).FullName + "."
            + nameof(Thrower.OnOrder) + ", event: " + typeof(OrderEvent).FullName, line, StringComparison.Ordinal);
        Assert.Contains("island sank", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Background_handlers_run_on_the_task_pool()
    {
        var listener = Register(new BackgroundListener());

        _bus.Post(new OrderEvent());

        Assert.True(await listener.Ran.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// Remembers the subscriber after the bus has accepted it, so one whose registration throws is
    /// not passed to Unregister later.
    /// </summary>
    private T Register<T>(T subscriber)
        where T : class
    {
        _bus.Register(subscriber);
        _registered.Add(subscriber);
        return subscriber;
    }

    /// <summary>
    /// Drops events of other subscribers but keeps the order, so the sorting of the bus can still
    /// be checked.
    /// </summary>
    private static IEnumerable<RegisteredEventInfo> Mine(List<RegisteredEventInfo> all) =>
        all.Where(e => e.Event == typeof(CountEventA) || e.Event == typeof(CountEventB) || e.Event == typeof(CountEventC));

    public class BaseEvent;

    public sealed class DerivedEvent : BaseEvent;

    public sealed class OrderEvent;

    /// <summary>
    /// No subscriber for this type ever gets registered: the one class that handles it is refused
    /// because of its other method.
    /// </summary>
    public sealed class UnwantedEvent;

    public sealed class CountEventA;

    public sealed class CountEventB;

    public sealed class CountEventC;

    public sealed class BaseListener(string name)
    {
        [SubscribeEvent(ThreadMode.Posting)]
        public void On(BaseEvent e) => Journal.Add(name);
    }

    public sealed class DerivedListener(string name)
    {
        [SubscribeEvent(ThreadMode.Posting)]
        public void On(DerivedEvent e) => Journal.Add(name);
    }

    public sealed class PostingListener(string name)
    {
        public string Name => name;

        [SubscribeEvent(ThreadMode.Posting)]
        public void On(OrderEvent e) => Journal.Add(name);
    }

    public sealed class MainListener(string name)
    {
        /// <summary>
        /// Without an argument the mark means the main thread, which is why these handlers end up
        /// in the batch.
        /// </summary>
        [SubscribeEvent]
        public void On(OrderEvent e) => Journal.Add(name);
    }

    public sealed class ThreadRecorder
    {
        public List<int> Threads { get; } = [];

        [SubscribeEvent(ThreadMode.Main)]
        public void On(OrderEvent e) => Threads.Add(Environment.CurrentManagedThreadId);
    }

    public sealed class Unregisterer(EventBus bus, PostingListener victim)
    {
        [SubscribeEvent(ThreadMode.Posting)]
        public void On(OrderEvent e)
        {
            // Removes the victim before writing its own entry, so a later "victim" entry must come
            // from the delivery already under way.
            bus.Unregister(victim);
            Journal.Add("unregistered " + victim.Name);
        }
    }

    /// <summary>
    /// The test expects the order of declaration, so these two methods must not be swapped.
    /// </summary>
    public sealed class TwoHandlers
    {
        [SubscribeEvent(ThreadMode.Posting)]
        public void First(OrderEvent e) => Journal.Add("first");

        [SubscribeEvent(ThreadMode.Posting)]
        public void Second(OrderEvent e) => Journal.Add("second");
    }

    /// <summary>
    /// Covers three cases for a derived class: a marked method that is overridden without a mark, a
    /// marked one that is inherited, and a marked static one.
    /// </summary>
    public class ListenerBase
    {
        [SubscribeEvent(ThreadMode.Posting)]
        public virtual void OnOrder(OrderEvent e) => Journal.Add("base override target");

        [SubscribeEvent(ThreadMode.Posting)]
        public void OnDerived(DerivedEvent e) => Journal.Add("inherited");

        [SubscribeEvent(ThreadMode.Posting)]
        public static void OnOrderStatic(OrderEvent e) => Journal.Add("static");
    }

    public sealed class InheritingListener : ListenerBase
    {
        // no mark here: the base's mark does not make this a handler
        public override void OnOrder(OrderEvent e) => Journal.Add("override");
    }

    public sealed class CountA
    {
        [SubscribeEvent(ThreadMode.Posting)]
        public void On(CountEventA e)
        {
        }
    }

    public sealed class CountB
    {
        [SubscribeEvent(ThreadMode.Posting)]
        public void On(CountEventB e)
        {
        }
    }

    public sealed class CountC
    {
        [SubscribeEvent(ThreadMode.Posting)]
        public void On(CountEventC e)
        {
        }
    }

    /// <summary>
    /// The signature would fit; the missing mark alone keeps this from being a handler.
    /// </summary>
    public sealed class NoHandlers
    {
        public void On(OrderEvent e) => Journal.Add("never");
    }

    /// <summary>
    /// The valid method stands beside the faulty one so that the test can tell whether a failed
    /// registration was partly carried out.
    /// </summary>
    public sealed class BadHandler
    {
        [SubscribeEvent(ThreadMode.Posting)]
        public void On(UnwantedEvent e) => Journal.Add("never");

        [SubscribeEvent(ThreadMode.Posting)]
        public void OnTwo(OrderEvent e, int extra) => Journal.Add("never");
    }

    public sealed class Thrower
    {
        [SubscribeEvent(ThreadMode.Posting)]
        public void OnOrder(OrderEvent e) => throw new InvalidOperationException("island sank");
    }

    public sealed class BackgroundListener
    {
        /// <summary>
        /// Taken when the listener is created, which the test does on the thread that later posts.
        /// </summary>
        private readonly int _postingThread = Environment.CurrentManagedThreadId;

        public TaskCompletionSource<bool> Ran { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Being on a pool thread is not enough, as the test itself may run on one, so the thread
        /// must also differ from the posting one.
        /// </summary>
        [SubscribeEvent(ThreadMode.Background)]
        public void On(OrderEvent e) =>
            Ran.TrySetResult(Thread.CurrentThread.IsThreadPoolThread && Environment.CurrentManagedThreadId != _postingThread);
    }
}
