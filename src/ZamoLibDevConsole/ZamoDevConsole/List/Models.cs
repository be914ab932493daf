namespace ZamoDevConsole.Lists;

/// <summary>A row named by its section and its place there.</summary>
public sealed class SectionedItemIndex
{
    public SectionedItemIndex(int section, int item)
    {
        Section = section;
        Item = item;
    }

    public int Section { get; }

    public int Item { get; }
}

/// <summary>The base of a console row: its title.</summary>
public abstract class RecyclerItem
{
    protected RecyclerItem(string? title) => Title = title;

    public string? Title { get; set; }
}

/// <summary>A row with a value text that may do something when tapped.</summary>
public sealed class RecyclerItemOperation : RecyclerItem
{
    public RecyclerItemOperation(string? title, string? value, Action<int, SectionedItemIndex>? click)
        : base(title)
    {
        Value = value;
        Click = click;
    }

    public string? Value { get; set; }

    public Action<int, SectionedItemIndex>? Click { get; set; }
}

/// <summary>An on/off row; the state is stored before the post-toggle action hears it.</summary>
public sealed class RecyclerItemToggle : RecyclerItem
{
    public RecyclerItemToggle(string? title, bool isOn, Func<int, SectionedItemIndex, bool, bool>? preToggle,
        Action<int, SectionedItemIndex, bool>? postToggle)
        : base(title)
    {
        IsOn = isOn;
        PreToggle = preToggle;
        PostToggle = postToggle;
    }

    public bool IsOn { get; set; }

    public Func<int, SectionedItemIndex, bool, bool>? PreToggle { get; set; }

    public Action<int, SectionedItemIndex, bool>? PostToggle { get; set; }
}

/// <summary>A header (none when the title is null) and its rows.</summary>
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
}

/// <summary>One item per line, top to bottom; the only layout the console uses.</summary>
public sealed class LinearLayoutManager
{
    public const int Vertical = 1;

    public LinearLayoutManager(int orientation) => Orientation = orientation;

    public int Orientation { get; }
}
