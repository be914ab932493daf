namespace Common.Model;

/// <summary>The kind of an inventory item.</summary>
public enum PropType
{
    None = 0,
    Diamond = 1,
}
