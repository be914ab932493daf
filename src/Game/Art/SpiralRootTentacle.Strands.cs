/*
 * Turns the shared path into the tube meshes of the strands and rootlets. BuildStrand first places
 * a strand's centres by adding spiral, root spread, fray and bloom to the shared centre and
 * blending towards the handle wrap, then smooths them and appends rings, triangles and caps to the
 * mesh. BuildSharedPath and CacheWeaponHandleFrame must have run before it, since it reads their
 * results; its turns argument is the kind of value GetActiveSpiralTurns returns. BuildRootlets
 * works from the Bezier control points instead and does not read the shared arrays. The variation
 * comes from noise and sines keyed by strand number, so it repeats from one rebuild to the next.
 */
using System.Numerics;
using Engine;

// Strands spiralling around the shared path: root spread and fray, the tip bloom, the handle wrap, the smoothing
// of pushed centres, and the rootlets.
public sealed partial class SpiralRootTentacle
{
    private static readonly Color StrandBaseColor = new(0.74f, 0.82f, 0.78f, 1f);
    private static readonly Color RootletColor = new(0.68f, 0.78f, 0.74f, 1f);

    /// <summary>
    /// Holds a smoothing pass's results until it is finished, so that a ring is averaged from its
    /// neighbours' old positions and not from ones already moved.
    /// </summary>
    private Vector3[] _smoothingBuffer = [];

    private Vector3 _cachedWeaponHandleAxis;
    private Vector3 _cachedWeaponHandleRadial;
    private Vector3 _cachedWeaponHandleBitangent;
    private Vector3 _cachedWeaponHandleTargetCenter;
    /// <summary>
    /// True only with a live weaponHandleTarget; otherwise the wrap circles the ring's own dynamic
    /// tip and the cached centre is not used.
    /// </summary>
    private bool _cachedWeaponHandleUsesTargetCenter;

    /// <summary>
    /// Distance is applied first and growth scales its result. With 4 turns, 1 close turn, half-way
    /// nearness and powers of 1 the distance gives 2.5; with 0.5 short turns and a progress of 0.5
    /// the growth then gives 1.5.
    /// </summary>
    internal float GetActiveSpiralTurns(float progress, float targetDistance)
    {
        var turns = spiralTurns;
        if (scaleSpiralTurnsWithTargetDistance)
        {
            var near = Mathf.Clamp01(MathF.Pow(SmoothStep(0f, fullSpiralTurnsDistance, targetDistance),
                spiralDistancePower));
            turns = closeTargetSpiralTurns + (spiralTurns - closeTargetSpiralTurns) * near;
        }

        if (scaleSpiralTurnsWithGrowth)
        {
            turns = shortSpiralTurns
                + Mathf.Clamp01(MathF.Pow(Mathf.Clamp01(progress), spiralGrowthPower)) * (turns - shortSpiralTurns);
        }

        return turns;
    }

    /// <summary>The handle's axis runs along its node's up; radial and bitangent circle it.</summary>
    private void CacheWeaponHandleFrame()
    {
        var node = Transform;
        // The wrap axis comes from the weapon handle, else from the end target, else from this
        // node, skipping destroyed ones.
        var handle = weaponHandleTarget is { IsDestroyed: false } h ? h
            : endTarget is { IsDestroyed: false } e ? e
            : node;
        _cachedWeaponHandleUsesTargetCenter = weaponHandleTarget is { IsDestroyed: false };
        _cachedWeaponHandleTargetCenter = _cachedWeaponHandleUsesTargetCenter ? handle.Position : Vector3.Zero;
        var axis = SafeDirection(handle.Up, node.Up);
        // Taking the radial from the handle's own right axis makes the wrap turn with the handle.
        // The fallbacks cover a right axis that runs along the chosen axis.
        var radial = RemoveAlong(handle.Right, axis);
        if (radial.LengthSquared() < 0.0001f)
        {
            radial = RemoveAlong(node.Right, axis);
        }

        if (radial.LengthSquared() < 0.0001f)
        {
            radial = Vector3.Cross(axis, Vector3.UnitZ);
        }

        radial = SafeDirection(radial, node.Right);
        var bitangent = Normalized(Vector3.Cross(axis, radial));
        if (bitangent.LengthSquared() < 0.0001f)
        {
            bitangent = node.Forward;
        }

        _cachedWeaponHandleAxis = axis;
        _cachedWeaponHandleRadial = radial;
        _cachedWeaponHandleBitangent = bitangent;
    }

