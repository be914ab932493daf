/*
 * Keeps listeners in an array that is replaced on each change and never edited in place, so Invoke
 * can loop over the one it started with while listeners add or remove others.
 */
namespace Engine.UI;

/// <summary>Listeners taking one value; see <see cref="UIEvent"/> for the calling rules.</summary>
public class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        // Delegates compare by method and target, so an equal delegate built anew also matches; an
        // unknown one is ignored.
        var i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
