namespace Engine.UI;

internal static class UIUtility
{
    /// <summary>The component's rectangle, turning its plain transform into one when needed.</summary>
    public static RectTransform RectOf(Component c) =>
        c.Transform as RectTransform ?? c.GameObject.AddComponent<RectTransform>();

    public static Canvas? CanvasOn(GameObject go)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Canvas { Enabled: true, IsDestroyed: false } c)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The nearest enabled canvas at or above the transform.</summary>
    public static Canvas? CanvasAbove(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            var c = CanvasOn(p.GameObject);
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public static bool IsOn(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;
}
