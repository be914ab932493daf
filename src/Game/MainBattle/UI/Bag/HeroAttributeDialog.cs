/*
 * Holds the attribute dialog's template parts and declares the view and presenter types its
 * controller needs. HeroAttributeDialogController copies the row template under the top and bottom
 * roots, and passes the sort settings to HeroAttributeRows.Build. The contracts and the presenter
 * are empty and serve only to satisfy the controller's base type and attribute.
 */
using Common.UI.View;
using Engine;
using ZamoUI;

namespace MainBattle.UI.Bag;

/// <summary>The hero attribute dialog's parts and its per-attribute sort settings, wired in its template.</summary>
public sealed class HeroAttributeDialog : AppDialog
{
    [SerializeField] private Transform? topAttributeRoot;
    [SerializeField] private Transform? bottomAttributeRoot;
    [SerializeField] private GameObject? line;
    /// <summary>
    /// Pattern for the rows; the controller clones it and never fills the template itself.
    /// </summary>
    [SerializeField] private BaseSimpleAttributeNodeGroup? attributeNodeTemplate;
    [SerializeField] private BetterButton? closeButton;
    [SerializeField] private HeroAttributeDialogSortSetting[] attributeSortSettings = [];

    public Transform? TopAttributeRoot { get => topAttributeRoot; set => topAttributeRoot = value; }

    public Transform? BottomAttributeRoot { get => bottomAttributeRoot; set => bottomAttributeRoot = value; }

    public GameObject? Line { get => line; set => line = value; }

    public BaseSimpleAttributeNodeGroup? AttributeNodeTemplate { get => attributeNodeTemplate; set => attributeNodeTemplate = value; }

    public BetterButton? CloseButton { get => closeButton; set => closeButton = value; }

    public IReadOnlyList<HeroAttributeDialogSortSetting> AttributeSortSettings => attributeSortSettings;

    /// <summary>
    /// Null becomes an empty array, which leaves each attribute with its default group and order.
    /// </summary>
    public HeroAttributeDialogSortSetting[] SortSettings { set => attributeSortSettings = value ?? []; }
}

/// <summary>The attribute dialog's contracts; all its behaviour lives in the controller.</summary>
public static class HeroAttributeDialogUIContract
{
    public interface IV : ZamoUI.MVP.IUIViewWithPresenter;

    public interface IP : ZamoUI.MVP.IUIPresenter;
}

public sealed class HeroAttributeDialogUIPresenter : ZamoUI.MVP.UIBasePresenter<HeroAttributeDialogUIContract.IV>,
    HeroAttributeDialogUIContract.IP;
