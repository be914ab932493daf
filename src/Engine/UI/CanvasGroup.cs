namespace Engine.UI;

/// <summary>Fades, disables and hides from pointers everything below it.</summary>
public sealed class CanvasGroup : UIBehaviour, ICanvasRaycastFilter
{
    [SerializeField] private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below (with the groups above, unless ignored).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : _alpha;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one have no say below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Rendering.Camera? eventCamera) => BlocksRaycasts;

    /// <summary>Product of the enabled groups' alphas from the object up (stopping after a group that ignores its parents).</summary>
    public static float GroupAlpha(Transform from)
    {
        var alpha = 1f;
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup { Enabled: true } g)
                {
                    alpha *= g._alpha;
                    if (g.IgnoreParentGroups)
                    {
                        return alpha;
                    }
                }
            }
        }

        return alpha;
    }

    /// <summary>False when an enabled group at or above the object is not interactable.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup { Enabled: true } g)
                {
                    if (!g.Interactable)
                    {
                        return false;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}