    /// <summary>
    /// Such a ring lies fully on the handle with no fray or connecting piece, so its centre comes
    /// from the wrap alone. Keep this in step with handleRingsSkipPath in BuildSharedPath, which
    /// leaves only placeholders for these rings.
    /// </summary>
    private bool IsHandleRing(int i) =>
        _sharedPathHandleLeadIns[i] >= 0.999f && weaponHandleRadius > 0f && weaponHandleWrapFray <= 0.0001f
        && weaponHandleConnectLength <= 0.0001f;

    private void BuildStrand(int s, int ringCount, float inflate, float time, float turns, Vector3 rootSeed)
    {
        var n = strandCount;
        // Spaces the strands evenly around the bundle: strand 1 of 4 starts a quarter turn on. psi
        // then shifts each by up to 0.37 radians so that the spacing looks less regular.
        var phi = n >= 2 ? MathF.Tau * s / n : 0f;
        var psi = 0.37f * MathF.Sin((s + 1) * 12.9898f);
        var seed = 0.19f * curveRandomSeed + 23.71f * s;
        var handlePhase = phi + (2f * Noise(seed, 2.17f) - 1f) * 0.18f;
        var bloomOn = tipBloomRadius > 0.0001f;
        // Child 0 is the strand itself; the rootlets use the numbers from 1, so their depths
        // differ from it.
        var depth0 = GetRootSurfaceDepth(s, 0);

        EnsureLength(ref _strandCenters, ringCount);
        for (var i = 0; i < ringCount; i++)
        {
            var t = _ringLocalTs[i];
            var tangent = _sharedPathTangents[i];
            var wrapT = _sharedPathHandleWrapTs[i];
            var leadIn = _sharedPathHandleLeadIns[i];
            var tip = _sharedPathDynamicTips[i];
            if (IsHandleRing(i)
                && TryGetWeaponHandleWrapCenter(wrapT, leadIn, handlePhase, seed, time, tip, tangent, out var onHandle,
                    out _))
            {
                _strandCenters[i] = onHandle;
                continue;
            }

            var c = _sharedPathCenters[i];
            var nrm = _sharedPathNormals[i];
            var bin = _sharedPathBinormals[i];
            if (noiseStrength > 0f)
            {
                // Noise is looked up by position on the grown curve, not by ring number, so its
                // pattern stays in place along the curve while the rings slide outwards with
                // growth.
                var g = t * growProgress;
                var u1 = Noise(9.17f * s + g * noiseScale, time * noiseSpeed);
                var u2 = Noise(5.43f * s + g * noiseScale + 31.7f, time * noiseSpeed * 0.83f);
                c += _sharedPathBodyFades[i] * noiseStrength * ((2f * u1 - 1f) * nrm + (2f * u2 - 1f) * bin);
            }

            var bloom = _sharedPathBloom01s[i];
            // The guard also keeps closed rings at 0 when tipBloomPower is 0, where the power
            // alone would give 1.
            var beta = bloomOn && bloom > 0.001f ? MathF.Pow(bloom, tipBloomPower) : 0f;

            // Sum of the strand's fixed angle, the winding along the path and a twist that turns
            // with time.
            var theta = psi + phi + MathF.Tau * _sharedPathDensityTs[i] * turns + twistSpeed * time;
            var radial = (MathF.Sin(theta) * bin + MathF.Cos(theta) * nrm)
                * _sharedPathTotalRadii[i] * (1f - _sharedPathBloomCoreCollapses[i]);

            var surface = _sharedPathRootSurfaceNormals[i];
            // Spread uses phi without winding or twist, so the roots keep their places on the body
            // while the spiral above them turns.
            var spreadFade = _sharedPathRootSpreadFades[i];
            var spread = spreadFade > 0.001f && startSpreadRadius > 0f
                ? HugRootDirectionToSurface(MathF.Sin(phi) * bin + MathF.Cos(phi) * nrm, surface)
                    * startSpreadRadius * spreadFade * inflate
                : Vector3.Zero;

            var root = Vector3.Zero;
            var frayFade = _sharedPathRootFrayFades[i];
            if (frayFade > 0.001f)
            {
                var f = frayFade * inflate;
                // Draws the root back along the path and sinks it below the surface, both fading
                // out along the strand, so the open tube end is carried into the body.
                root -= tangent * startRootLength * f;
                root -= surface * depth0 * f;
                if (startFrayStrength > 0f)
                {
                    root += (MathF.Cos(1.37f * s + 17f * t) * bin + MathF.Sin(2.11f * s + 21f * t) * nrm)
                        * startFrayStrength * f;
                }
            }

            var bloomOffset = Vector3.Zero;
            if (beta > 0.001f)
            {
                // Petals fan out by the strand's fixed angle, not by theta; they keep their
                // directions however far the spiral has turned.
                var dir = GetTipBloomDirection(s, phi, psi, nrm, bin, out var scale);
                bloomOffset = GetTipBloomOffset(s, dir, tangent, bloom, beta, scale) * inflate;
            }

            // The offsets are summed before the handle blend so that a full blend replaces every
            // one of them.
            var centre = c + radial + spread + root + bloomOffset;
            if (leadIn > 0.001f
                && TryGetWeaponHandleWrapCenter(wrapT, leadIn, handlePhase, seed, time, tip, tangent, out var wrap,
                    out var blend))
            {
                centre += (wrap - centre) * Mathf.Clamp01(blend);
            }

            _strandCenters[i] = centre;
        }

        // Runs on finished centres and before the frames are built, because the ring tangents
        // below are taken from the smoothed line.
        SmoothColliderResolvedCenters(_strandCenters);

        // The first strand has the base colour and the last is white; the lower bound of 1 avoids
        // dividing by zero with a single strand.
        var colorT = Mathf.Clamp01((float)s / Math.Max(n - 1, 1));
        var strandColor = Color.Lerp(StrandBaseColor, Color.White, colorT);
        var wrapColor = weaponHandleWrapColor;
        // Index of this strand's first vertex, needed by the triangles and caps; it has to be read
        // before AddRing appends anything.
        var b = _vertices.Count;
        var transported = rootSeed;
        for (var i = 0; i < ringCount; i++)
        {
            Vector3 nrm, bin;
            if (IsHandleRing(i))
            {
                // Handle rings take the cached frame and leave the carried normal untouched.
                nrm = _cachedWeaponHandleRadial;
                bin = _cachedWeaponHandleBitangent;
            }
            else
            {
                BuildFrame(GetRingTangent(_strandCenters, i), ref transported, out nrm, out bin);
            }

            // Colour is worked out only when the static mesh data is being rebuilt; other rebuilds
            // pass the default value.
            var ringColor = _rebuildStaticMeshData
                ? (Color32)Color.LerpUnclamped(strandColor, wrapColor, Mathf.Clamp01(_sharedPathHandleWrapTs[i]))
                : default;
            AddRing(_strandCenters[i], _sharedPathStrandRadii[i], nrm, bin, _strandSideCosines, _strandSideSines,
                _ringLocalTs[i], ringColor);
        }

        var k = _strandSideCosines.Length;
        AddTubeTriangles(b, ringCount, k);
        Color32 white = Color.White;
        AddCap(b, _strandCenters, 0, false, k, white);
        AddCap(b, _strandCenters, ringCount - 1, true, k, white);
    }

