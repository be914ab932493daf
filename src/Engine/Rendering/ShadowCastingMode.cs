/*
 * Shadow casting choices; Off is zero, hence the default value.
 */
namespace Engine.Rendering;

public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}
