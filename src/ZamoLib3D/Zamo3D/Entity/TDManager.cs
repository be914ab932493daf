using ZamoLog;
using ZamoUtils;

namespace Zamo3D;

/// <summary>The scene-wide registry of controllers that ask for it, indexed by tag.</summary>
public sealed class TDManager : MonoSingleton<TDManager>
{
    private readonly List<ITDEntityController> _controllers = [];
    private readonly Dictionary<string, ITDEntityController> _tags = new(StringComparer.Ordinal);

    public int RegisteredTDEntityControllers => _controllers.Count;

    public void Register(ITDEntityController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controllers.Add(controller);
        RegisterTag(controller);
    }

    /// <summary>Maps the controller's tag to it; the last one registered under a tag wins.</summary>
    public void RegisterTag(ITDEntityController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var tag = controller.TDTag;
        if (string.IsNullOrEmpty(tag))
        {
            return;
        }

        if (_tags.ContainsKey(tag))
        {
            Log.W("Duplicated TDTag: " + tag);
        }

        _tags[tag] = controller;
    }

    /// <summary>
    /// Removes the tag's entry only when it names this controller: after a duplicate, the earlier controller
    /// leaving must not unmap the live one.
    /// </summary>
    public void UnregisterTag(ITDEntityController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var tag = controller.TDTag;
        if (string.IsNullOrEmpty(tag))
        {
            return;
        }

        if (_tags.TryGetValue(tag, out var mapped) && ReferenceEquals(mapped, controller))
        {
            _tags.Remove(tag);
        }
    }

    public void Unregister(ITDEntityController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        UnregisterTag(controller);
        _controllers.Remove(controller);
    }

    public T? GetTDEntityControllerByTag<T>(string tag) where T : class, ITDEntityController
    {
        ArgumentNullException.ThrowIfNull(tag);
        return _tags.TryGetValue(tag, out var controller) ? controller as T : null;
    }
}
