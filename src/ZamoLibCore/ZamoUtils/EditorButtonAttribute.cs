namespace ZamoUtils;

/// <summary>Labels a method as a button in an editor; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class EditorButtonAttribute : Attribute
{
    public EditorButtonAttribute()
    {
    }

    public EditorButtonAttribute(string buttonName)
    {
        ButtonName = buttonName;
    }

    /// <summary>The button's text; none means the method's name.</summary>
    public string? ButtonName { get; set; }
}
