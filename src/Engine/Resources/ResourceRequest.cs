namespace Engine;

/// <summary>An asynchronous resource load; <see cref="Asset"/> is set when it is done (null when nothing was found).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path, Type type)
    {
        Path = path;
        Type = type;
    }

    internal string Path { get; }

    internal Type Type { get; }

    public object? Asset { get; internal set; }
}