    /// <summary>Evens out strand centres that the colliders pushed, leaving the ends and unweighted rings alone.</summary>
    private void SmoothColliderResolvedCenters(Vector3[] centres)
    {
        if (!avoidBodyIntersection || !HasBodyColliders || bodyColliderSmoothing <= 0f
            || bodyColliderSmoothingIterations <= 0 || centres.Length < 4)
        {
            return;
        }

        // The ring count is read from the array length, so the array passed in must be exactly as
        // long as the path.
        var n = centres.Length;
        EnsureLength(ref _smoothingBuffer, n);
        var weights = _sharedPathColliderSmoothWeights;
        var passes = Math.Min(bodyColliderSmoothingIterations, 4);
        for (var pass = 0; pass < passes; pass++)
        {
            _smoothingBuffer[0] = centres[0];
            _smoothingBuffer[n - 1] = centres[n - 1];
            for (var j = 1; j < n - 1; j++)
            {
                var w = j < weights.Length ? weights[j] : 0f;
                var c = centres[j];
                // Weights the neighbours 1, 2, 1: a ring standing 1 unit out of a straight line
                // drops to 0.5 at full weight and to 0.75 at half. The clamp stops a large
                // smoothing setting from overshooting the average.
                _smoothingBuffer[j] = w <= 0.001f
                    ? c
                    : c + Mathf.Clamp01(w) * ((centres[j - 1] + 2f * c + centres[j + 1]) * 0.25f - c);
            }

            Array.Copy(_smoothingBuffer, 1, centres, 1, n - 2);
        }
    }

