using Engine;
using ZamoUI.RecyclerView.Model;

namespace ZamoUI.RecyclerView.View;

/// <summary>A section's header row; its title area hides for an untitled section.</summary>
public class SectionHeaderRecyclerItemView : CommonRecyclerItemView
{
    [SerializeField] private GameObject? titleArea;

    public GameObject? TitleArea
    {
        get => titleArea;
        set => titleArea = value;
    }

    public SectionedItemIndex? ItemIndex { get; set; }

    public override string? TitleText
    {
        set
        {
            base.TitleText = value;
            if (titleArea.Exists())
            {
                titleArea.SetActive(!string.IsNullOrEmpty(value));
            }
        }
    }

    public void SetTitleText(string? text, bool upperCase) =>
        TitleText = string.IsNullOrEmpty(text) ? null : upperCase ? text.ToUpperInvariant() : text;

    protected override void OnEnable()
    {
        base.OnEnable();
        TitleTextColor = UIConfig.Config.ContentTextColor;
    }
}
