namespace Engine;

/// <summary>A background operation (scene load, resource load) a routine can yield or code can poll.</summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    /// <summary>0..1; scene loads hold at 0.9 until activated.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>Scene loads only: when false the load stops at 0.9 until set back to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public int Priority { get; set; }

    /// <summary>Raised once when done; handlers added after that run at once.</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
                return;
            }

            _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }

        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        // one handler that throws must not leave the others (awaiting tasks) waiting forever
        Handlers.Raise(handlers, this);
    }
}
