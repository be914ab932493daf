/*
 * Shows a section's title, in capitals if asked, and switches the title area with it. SetTitleText
 * prepares the text and ends in the TitleText setter, so both ways of setting a title keep the
 * area right. The cache of capitals is static and so shared by the headers.
 */
using Engine;
using ZamoUI.RecyclerView.Model;

namespace ZamoUI.RecyclerView.View;

/// <summary>A section's header row; its title area hides for an untitled section.</summary>
public class SectionHeaderRecyclerItemView : CommonRecyclerItemView
{
    private const int MaxCachedTitles = 256;

    // headers are bound again and again while a list scrolls: each title is upper-cased once
    private static readonly Dictionary<string, string> UpperTitles = new(StringComparer.Ordinal);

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
        TitleText = string.IsNullOrEmpty(text) ? null : upperCase ? Upper(text) : text;

    private static string Upper(string text)
    {
        if (UpperTitles.TryGetValue(text, out var upper))
        {
            return upper;
        }

        // Keeps the cache bounded: with 256 titles held, the next new one empties it and becomes
        // its only entry.
        if (UpperTitles.Count >= MaxCachedTitles)
        {
            UpperTitles.Clear();
        }

        // The invariant culture gives the same capitals whatever the device language; "i" becomes
        // "I" under Turkish settings too.
        upper = text.ToUpperInvariant();
        UpperTitles[text] = upper;
        return upper;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        TitleTextColor = UIConfig.Config.ContentTextColor;
    }
}
