/*
 * Prepares one tab of a strip for layout and clicks, and tracks whether it is active. The strip
 * calls Initialize once it has placed the tab, which ends in OnInitialize; later switches arrive
 * through ChangeActiveState and OnActiveStateChanged. Both paths store the new state before
 * calling the hook, so a subclass can read IsTabActive there.
 */
using Engine;
using Engine.UI;
using ZamoLog;
using ZamoUI.BetterLayout;
using ZamoUI.UIManager;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace ZamoUI.TabLayout;

public partial class TabLayout
{
    /// <summary>One tab; subclasses draw the active and inactive states in the two hooks.</summary>
    public class Tab : UIView
    {
        public int TabIndex { get; private set; }

        public bool IsTabActive { get; private set; }

        public Action<int>? OnClickItem { get; set; }

        protected BetterLayout.View? TabView { get; private set; }

        public void Initialize(int index, bool active)
        {
            IsTabActive = active;
            TabIndex = index;
            TabView = GetComponent<BetterLayout.View>();
            if (TabView is null)
            {
                // Without a layout view the tab keeps its index and state but gets no button or
                // layout settings, and OnInitialize is not called.
                Log.E("Fail to find view");
                return;
            }

            // a clear touch target for the button
            var image = GetComponent<Image>() ?? GameObject.AddComponent<Image>();
            image.Color = image.Color with { A = 0f };
            var button = GetComponent<BetterButton>() ?? GameObject.AddComponent<BetterButton>();
            // OnClickItem is read at click time, so the strip can assign it after Initialize.
            button.SetOnClickListener(() => OnClickItem?.Invoke(TabIndex));
            var parameter = GetComponent<LinearLayoutParameter>() ?? GameObject.AddComponent<LinearLayoutParameter>();
            parameter.WidthMode = SizeMode.Intrinsic;
            // Zero base width and equal weight keep a tab's content from giving it a larger share
            // of the row.
            parameter.IntrinsicWidth = 0f;
            parameter.LayoutWeight = 1f;
            parameter.HeightMode = SizeMode.MatchParent;
            TabView.SortingOrder = index;
            OnInitialize(active);
        }

        public void ChangeActiveState(bool active)
        {
            IsTabActive = active;
            OnActiveStateChanged(active);
        }

        protected virtual void OnInitialize(bool isActive)
        {
        }

        protected virtual void OnActiveStateChanged(bool isActive)
        {
        }
    }
}
