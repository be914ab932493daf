namespace Engine.Text;

/// <summary>Whether a font asset's glyphs are fixed or rendered into its atlas when a text first needs them.</summary>
public enum AtlasPopulationMode
{
    Static,
    Dynamic,
}
