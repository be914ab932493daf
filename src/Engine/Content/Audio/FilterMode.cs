/*
 * Selects which output StateVariableFilter.Process returns; None passes the sample through
 * unfiltered.
 */
namespace Engine.Content;

public enum FilterMode
{
    None,
    LowPass,
    BandPass,
    HighPass,
}
