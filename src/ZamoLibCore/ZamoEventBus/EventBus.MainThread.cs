using ZamoLog;

namespace ZamoEventBus;

public sealed partial class EventBus
{
    private static int _warnedNoMainThread;

    /// <summary>
    /// Hands a batch of main-thread handlers to the main thread: run at once when already there, else queued on the
    /// engine's main-thread context for the next frame.
    /// </summary>
    internal static Action<Action> MainThreadPost { get; set; } = DefaultMainThreadPost;

    private static void PostToMainThread(Action batch) => MainThreadPost(batch);

    private static void DefaultMainThreadPost(Action batch)
    {
        if (Engine.Application.IsMainThread)
        {
            batch();
            return;
        }

        if (Engine.EngineRuntime.Current is { IsShutDown: false } runtime)
        {
            runtime.SynchronizationContext.Post(static state => ((Action)state!).Invoke(), batch);
            return;
        }

        // no frame loop to queue on (the engine is down): late is better than never
        if (Interlocked.Exchange(ref _warnedNoMainThread, 1) == 0)
        {
            Log.W("EventBus: no main thread running, main-thread handlers run on the posting thread");
        }

        batch();
    }
}
