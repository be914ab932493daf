/*
 * Lets a list be set up without a subclass of its own: creation and binding each invoke a
 * callback, or do nothing while it is null. Setting a callback re-binds nothing, so set both
 * before the data is shown.
 */
namespace ZamoUI.AdaptiveView;

/// <summary>Hands creation and binding to two callbacks.</summary>
public class TinyAdaptiveViewController<TAdaptiveView, TAdaptiveItemView, TData>
    : SimpleAdaptiveViewController<TAdaptiveView, TAdaptiveItemView, TData>
    where TAdaptiveView : AdaptiveView
    where TAdaptiveItemView : AdaptiveItemView
{
    public Action<TAdaptiveItemView, int>? OnItemViewCreatedCallback { get; set; }

    public Action<TAdaptiveItemView, int>? OnBindViewCallback { get; set; }

    public override void OnItemViewCreated(TAdaptiveItemView itemView, int type) => OnItemViewCreatedCallback?.Invoke(itemView, type);

    public override void BindItemView(TAdaptiveItemView itemView, int position) => OnBindViewCallback?.Invoke(itemView, position);
}
