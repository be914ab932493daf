namespace ZamoUI.MVP;

/// <summary>Names the presenter class a presentable controller creates.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UIRequiresPresenterAttribute : Attribute
{
    public UIRequiresPresenterAttribute(Type presenterType)
    {
        PresenterType = presenterType;
    }

    public Type PresenterType { get; set; }
}
