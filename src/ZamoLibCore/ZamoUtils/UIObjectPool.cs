using System.Numerics;
using Engine;
using Engine.UI;

namespace ZamoUtils;

/// <summary>
/// Named sub-pools of parked UI item views, without a size limit. Recycler lists and adaptive views each keep a
/// sub-pool of their own here. Its object is an overlay canvas of its own, scaled like the game's screens, so item
/// views parked under it keep a canvas above them.
/// </summary>
public sealed class UIObjectPool : MonoSingleton<UIObjectPool>
{
    private readonly SubPoolTable<SubPool> _subPools = new(static (name, holder, _) => new SubPool(name, holder));

    /// <summary>The size the game's screens are laid out for; the canvas grows so it is never smaller.</summary>
    public static readonly Vector2 ReferenceResolution = new(392f, 825f);

    public SubPool GetSubPool(string name) => _subPools.GetOrAdd(name, Transform, int.MaxValue);

    protected override void OnEnable()
    {
        var canvas = GameObject.GetOrAddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        GameObject.GetOrAddComponent<GraphicRaycaster>();
        var scaler = GameObject.GetOrAddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
    }

    public void DestroySubPool(SubPool subPool) => _subPools.Destroy(subPool);

    public sealed class SubPool : ObjectSubPool
    {
        internal SubPool(string name, GameObject adhereObject)
            : base(name, adhereObject, int.MaxValue)
        {
        }
    }
}
