/*
 * Builds the hero attribute dialog's rows and handles its closing. Show opens the dialog and calls
 * RefreshHeroAttributes, which destroys the old rows, has HeroAttributeRows.Build work out the new
 * ones and clones the template for each. _rows tracks the clones so the next refresh can remove
 * them. A change of the hero is shown by calling RefreshHeroAttributes again, which rebuilds
 * everything and does not update rows in place.
 */
using Common.Model;
using Common.UI.View;
using Engine;
using Engine.UI;
using Generated;
using ZamoUI.BetterLayout;
using ZamoUI.MVP;
using ZamoUI.UIManager;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace MainBattle.UI.Bag;

/// <summary>Every hero attribute as a titled row, in a top and a bottom group.</summary>
[UIRequiresPresenter(typeof(HeroAttributeDialogUIPresenter))]
public sealed class HeroAttributeDialogController
    : AppDialogController<HeroAttributeDialog, HeroAttributeDialogUIContract.IP>, HeroAttributeDialogUIContract.IV,
        IHeroAttributeScreen
{
    public new const string Tag = "MainBattleScene://HeroAttributeDialog";
    public const string ViewPath = RPrefabsExtension.Path_UI_HeroAttribute_HeroAttributeDialog;
    public const float AttributeRowHeight = 34f;
    public const float AttributeRowGap = 8f;

    /// <summary>
    /// Colours are given as 0 to 255 channels scaled to 0 to 1, so 169 becomes about 0.66.
    /// </summary>
    public static readonly Color TopAttributeNodeColor = new(169f / 255f, 122f / 255f, 76f / 255f, 1f);
    public static readonly Color BottomAttributeNodeColor = new(201f / 255f, 119f / 255f, 65f / 255f, 1f);

    private readonly List<BaseSimpleAttributeNodeGroup> _rows = [];
    private bool _isDismissing;

    public event Action? Closed;

    /// <summary>
    /// This is the live list, not a snapshot: the next refresh empties it and fills it again.
    /// </summary>
    public IReadOnlyList<BaseSimpleAttributeNodeGroup> Rows => _rows;

    public static HeroAttributeDialogController? Show(Transform parent, HeroModel.IReadOnly? hero)
    {
        var controller = UIHelper.Show<HeroAttributeDialogController>(parent, ViewPath, Tag);
        controller?.RefreshHeroAttributes(hero);
        return controller;
    }

    public void RefreshHeroAttributes(HeroModel.IReadOnly? hero)
    {
        for (var i = _rows.Count - 1; i >= 0; i--)
        {
            // A row may already be gone, so its object is touched only while it exists.
            if (_rows[i].Exists())
            {
                Destroy(_rows[i].GameObject);
            }
        }

        _rows.Clear();
        var template = View.AttributeNodeTemplate;
        // Checked after the old rows are removed, so a dialog lacking the template or either root
        // ends up empty with its line hidden.
        if (template is null || View.TopAttributeRoot is not { } topRoot || View.BottomAttributeRoot is not { } bottomRoot)
        {
            View.Line?.SetActive(false);
            return;
        }

        // A null hero still yields the full set of rows, with zero values.
        var (top, bottom) = HeroAttributeRows.Build(hero, View.AttributeSortSettings, EquipmentLocalizationHelper.GetHeroAttributeName);
        CreateRows(top, topRoot, template);
        // The line separates the two groups, so it shows only when both have rows.
        View.Line?.SetActive(top.Count > 0 && bottom.Count > 0);
        CreateRows(bottom, bottomRoot, template);
    }

    public void CloseView()
    {
        if (_isDismissing)
        {
            return;
        }

        // Set ahead of the event so that a Closed handler calling back into CloseView stops at the
        // check above.
        _isDismissing = true;
        Closed?.Invoke();
        DismissView(null);
    }

    public override bool OnBackPressed()
    {
        CloseView();
        return true;
    }

    public override void OnMaskClicked() => CloseView();

    protected override void OnAwake()
    {
        base.OnAwake();
        View.CloseButton?.SetOnClickListener(CloseView);
        // A template inside the dialog would show up as an extra row, so it is hidden; one that
        // lives elsewhere is left untouched.
        if (View.AttributeNodeTemplate is { } template && template.Transform.IsChildOf(Transform))
        {
            template.GameObject.SetActive(false);
        }

        // Fills the dialog with zero rows until a hero is passed in.
        RefreshHeroAttributes(null);
    }

    protected override void OnDestroy()
    {
        View.CloseButton?.SetOnClickListener(null);
        // Only forgets the rows; unlike a refresh, it does not destroy them one by one.
        _rows.Clear();
        base.OnDestroy();
    }

    private void CreateRows(List<AttributeDisplayData> rows, Transform root, BaseSimpleAttributeNodeGroup template)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var data = rows[i];
            var row = Instantiate(template, root);
            row.GameObject.Name = data.AttributeType.ToString();
            // The template may have been deactivated in OnAwake, so each copy is switched on
            // explicitly.
            row.GameObject.SetActive(true);
            if (row.GameObject.GetComponent<LinearLayoutParameter>() is { } layout)
            {
                layout.WidthMode = SizeMode.MatchParent;
                layout.HeightMode = SizeMode.Intrinsic;
                layout.IntrinsicHeight = AttributeRowHeight;
                layout.LayoutWeight = 0f;
                // Only rows with a successor carry the gap: of three rows the first two get 8 and
                // the last gets 0.
                layout.Margin = new LayoutRect(0, 0, 0, i == rows.Count - 1 ? 0 : AttributeRowGap);
            }

            row.Refresh(data.AttributeType, data.Title, data.Value);
            if (row.GameObject.GetComponent<Image>() is { } image)
            {
                // Uses the same test as Build, where anything other than Bottom counts as top, so
                // colour and list agree.
                image.Color = data.Group == HeroAttributeDialogAttributeGroup.Bottom ? BottomAttributeNodeColor : TopAttributeNodeColor;
            }

            _rows.Add(row);
        }
    }
}
