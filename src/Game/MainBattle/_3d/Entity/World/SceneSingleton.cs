using Engine;

namespace MainBattle._3d.Entity.World;

/// <summary>Finds the one instance of a scene component: the first active one of the loaded scenes, else the first.</summary>
internal static class SceneSingleton
{
    public static T? Find<T>() where T : Behaviour
    {
        T? first = null;
        foreach (var candidate in EngineObject.FindObjectsByType<T>(FindObjectsInactive.Include))
        {
            if (!candidate.Exists())
            {
                continue;
            }

            if (candidate.GameObject.ActiveInHierarchy)
            {
                return candidate;
            }

            first ??= candidate;
        }

        return first;
    }
}
