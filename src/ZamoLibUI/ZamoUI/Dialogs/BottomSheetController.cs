/*
 * Shows a bottom sheet around content supplied by the caller. The Builder has UIHelper create the
 * controller and then hands it the config; OnStart moves the content into the view, and
 * OnDidEnable connects a tap on the mask to DismissView.
 */
using Engine;
using Engine.UI;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;

namespace ZamoUI;

/// <summary>Opens the packaged bottom sheet with a content; a tap on the mask or the back key closes it.</summary>
public sealed class BottomSheetController : PopupUIViewController<BottomSheet, IUIPresenter>
{
    public const string TemplatePath = "Prefabs/BottomSheet";

    /// <summary>
    /// Has to be set before OnStart, which reads it once; a later SetConfig does not change the
    /// content.
    /// </summary>
    private BottomSheetConfig? _bottomSheetConfig;

    public override bool IsInteractive => true;

    public void SetConfig(BottomSheetConfig config) => _bottomSheetConfig = config;

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        View.MaskView?.SetClickListener(() => DismissView(null));
    }

    protected override void OnStart()
    {
        base.OnStart();
        // With no config or no content this assigns null, which the view ignores, so the sheet
        // opens without new content.
        View.ContentView = _bottomSheetConfig?.ContentView;
    }

    public sealed class BottomSheetConfig
    {
        public RectTransform? ContentView { get; set; }
    }

    public sealed class Builder
    {
        private readonly BottomSheetConfig _bottomSheetConfig = new();

        public Builder SetContentView(RectTransform? contentView)
        {
            _bottomSheetConfig.ContentView = contentView;
            return this;
        }

        public BottomSheetController? Show(Canvas canvas)
        {
            ArgumentNullException.ThrowIfNull(canvas);
            var controller = UIHelper.Show<BottomSheetController>(canvas.Transform, TemplatePath);
            // Runs only after UIHelper.Show has returned, which is why the content is applied in
            // OnStart.
            controller?.SetConfig(_bottomSheetConfig);
            return controller;
        }
    }
}
