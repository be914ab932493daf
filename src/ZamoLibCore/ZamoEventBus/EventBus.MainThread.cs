using ZamoLog;

namespace ZamoEventBus;

public sealed partial class EventBus
{
    private static SynchronizationContext? _mainContext;
    private static int _warnedNoContext;

    /// <summary>
    /// Hands a batch of main-thread handlers to the main thread: run at once when already there, else queued on the
    /// main thread's synchronisation context. The frame loop's dispatcher replaces it once it is up.
    /// </summary>
    internal static Action<Action> MainThreadPost { get; set; } = DefaultMainThreadPost;

    private static void CaptureMainContext()
    {
        if (Volatile.Read(ref _mainContext) is null && Engine.Application.IsMainThread
            && SynchronizationContext.Current is { } context)
        {
            Interlocked.CompareExchange(ref _mainContext, context, null);
        }
    }

    private static void PostToMainThread(Action batch) => MainThreadPost(batch);

    private static void DefaultMainThreadPost(Action batch)
    {
        if (Engine.Application.IsMainThread)
        {
            batch();
            return;
        }

        if (Volatile.Read(ref _mainContext) is { } context)
        {
            context.Post(static state => ((Action)state!).Invoke(), batch);
            return;
        }

        // nothing to queue on yet: late is better than never
        if (Interlocked.Exchange(ref _warnedNoContext, 1) == 0)
        {
            Log.W("EventBus: no main-thread context yet, main-thread handlers run on the posting thread");
        }

        batch();
    }
}