    /// <summary>
    /// Gives the strand's point on the helix around the handle, or a point on the way to it, and in
    /// blend how strongly the caller should use it. Returns false when the ring has no lead-in or
    /// the handle no radius.
    /// </summary>
    private bool TryGetWeaponHandleWrapCenter(float wrapT, float leadIn, float handlePhase, float handleSeed,
        float time, Vector3 tipPoint, Vector3 tipTangent, out Vector3 center, out float blend)
    {
        center = Vector3.Zero;
        blend = 0f;
        if (leadIn <= 0f || weaponHandleRadius <= 0f)
        {
            return false;
        }

        var hc = _cachedWeaponHandleUsesTargetCenter ? _cachedWeaponHandleTargetCenter : tipPoint;
        var fray = weaponHandleWrapFray > 0.0001f ? weaponHandleWrapFray : 0f;
        var jitter = fray > 0f ? fray * (2f * Noise(handleSeed + 3.1f * wrapT, 0.11f * time) - 1f) : 0f;
        // Before the wrap start wrapT is 0, so the lead-in rings aim at the one point where this
        // strand's helix begins; after it, angle and position along the axis grow together.
        var alpha = weaponHandleWrapTurns * wrapT * MathF.Tau + handlePhase;
        var dir = MathF.Sin(alpha) * _cachedWeaponHandleBitangent + MathF.Cos(alpha) * _cachedWeaponHandleRadial;
        // The floor keeps inward fray or a negative surface offset from turning the radius through
        // the axis to the opposite side.
        var r = MathF.Max(jitter + weaponHandleRadius + weaponHandleSurfaceOffset, 0.001f);
        var along = weaponHandleWrapLength * wrapT;
        var wobble = fray > 0f ? fray * MathF.Sin(handleSeed + 6.5f * MathF.PI * wrapT + 0.2f * time) : 0f;
        var axis = _cachedWeaponHandleAxis;
        var w = hc + axis * along + dir * r;
        // Fully on the handle and without wobble the helix point is the answer, and the connecting
        // curve need not be worked out.
        if (leadIn >= 0.999f && MathF.Abs(wobble) <= 0.0001f)
        {
            center = w;
            blend = 1f;
            return true;
        }

        var k = weaponHandleConnectLength;
        // The first handle leaves along the path's tangent and the second comes in slightly from
        // behind along the axis, so the strand bends onto the handle; with no connect length
        // neither is shifted.
        var q1 = k > 0.0001f ? tipPoint + SafeDirection(tipTangent, _nodeForward) * k : tipPoint;
        var q2 = hc + dir * r;
        if (k > 0.0001f)
        {
            q2 -= axis * k * 0.12f;
        }

        var bez = Bezier(tipPoint, q1, q2, w, leadIn);
        // The point on the connecting curve is drawn further towards the helix by leadIn, so it
        // reaches the helix exactly, wobble included, when leadIn is 1.
        center = bez + Mathf.Clamp01(leadIn) * (w + dir * wobble + axis * wobble * 0.2f - bez);
        blend = leadIn;
        return true;
    }

