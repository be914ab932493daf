namespace Engine.Rendering;

/// <summary>How a shader's output combines with what is already drawn.</summary>
public enum ShaderBlend
{
    Opaque,
    Alpha,
    Additive,
}
