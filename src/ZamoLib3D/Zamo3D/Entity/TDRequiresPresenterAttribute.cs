namespace Zamo3D;

/// <summary>Names the presenter of a controller class; read from the concrete class only, never inherited.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class TDRequiresPresenterAttribute(Type presenterType) : Attribute
{
    public Type PresenterType { get; } = presenterType;
}