    /// <summary>
    /// Outward direction of a strand's petal. Without the mouth shape it is an even fan; with it
    /// the direction turns towards an upper or lower lip, and radiusScale adjusts the reach.
    /// </summary>
    private Vector3 GetTipBloomDirection(int s, float basePhase, float phaseJitter, Vector3 n, Vector3 b,
        out float radiusScale)
    {
        var a0 = basePhase + phaseJitter;
        var dir = Normalized(MathF.Sin(a0) * b + MathF.Cos(a0) * n);
        radiusScale = 1f;
        if (!tipBloomMouthShape)
        {
            return dir;
        }

        var a = MathF.Sin(basePhase + 0.35f * phaseJitter);
        var bb = MathF.Cos(basePhase + 0.35f * phaseJitter);
        var merge = SmoothStep(0f, 1f, tipBloomMouthMerge);
        var open = SmoothStep(0f, 1f, tipMouthOpen);
        // The share of the mouth shape is 0 at a merge of 0 or 1 and highest, 0.55, halfway
        // between.
        var m = 0.55f * MathF.Sin(MathF.PI * merge);
        var o = Mathf.Clamp01(open);

        var v = Noise(13.1f + 2.37f * s, 0.17f * curveRandomSeed);
        var g = 1f + open * (2f * v - 1f) * 0.08f;
        // Blends the scale from 1 towards the mouth radius, which runs from tipMouthClosedRadius
        // when shut to 1 when open; the noise varies it by up to 8 percent, and not at all when
        // shut.
        radiusScale = 1f + Mathf.Clamp01(m)
            * ((tipMouthClosedRadius + (1f - tipMouthClosedRadius) * o) * MathF.Max(g, 0.05f) - 1f);

        // The sign of the cosine sorts strands into two lips. Opening raises the lip part from
        // 0.06 to 1, so a shut mouth is a flat slit and an open one stands apart.
        var lip = bb >= 0f ? 1f : -1f;
        var mouth = a * (0.12f + (tipMouthSideSpread - 0.12f) * o) * b + lip * (0.06f + 0.94f * o) * n;
        if (mouth.LengthSquared() < 0.0001f)
        {
            mouth = lip * n;
        }

        mouth = Normalized(mouth);
        return Normalized(Slerp(dir, mouth, m));
    }

    /// <summary>
    /// Offset from the path to the petal. bloom01 is the plain opening and shapes the arc, while
    /// bloom is the same value after tipBloomPower and scales the whole result.
    /// </summary>
    private Vector3 GetTipBloomOffset(int s, Vector3 dir, Vector3 tangent, float bloom01, float bloom, float scale)
    {
        var q = tipBloomMouthShape ? SmoothStep(0f, 1f, tipBloomMouthMerge) : 0f;
        var c = Mathf.Clamp01(q);
        var h = MathF.Sin(MathF.PI * Mathf.Clamp01(bloom01));
        var k0 = 1f - 0.84f * c;
        // Fully merged this is 0.16 plus 0.84 times the arch h: full radius at half bloom, 0.16 at
        // the very tip, so the petals bulge and close again. Unmerged it stays 1.
        var radialFactor = 1f + c * (k0 + Mathf.Clamp01(h) * (1f - k0) - 1f);
        var curlFactor = 1f - 0.75f * c;
        var baseOffset = tipBloomRadius * dir * scale * radialFactor - tipBloomCurl * tangent * curlFactor;
        if (!tipBloomArcPetals || bloom01 <= 0.001f)
        {
            return baseOffset * bloom;
        }

        var side = Vector3.Cross(tangent, dir);
        if (side.LengthSquared() < 0.0001f)
        {
            side = Vector3.Cross(tangent, _nodeUp);
        }

        if (side.LengthSquared() < 0.0001f)
        {
            side = _nodeRight;
        }

        side = Normalized(side);
        // The hook begins at a bloom of 0.58 and works against reach, turning the ends of the
        // petals back inwards.
        var arc = SmoothStep(0.58f, 1f, bloom01);
        var reach = curlFactor * tipBloomArcReach * bloom01;
        var forward = 0.12f + 0.1f * c;
        var c2 = 1f - 0.82f * c;
        var curl = c2 * MathF.Sin(MathF.PI * bloom01) * tipBloomArcCurl;
        if ((s & 1) == 1)
        {
            // neighbours curl their petals to opposite sides
            curl = -curl;
        }

        var hook = c2 * arc * tipBloomArcHook;
        return bloom * (forward * reach * tangent + reach * dir + curl * side - hook * dir)
            + bloom * baseOffset
            + bloom * h * q * tipBloomRadius * 0.38f * tangent;
    }

    /// <summary>Turns a direction mostly into the body's surface so roots spread over it instead of out of it.</summary>
    private Vector3 HugRootDirectionToSurface(Vector3 direction, Vector3 surfaceNormal)
    {
        // Leaves the part lying in the surface. A direction straight along the normal has none, so
        // the node's right axis takes over, then a fixed axis.
        var tangential = RemoveAlong(direction, surfaceNormal);
        if (tangential.LengthSquared() < 0.0001f)
        {
            tangential = RemoveAlong(_nodeRight, surfaceNormal);
        }

        if (tangential.LengthSquared() < 0.0001f)
        {
            tangential = Vector3.UnitX;
        }

        return Normalized(Slerp(Normalized(direction), Normalized(tangential), RootSurfaceHug));
    }

