using Engine.UI;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.Layout;
using ZamoUI.MVP;
using ZamoUI.PopupView;

namespace ZamoDevConsole.Pages;

/// <summary>A console page's controller over the page view, without a presenter: the back key closes the top one.</summary>
public abstract class DevPageControllerBase : PopupUIViewController<DevPage, IUIPresenter>
{
    public override bool IsInteractive => true;

    /// <summary>The canvas this page is on; pages opened from it go there.</summary>
    public Canvas DevCanvas => View.ContainerCanvas ?? ZamoUI.UIManager.UIManager.Instance.DevConsoleCanvas;

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        View.BackClicked = () => DismissView(null);
    }
}

/// <summary>The base of the console's list pages: a title and rows built from the callback's current state.</summary>
public abstract class BaseDevPageController : DevPageControllerBase
{
    public abstract string TitleText { get; }

    protected DevConsole.ICallback Callback =>
        DevConsole.Instance.Callback ?? throw new InvalidOperationException("The developer console has no callback");

    public abstract RecyclerView.ViewAdapter BuildRecyclerViewAdapter();

    /// <summary>Builds every row again so each re-reads its value.</summary>
    public void RefreshDevRecyclerAdapter()
    {
        if (View.RecyclerView is { } list)
        {
            list.Adapter = BuildRecyclerViewAdapter();
        }
    }

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        if (View.TitleBar is { } bar)
        {
            bar.TitleText = TitleText;
        }

        if (View.RecyclerView is { } list)
        {
            list.LayoutManager ??= new LinearLayoutManager(LayoutManager.ScrollOrientation.Vertical);
            list.Adapter = BuildRecyclerViewAdapter();
        }
    }

    /// <summary>Puts the text on the clipboard and says so.</summary>
    protected static void Copy(string? text)
    {
        if (Engine.EngineRuntime.Current is { } runtime)
        {
            runtime.Platform.Clipboard.Text = text ?? string.Empty;
        }

        ZamoUtils.OS.Toast("Copied");
    }
}
