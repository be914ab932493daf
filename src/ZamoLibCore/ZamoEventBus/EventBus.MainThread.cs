using ZamoLog;
using ZamoUtils;

namespace ZamoEventBus;

public sealed partial class EventBus
{
    private static int _warnedNoMainThread;

    /// <summary>
    /// Hands a batch of main-thread handlers to <see cref="MainLoop.Post"/>: run at once when already on the main
    /// thread, else queued for the next frame.
    /// </summary>
    internal static Action<Action> MainThreadPost { get; set; } = DefaultMainThreadPost;

    private static void PostToMainThread(Action batch) => MainThreadPost(batch);

    private static void DefaultMainThreadPost(Action batch)
    {
        if (MainLoop.HasMainThread)
        {
            MainLoop.Post(batch);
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