    /// <summary>
    /// Varies the depth per strand and child without using time, so roots do not rise and sink.
    /// With a variation of 1, noise 0 gives a quarter of RootSurfaceDepth and noise 1 all of it.
    /// </summary>
    private static float GetRootSurfaceDepth(int s, int childIndex) =>
        RootSurfaceDepth * (1f + (0.25f + 0.75f * Noise(19.91f * childIndex + 8.37f * s + 0.31f, 6.74f) - 1f)
            * RootSurfaceDepthVariation);

    /// <summary>
    /// Adds thin tubes that start spread out and sunk around the root and join the path a little
    /// way up. A count or radius of zero or less adds nothing.
    /// </summary>
    private void BuildRootlets(int s, float inflate, float time, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var count = rootletsPerStrand;
        if (count <= 0 || rootletRadius <= 0f)
        {
            return;
        }

        var t0 = Normalized(3f * (p1 - p0));
        BuildFrame(t0, out var n0, out var b0);
        var surface = GetRootSurfaceNormal(t0);
        var phi = strandCount >= 2 ? MathF.Tau * s / strandCount : 0f;
        var sides = RootletSides;
        Color32 color = RootletColor;
        var rings = _rootletCenters.Length;
        for (var o = 0; o < count; o++)
        {
            var a = 17.13f * s + 29.71f * o + 3.9f;
            // Fans the rootlets around their strand's angle: three of them sit at -0.82, 0 and
            // 0.82 radians, then shift by up to 0.34.
            var angle = phi + (count >= 2 ? (o - (count - 1) * 0.5f) * 0.82f : 0f) + 0.34f * MathF.Sin(a);
            var v = HugRootDirectionToSurface(MathF.Sin(angle) * b0 + MathF.Cos(angle) * n0, surface);

            var m1 = Noise(a, 0.37f);
            var m2 = Noise(a, 4.1f);
            var m3 = Noise(a, 8.2f);
            var depth = GetRootSurfaceDepth(s, o + 1);

            // Joins between 0.48 and 0.82 of startSpreadLength, held within 0.035 and 0.35 of the
            // curve for very short or long spreads.
            var attachT = Math.Clamp(startSpreadLength * (0.48f + 0.34f * m3), 0.035f, 0.35f);
            var attach = Bezier(p0, p1, p2, p3, attachT);
            // The same fade as the strands' root spread, so the rootlet's end keeps near the
            // strand where that is still spread out.
            var e = 1f - SmoothStep(0f, startSpreadLength, attachT);

            var len = rootletLength * (0.76f + 0.42f * m1) * inflate;
            var spread = (startSpreadRadius + rootletSpreadRadius * (0.55f + 0.45f * m2)) * inflate;
            var back = startRootLength + 0.35f * len;

            var q0 = p0 + v * spread - t0 * back * inflate - surface * depth * inflate;
            var q1 = q0 + v * 0.24f * len + t0 * 0.18f * len;
            var q3 = attach + v * startSpreadRadius * e * 0.6f * inflate - surface * depth * inflate * 0.35f;
            var q2 = q3 - t0 * 0.18f * len + v * 0.08f * len;

            for (var k = 0; k < rings; k++)
            {
                // Dividing by rings - 1 puts the last ring on the join and needs at least two
                // rings.
                var w = (float)k / (rings - 1);
                // The sway is weighted by 1 - w, strongest at the free end and zero at the join,
                // so the rootlet does not come loose from the path.
                _rootletCenters[k] = Bezier(q0, q1, q2, q3, w)
                    + b0 * (1f - w) * MathF.Sin(0.35f * time + a + 2.6f * MathF.PI * w) * startFrayStrength * 0.35f;
                // Thin at both ends and thickest near the middle: 0.28 of the radius at the start,
                // 0.82 halfway and about 0.18 at the join, never below the small floor.
                _rootletRadii[k] = MathF.Max(
                    (1f - 0.36f * w) * (0.28f + 0.72f * MathF.Sin(MathF.PI * w)) * rootletRadius * inflate, 0.001f);
            }

            // One pair of arrays serves every rootlet, so this has to come before the next turn of
            // the loop overwrites them.
            AddTube(_rootletCenters, _rootletRadii, sides, color);
        }
    }
}
