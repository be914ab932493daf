namespace ZamoUI.RecyclerView.Model;

/// <summary>A header and its rows; a null or empty title is an untitled section.</summary>
public sealed class RecyclerSection
{
    public RecyclerSection(string? title, bool upperCase)
    {
        Title = title;
        UpperCase = upperCase;
    }

    public string? Title { get; set; }

    public bool UpperCase { get; set; }

    public List<RecyclerItem> Items { get; } = [];

    public void AddItem(RecyclerItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Items.Add(item);
    }
}
