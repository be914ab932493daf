namespace ZamoEventBus;

/// <summary>The thread a handler is called on.</summary>
public enum ThreadMode
{
    /// <summary>The main thread: inside <c>Post</c> when posted there, after the posting-thread handlers.</summary>
    Main = 0,

    /// <summary>The posting thread, inside <c>Post</c>.</summary>
    Posting = 1,

    /// <summary>A task-pool thread.</summary>
    Background = 2,
}
