namespace Engine;

/// <summary>
/// Raises an event handler by handler: one that throws is logged and the ones after it still run, so a single
/// broken listener cannot leave other subsystems without the news.
/// </summary>
internal static class Handlers
{
    public static void Raise(Action? handlers)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(arg);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(arg1, arg2);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
