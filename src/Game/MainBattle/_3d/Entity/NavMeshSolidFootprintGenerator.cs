/*
 * Carries the settings in public fields and exposes them through get-only properties of the same
 * names. The properties pass their field straight through, except SourceRoot, which falls back to
 * this object's own transform. Limits are applied in OnValidate alone, so a number written to a
 * field from code stays unclamped until that method runs.
 */
using Engine;
using Engine.Navigation;
using Engine.Rendering;

namespace MainBattle._3d.Entity;

/// <summary>
/// Settings of the offline generator of the battle scene's navigation footprint, and what it generated. The game
/// only carries them; nothing is generated at run time.
/// </summary>
public sealed class NavMeshSolidFootprintGenerator : ScriptBehaviour
{
    public Transform? sourceRoot;
    public NavSurface? targetSurface;
    /// <summary>
    /// A mask of -1 has all 32 bits set, so no layer is left out by default.
    /// </summary>
    public LayerMask sourceLayers = new(-1);
    public bool includeInactive = true;
    public Transform? groundRoot;
    public float obstacleSliceHeight = 0.25f;
    public float groundContactTolerance = 0.03f;
    public float cellSize = 0.05f;
    public float groundPlaneY;
    public float slabThickness = 0.2f;
    public bool fillEnclosedHoles = true;
    public int maxRasterCells = 8_000_000;
    public int area = 1;
    public bool autoRegenerate = true;
    public bool autoUpdateNavMesh = true;
    public GameObject? generatedProxy;
    public Mesh? generatedMesh;
    public string? sourceHash;
    public string? generatorId;

    /// <summary>
    /// Reads as non-null even when the field is empty, unlike GroundRoot and TargetSurface, whose
    /// callers must handle null.
    /// </summary>
    public Transform SourceRoot => sourceRoot ?? Transform;

    public NavSurface? TargetSurface => targetSurface;

    public LayerMask SourceLayers => sourceLayers;

    public bool IncludeInactive => includeInactive;

    public Transform? GroundRoot => groundRoot;

    public float ObstacleSliceHeight => obstacleSliceHeight;

    public float GroundContactTolerance => groundContactTolerance;

    public float CellSize => cellSize;

    public float GroundPlaneY => groundPlaneY;

    public float SlabThickness => slabThickness;

    public bool FillEnclosedHoles => fillEnclosedHoles;

    public int MaxRasterCells => maxRasterCells;

    public int Area => area;

    public bool AutoRegenerate => autoRegenerate;

    public bool AutoUpdateNavMesh => autoUpdateNavMesh;

    public GameObject? GeneratedProxy => generatedProxy;

    public Mesh? GeneratedMesh => generatedMesh;

    public string? SourceHash => sourceHash;

    public string? GeneratorId => generatorId;

    /// <summary>Clamps the settings after an edit.</summary>
    public void OnValidate()
    {
        // Keeps the size strictly positive: an edit to 0 or -1 becomes 0.005.
        cellSize = MathF.Max(cellSize, 0.005f);
        obstacleSliceHeight = MathF.Max(obstacleSliceHeight, 0.01f);
        // Zero is a legal tolerance, so the floor here is 0 and not a small positive number.
        groundContactTolerance = MathF.Max(groundContactTolerance, 0f);
        maxRasterCells = Math.Max(maxRasterCells, 1024);
        // Both ends are allowed: 40 becomes 31 and -1 becomes 0.
        area = Math.Clamp(area, 0, 31);
        slabThickness = MathF.Max(slabThickness, 0.01f);
    }
}
