namespace ZamoUI.RecyclerView.Model;

/// <summary>A row model; its section owns it.</summary>
public class RecyclerItem
{
    public RecyclerItem(string? title)
    {
        Title = title;
    }

    public string? Title { get; set; }
}
