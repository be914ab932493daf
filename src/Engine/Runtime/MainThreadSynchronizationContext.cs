using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The main thread's synchronisation context: awaits resume on the main thread inside a frame. Post from any thread
/// queues; Send on the main thread runs inline. The queue drains in the Update phase; work posted while it drains
/// runs in the next frame.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly SemaphoreSlim _arrived = new(0);

    public MainThreadSynchronizationContext(int mainThreadId)
    {
        MainThreadId = mainThreadId;
    }

    public int MainThreadId { get; }

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
        if (_arrived.CurrentCount == 0)
        {
            _arrived.Release();
        }
    }

    /// <summary>Blocks until something is queued or the time-out passes; true when work is waiting.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!_queue.IsEmpty)
        {
            return true;
        }

        _arrived.Wait(timeout);
        return !_queue.IsEmpty;
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Environment.CurrentManagedThreadId == MainThreadId)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error is not null)
        {
            throw new InvalidOperationException("Callback sent to the main thread failed", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; each item's exception is logged and the rest go on.</summary>
    internal void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
