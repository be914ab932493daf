/*
 * Regenerates one tube mesh from node poses and public settings, and holds the lists and caches
 * that make this cheap enough to repeat. The enable, validate and late-update hooks and the
 * setters lead to Rebuild, which derives four Bézier points, lays out rings shared by the strands,
 * emits strand after strand into the reused lists and ends in Upload. Positions and normals are
 * refilled on each drawn pass, while UVs, colours and triangles stay as long as a key and a vertex
 * count match the last full upload. The steps of Rebuild depend on their order, since later ones
 * read what earlier ones cached.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A tentacle drawn as a bundle of thin strands spiralling around a cubic Bézier path from a root node to an end
/// point, blooming at the tip, sinking into the body at the root, optionally winding around a held weapon's handle.
/// The mesh is rebuilt after every frame from the nodes as they stand then; nothing in the game calls it, the
/// template wires its nodes and settings.
/// </summary>
public sealed partial class SpiralRootTentacle : ScriptBehaviour
{
    /// <summary>
    /// Doubles as a mark of ownership: EnsureMesh adopts a mesh of this name found in the holder
    /// and replaces one of another name.
    /// </summary>
    public const string GeneratedMeshName = "Generated Spiral Root Tentacle";
    private const float RootSurfaceHug = 0.72f;
    private const float RootSurfaceDepth = 0.07f;
    private const float RootSurfaceDepthVariation = 0.65f;
    private const float MiddleControlSmoothSharpness = 34f;
    private const float MiddleControlMaxTangentPull = 0.65f;
    private const int BodyColliderSampleStride = 2;

    // --- path ends and handles
    public Transform? startPoint;
    public Transform? endTarget;
    public Vector3 localEndPosition = new(0f, 1.6f, 4.5f);
    public Vector3 startDirectionLocal = new(0f, 1f, 0f);
    public Vector3 endDirectionLocal = new(0f, -1f, 0f);
    public float startTangentLength = 0.45f;
    public float endTangentLength = 0.35f;
    public Transform? middleControlPoint;
    public float middleControlStrength = 1f;
    public float middleControlT = 0.5f;
    public float middleControlWidth = 0.35f;

    // --- body avoidance
    public bool avoidBodyIntersection = true;
    public float bodyExitDistance = 0.9f;
    public float bodyAvoidanceDistance = 2.8f;
    public float bodyAvoidanceStrength = 0.85f;
    public List<Collider>? bodyAvoidanceColliders;
    public float bodyColliderClearance = 0.08f;
    public float bodyColliderInfluenceWidth = 0.35f;
    public float bodyColliderPushStrength = 0.65f;
    public float bodyColliderSmoothing = 0.45f;
    public int bodyColliderSmoothingIterations = 2;
    public float bodyColliderProbeDistance = 2.5f;
    public float bodyColliderRootFade = 0.08f;
    public int bodyColliderPushPasses = 1;

    // --- growth and the lagging tip
    public float growProgress = 1f;
    public bool inflateWhileGrowing = true;
    public bool enableReverseDynamics = true;
    public float reverseDynamicsStrength = 0.85f;
    public float targetFollowSmoothTime = 0.16f;
    public float maxTargetLagDistance = 1.25f;
    public float reverseDynamicsFalloff = 1.7f;
    public float rootLeadStrength = 0.18f;

    // --- strands and spiral
    public int strandCount = 5;
    public int pathSegments = 18;
    public int strandSides = 5;
    public float spiralTurns = 3.4f;
    public bool scaleSpiralTurnsWithGrowth = true;
    public float shortSpiralTurns = 0.7f;
    public float spiralGrowthPower = 1.15f;
    public bool scaleSpiralTurnsWithTargetDistance = true;
    public float closeTargetSpiralTurns = 0.45f;
    public float fullSpiralTurnsDistance = 4f;
    public float spiralDistancePower = 1.25f;
    public float frontDensityBias = 0.65f;
    public float twistSpeed = 0.12f;
    public float maxBundleRadius = 0.34f;
    public float maxStrandRadius = 0.055f;

    // --- root region
    public float startSpreadRadius = 0.08f;
    public float startSpreadLength = 0.26f;
    public float startStrandRadiusMultiplier = 0.38f;
    public float startRootLength = 0.12f;
    public float startFrayStrength = 0.055f;
    public int rootletsPerStrand;
    public float rootletLength = 0.16f;
    public float rootletSpreadRadius = 0.08f;
    public float rootletRadius = 0.01f;

    // --- shape along the path
    public AnimationCurve bundleRadiusCurve = new(
        new Keyframe(0f, 0.18f), new Keyframe(0.18f, 1f), new Keyframe(0.72f, 0.72f), new Keyframe(1f, 0.04f));
    public AnimationCurve strandRadiusCurve = new(
        new Keyframe(0f, 0.75f), new Keyframe(0.22f, 1f), new Keyframe(0.76f, 0.85f), new Keyframe(1f, 0.08f));
    public float noiseStrength = 0.06f;
    public float noiseScale = 4.2f;
    public float noiseSpeed = 1.1f;
    public float curveRandomStrength = 0.25f;
    public float curveRandomScale = 1.4f;
    public float curveRandomSpeed = 0.15f;
    public int curveRandomSeed = 17;

    // --- tip
    public float tipSpread = 0.035f;
    public float tipSpreadStart = 0.72f;
    public float tipBloomStart = 0.82f;
    public bool tipBloomStartAtTarget;
    public float tipBloomTargetTipLength = 0.45f;
    public float tipBloomRadius = 0.18f;
    public bool tipBloomMouthShape;
    public float tipBloomMouthMerge = 1f;
    public float tipMouthOpen = 1f;
    public float tipMouthSideSpread = 0.35f;
    public float tipMouthClosedRadius = 0.08f;
    public bool tipBloomArcPetals = true;
    public float tipBloomArcCurl = 0.55f;
    public float tipBloomArcReach = 0.45f;
    public float tipBloomArcHook = 0.28f;
    public float tipBloomCurl = 0.08f;
    public float tipBloomPower = 1.35f;

    // --- weapon handle wrap
    public bool enableWeaponHandleWrap;
    public Transform? weaponHandleTarget;
    public float weaponHandleWrapStart = 0.82f;
    public int weaponHandleTailSegments = 32;
    public float weaponHandleRadius = 0.08f;
    public float weaponHandleSurfaceOffset = 0.012f;
    public float weaponHandleWrapLength = 0.45f;
    public float weaponHandleWrapTurns = 1.6f;
    public float weaponHandleLeadInLength = 0.18f;
    public float weaponHandleWrapRadius = 0.024f;
    public float weaponHandleTipRadiusMultiplier = 0.05f;
    public float weaponHandleWrapFray;
    public float weaponHandleConnectLength;
    public Color weaponHandleWrapColor = new(1f, 0.08f, 0.035f, 1f);

    // output lists, reused: capacity is kept between rebuilds
    private readonly List<Vector3> _vertices = new(2048);
    private readonly List<Vector3> _normals = new(2048);
    private readonly List<Vector2> _uvs = new(2048);
    private readonly List<Color32> _colors = new(2048);
    private readonly List<int> _triangles = new(4096);
    private Mesh? _mesh;

    // five rings per rootlet: this length decides every rootlet's ring count
    private readonly Vector3[] _rootletCenters = new Vector3[5];
    private readonly float[] _rootletRadii = new float[5];

    private float[] _ringLocalTs = [];
    private Vector3[] _strandCenters = [];

    // static data cache
    private bool _rebuildStaticMeshData = true;
    private int _cachedStaticMeshKey = int.MinValue;
    /// <summary>
    /// With -1 the cache cannot match: the expected count would have to be -1 and also equal the
    /// length of the UV list, which is never negative.
    /// </summary>
    private int _cachedStaticVertexCount = -1;

    // bounds accumulated while emitting, in local space
    private Vector3 _generatedMeshBoundsMin;
    private Vector3 _generatedMeshBoundsMax;
    private bool _hasGeneratedMeshBounds;

    // caches of one rebuild
    private Matrix4x4 _cachedWorldToLocalMatrix = Matrix4x4.Identity;
    private Quaternion _cachedInverseRotation = Quaternion.Identity;
    private Matrix4x4 _cachedInverseRotationMatrix = Matrix4x4.Identity;

    // the node's and the root's axes, read once per rebuild for the per-ring fallbacks
    private Vector3 _nodeForward = Vector3.UnitZ;
    private Vector3 _nodeRight = Vector3.UnitX;
    private Vector3 _nodeUp = Vector3.UnitY;
    private Vector3 _rootUp = Vector3.UnitY;
    private float[] _strandSideCosines = [];
    private float[] _strandSideSines = [];
    private float[] _tubeSideCosines = [];
    private float[] _tubeSideSines = [];

    /// <summary>The mesh this component writes, once a mesh holder is found.</summary>
    public Mesh? GeneratedMesh => _mesh;

    /// <summary>Path parameters of the rings of the last rebuild.</summary>
    internal ReadOnlySpan<float> RingLocalTs => _ringLocalTs;

    /// <summary>Ring centres of the last strand built (strands are built in index order).</summary>
    internal ReadOnlySpan<Vector3> LastStrandCenters => _strandCenters;

    internal int CachedStaticMeshKey => _cachedStaticMeshKey;

    /// <summary>Points the tip at a node and rebuilds at once.</summary>
    public void SetEndTarget(Transform? target)
    {
        endTarget = target;
        Rebuild();
    }

    /// <summary>Drops the end node and holds the tip at a world point, kept in this node's space.</summary>
    public void SetEndPosition(Vector3 worldPosition)
    {
        endTarget = null;
        // Stored relative to the node's pose at this moment, so if the node moves later the same
        // value stands for another world point.
        localEndPosition = Transform.InverseTransformPoint(worldPosition);
        Rebuild();
    }

    public void SetGrowProgress(float value)
    {
        growProgress = Mathf.Clamp01(value);
        Rebuild();
    }

    /// <summary>Forces UVs, colours and triangles to be written again on the next rebuild.</summary>
    public void InvalidateStaticMeshData()
    {
        // Both values go back to their starting marks, so the next comparison in Rebuild fails
        // whatever the settings are.
        _cachedStaticMeshKey = int.MinValue;
        _cachedStaticVertexCount = -1;
        _rebuildStaticMeshData = true;
    }

    /// <summary>Clamps settings after an edit and rebuilds; outside play the dynamics start afresh.</summary>
    public void OnValidate()
    {
        // Three sides are the fewest that enclose a tube. Rebuild takes strandCount as it stands,
        // so code that sets these fields without coming through here has to respect the minimums
        // itself.
        strandCount = Math.Max(strandCount, 2);
        pathSegments = Math.Max(pathSegments, 4);
        strandSides = Math.Max(strandSides, 3);
        weaponHandleTailSegments = Math.Max(weaponHandleTailSegments, 4);
        tipSpreadStart = Mathf.Clamp01(tipSpreadStart);
        // During play the smoothed tip and middle values survive an edit, so changing a setting
        // does not restart the motion.
        if (!Application.IsPlaying)
        {
            ResetDynamicsState();
        }

        // An edit may touch anything that feeds UVs, colours or triangles, so they are dropped
        // outright before the rebuild.
        InvalidateStaticMeshData();
        EnsureMesh();
        Rebuild();
    }

    protected override void OnEnable()
    {
        EnsureMesh();
        InvalidateStaticMeshData();
        // Must come before Rebuild, or the first pass after re-enabling would continue from the
        // smoothed pose and velocity left when the component was switched off.
        ResetDynamicsState();
        Rebuild();
    }

    protected override void LateUpdate() => Rebuild();

    private void CacheNodeAxes()
    {
        var node = Transform;
        _nodeForward = node.Forward;
        _nodeRight = node.Right;
        _nodeUp = node.Up;
        _rootUp = RootNode.Up;
    }

    /// <summary>
    /// Lowers each flag together with the value it vouches for. The velocity has no flag of its own
    /// and is zeroed, so no earlier speed is carried into the new motion.
    /// </summary>
    private void ResetDynamicsState()
    {
        _hasSmoothedEndPosition = false;
        _hasStableRootFrameNormal = false;
        _hasSmoothedMiddleControlDisplacement = false;
        _smoothedEndVelocity = Vector3.Zero;
        _stableRootFrameNormal = Vector3.Zero;
        _smoothedMiddleControlDisplacement = Vector3.Zero;
    }

    /// <summary>
    /// Keeps a living mesh, otherwise adopts the holder's mesh if it bears the generated name,
    /// otherwise creates one. Without a MeshFilter nothing is made, and Rebuild stops while _mesh
    /// is null.
    /// </summary>
    private void EnsureMesh()
    {
        if (_mesh is { IsDestroyed: false })
        {
            return;
        }

        var holder = GetComponent<MeshFilter>();
        if (holder is null)
        {
            return;
        }

        // A mesh of another name is not written to; only the holder's reference to it is replaced
        // below, so a shared model asset keeps its vertices.
        _mesh = holder.SharedMesh is { IsDestroyed: false, Name: GeneratedMeshName } shown
            ? shown
            : new Mesh(GeneratedMeshName);
        // Tells the engine that the vertex data will change often, which suits an upload on every
        // frame.
        _mesh.MarkDynamic();
        holder.SharedMesh = _mesh;
    }

    /// <summary>The whole pipeline: control path, shared rings, strands and rootlets, then the upload.</summary>
    public void Rebuild()
    {
        // The pattern fails for null as well as for a destroyed mesh. The holder is looked up
        // again on each such call, so a MeshFilter added later is picked up without further setup.
        if (_mesh is not { IsDestroyed: false })
        {
            EnsureMesh();
            if (_mesh is null)
            {
                return;
            }
        }

        var mesh = _mesh;
        var progress = Mathf.Clamp01(growProgress);
        // Fully retracted: the mesh is emptied and the cache dropped with it, so the next visible
        // pass writes everything again. Returning here also skips the smoothing calls below, so
        // their state stands still while nothing is shown.
        if (progress <= 0.001f)
        {
            mesh.Clear();
            _cachedStaticVertexCount = -1;
            _cachedStaticMeshKey = int.MinValue;
            _rebuildStaticMeshData = true;
            return;
        }

        GetBezierHandles(out var p0, out var p1, out var p2, out var p3);
        // p3 stays the true end and the lagging one travels beside it as a separate value. The
        // root lead needs both, and p1 has to be shifted before the middle displacement is worked
        // out from it.
        var delayed = GetReverseDynamicEndPosition(p3);
        p1 += GetReverseRootLeadOffset(p3, delayed);
        var hasMiddle = TryGetMiddleControlDisplacement(p0, p1, p2, p3, delayed, out var middle);

        // The ring count depends on growth and feeds both the key and the expected vertex count,
        // so it has to be settled before the cache is tested.
        var ringCount = BuildRingLocalTs(progress);
        var key = GetStaticMeshKey(ringCount);
        var expected = GetExpectedVertexCount(ringCount);
        // The kept data is reused only if the settings key, the vertex count and the list lengths
        // all agree. If the expected count goes from 500 to 520, say, the comparison with the
        // cached 500 fails and all three static lists are refilled.
        _rebuildStaticMeshData = !(key == _cachedStaticMeshKey && expected == _cachedStaticVertexCount
            && expected == _uvs.Count && expected == _colors.Count && _triangles.Count > 0);
        _vertices.Clear();
        _normals.Clear();
        // When these lists are kept, the emitting code must not append to them, or they would
        // outgrow the vertices they belong to.
        if (_rebuildStaticMeshData)
        {
            _uvs.Clear();
            _colors.Clear();
            _triangles.Clear();
        }

        // Makes the bounds start from this pass's vertices instead of growing on from the last
        // pose.
        _hasGeneratedMeshBounds = false;

        var time = Application.IsPlaying ? Time.GameTime : Time.RealtimeSinceStartup;
        var node = Transform;
        _cachedWorldToLocalMatrix = node.WorldToLocalMatrix;
        _cachedInverseRotation = Quaternion.Inverse(node.Rotation);
        _cachedInverseRotationMatrix = Matrix4x4.CreateFromQuaternion(_cachedInverseRotation);
        // Has to precede the root tangent below, which falls back on the cached forward axis when
        // p0 and p1 give no direction.
        CacheNodeAxes();
        EnsureSideLookup(strandSides, ref _strandSideCosines, ref _strandSideSines);
        CacheWeaponHandleFrame();

        var rootTangent = SafeDirection(p1 - p0, _nodeForward);
        var rootSeed = GetStableRootFrameSeed(rootTangent);

        // Measured to the true end, not the lagging one, so the number of turns does not waver
        // while the tip catches up.
        var distance = Vector3.Distance(p0, p3);
        var turns = GetActiveSpiralTurns(progress, distance);

        var s = progress * progress * (3f - 2f * progress);
        // Thickness follows a smoothstep of growth, lifted so that it starts at 0.08 instead of
        // zero. At progress 0.5, s is 0.5 and the result 0.54; at 0.2, s is 0.104 and the result
        // about 0.176.
        var inflate = inflateWhileGrowing ? s + (1f - s) * 0.08f : 1f;
        inflate = MathF.Max(inflate, 0.08f);

        // Runs once before the loop because the strands share these rings. The fourth argument
        // scales with distance but does not fall below 0.25: 5 units give 0.9, while 1 unit gives
        // 0.18 and is raised to 0.25.
        BuildSharedPath(ringCount, progress, inflate, MathF.Max(distance * 0.18f, 0.25f), time * curveRandomSpeed,
            p0, p1, p2, p3, delayed, rootSeed, hasMiddle, middle);

        // Vertices must come out in the same order on each pass, since kept triangles, UVs and
        // colours refer to them by position in the list. Changing the order within the loop calls
        // for invalidating the static data.
        for (var strand = 0; strand < strandCount; strand++)
        {
            BuildStrand(strand, ringCount, inflate, time, turns, rootSeed);
            BuildRootlets(strand, inflate, time, p0, p1, p2, p3);
        }

        Upload(mesh, key);
        _rebuildStaticMeshData = false;
    }

    private void Upload(Mesh mesh, int key)
    {
        // The vertex count is compared too, because the mesh may have been cleared or swapped
        // while the lists stayed valid; the kept lists are then sent again in full.
        if (_rebuildStaticMeshData || mesh.VertexCount != _vertices.Count)
        {
            // Clearing first matters when the new list is shorter, as old triangles could
            // otherwise point past its end.
            mesh.Clear();
            mesh.SetVertices(_vertices);
            mesh.SetNormals(_normals);
            mesh.SetUVs(0, _uvs);
            mesh.SetColors(_colors);
            mesh.SetTriangles(_triangles, 0, false);
            // Recorded only on a full upload, so key and count describe the static data the mesh
            // holds.
            _cachedStaticMeshKey = key;
            _cachedStaticVertexCount = _vertices.Count;
        }
        else
        {
            mesh.SetVertices(_vertices);
            mesh.SetNormals(_normals);
        }

        // Bounds gathered while emitting spare a second walk over the vertices; the recalculation
        // serves a pass that gathered none.
        if (_hasGeneratedMeshBounds)
        {
            mesh.Bounds = Bounds.FromMinMax(_generatedMeshBoundsMin, _generatedMeshBoundsMax);
        }
        else
        {
            mesh.RecalculateBounds();
        }
    }
}
