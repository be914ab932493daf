using Engine;
using ZamoLog;

namespace Zamo3D;

public static class TDHelper
{
    /// <summary>
    /// Instantiates the packaged template under the parent, adds a new <typeparamref name="T"/> to it and sets its
    /// tag when one is given. A path that names no template gives null with an error line.
    /// </summary>
    public static T? Show<T>(GameObject parent, string path, string? tag) where T : Component, ITDEntityController
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(path);
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.E("TDHelper.Show: no template at " + path);
            return null;
        }

        var instance = EngineObject.Instantiate(template, parent.Transform);
        var controller = instance.AddComponent<T>();
        if (!string.IsNullOrEmpty(tag))
        {
            controller.TDTag = tag;
        }

        return controller;
    }
}
