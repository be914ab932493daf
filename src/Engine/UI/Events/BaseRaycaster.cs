using Engine.Rendering;

namespace Engine.UI;

/// <summary>Finds what a pointer hits for the event system; every enabled raycaster is asked.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    private static readonly List<BaseRaycaster> Registered = [];

    static BaseRaycaster() => EngineRuntime.StateReset += Registered.Clear;

    public static IReadOnlyList<BaseRaycaster> All => Registered;

    /// <summary>The camera the screen points are read through: none for overlays.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Adds the hits at the pointer's position to <paramref name="results"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected override void OnEnable()
    {
        if (!Registered.Contains(this))
        {
            Registered.Add(this);
        }
    }

    protected override void OnDisable() => Registered.Remove(this);
}
