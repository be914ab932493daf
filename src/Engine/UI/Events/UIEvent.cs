namespace Engine.UI;

/// <summary>
/// Listeners added at run time, called in the order added. A listener that throws is logged and the rest still
/// run; listeners added or removed while the event is being raised take effect the next time.
/// </summary>
public class UIEvent
{
    private Action[] _listeners = [];

    // the array of a sole listener that left: a button switched off and on again (a recycled list row) reuses it
    private Action[]? _spare;

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_listeners.Length == 0 && _spare is { } spare)
        {
            _spare = null;
            spare[0] = listener;
            _listeners = spare;
            return;
        }

        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last-added copy of the listener.</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0)
        {
            return;
        }

        if (_listeners.Length == 1)
        {
            _spare = _listeners;
            _listeners = [];
            return;
        }

        _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
