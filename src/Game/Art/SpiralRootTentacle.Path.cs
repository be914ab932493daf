/*
 * Computes the curve that the strands wind around and stores it, one entry per ring, in the
 * _sharedPath arrays. GetBezierHandles gives the four control points; the lagged end, the root
 * frame seed and the middle displacement come from their own methods, and BuildSharedPath takes
 * these results as arguments. For each ring it then evaluates the curve, adds the middle pull,
 * carries the frame on, adds the random bend and pushes the centre off the colliders. _ringLocalTs
 * must be filled before it runs, and BuildStrand must come after it because it reads the arrays.
 * The smoothing methods advance their stored state on each call while time passes, so calling one
 * twice in a rebuild would move it twice.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

// The shared centre line: control points bent off the body, the lagging tip, the middle pull, the stable root frame
// and the push out of the body's colliders.
public sealed partial class SpiralRootTentacle
{
    // lagging tip, root frame and middle pull: kept from one rebuild to the next, cleared on enable
    private Vector3 _smoothedEndPosition;
    /// <summary>
    /// Velocity of the damped follow in GetReverseDynamicEndPosition; set to zero whenever the tip
    /// is put on the end point, so old motion is not carried on.
    /// </summary>
    private Vector3 _smoothedEndVelocity;
    /// <summary>
    /// End point given on the last call; comparing it with the new one tells a paused rebuild
    /// whether the end has moved.
    /// </summary>
    private Vector3 _smoothedEndTarget;
    /// <summary>
    /// While false, the next call starts the tip on the end point itself instead of letting it
    /// travel in from a stale position.
    /// </summary>
    private bool _hasSmoothedEndPosition;
    /// <summary>
    /// Normal handed out by the last GetStableRootFrameSeed call, the starting point for the next
    /// one.
    /// </summary>
    private Vector3 _stableRootFrameNormal;
    private bool _hasStableRootFrameNormal;
    /// <summary>
    /// Already multiplied by middleControlStrength, so in play a change of strength is eased in
    /// just like a movement of the node.
    /// </summary>
    private Vector3 _smoothedMiddleControlDisplacement;
    private bool _hasSmoothedMiddleControlDisplacement;

    // one entry per ring of the current rebuild
    private Vector3[] _sharedPathCenters = [];
    private Vector3[] _sharedPathTangents = [];
    private Vector3[] _sharedPathNormals = [];
    private Vector3[] _sharedPathBinormals = [];
    private Vector3[] _sharedPathDynamicTips = [];
    /// <summary>
    /// Zero when start spread, root length and fray are all off; BuildStrand's sink into the body
    /// then drops out as well.
    /// </summary>
    private Vector3[] _sharedPathRootSurfaceNormals = [];
    private float[] _sharedPathBloom01s = [];
    /// <summary>
    /// Share of the spiral radius taken away as the bloom opens: 0 keeps the spiral, 1 leaves the
    /// strand on the centre line plus its other offsets.
    /// </summary>
    private float[] _sharedPathBloomCoreCollapses = [];
    private float[] _sharedPathBodyFades = [];
    private float[] _sharedPathTotalRadii = [];
    private float[] _sharedPathRootSpreadFades = [];
    private float[] _sharedPathRootFrayFades = [];
    /// <summary>
    /// Ring positions bent by frontDensityBias; BuildStrand multiplies them by the turns to get the
    /// winding angle.
    /// </summary>
    private float[] _sharedPathDensityTs = [];
    private float[] _sharedPathStrandRadii = [];
    private float[] _sharedPathHandleWrapTs = [];
    /// <summary>
    /// 0 on the free path, 1 from the wrap start on, with a smooth rise across the lead-in length
    /// between them.
    /// </summary>
    private float[] _sharedPathHandleLeadIns = [];
    private float[] _sharedPathColliderSmoothWeights = [];

    /// <summary>Bundle centres of the last rebuild, world space, one per ring.</summary>
    internal ReadOnlySpan<Vector3> SharedPathCenters => _sharedPathCenters;

    internal ReadOnlySpan<float> SharedPathHandleLeadIns => _sharedPathHandleLeadIns;

    /// <summary>Each ring's own end point, the lagging tip blended in by the ring's lag weight.</summary>
    internal ReadOnlySpan<Vector3> SharedPathDynamicTips => _sharedPathDynamicTips;

    /// <summary>
    /// Outside play this is false, so the tip sits on the end point with no lag and no state to
    /// settle.
    /// </summary>
    private bool ReverseDynamicsActive =>
        Application.IsPlaying && enableReverseDynamics && reverseDynamicsStrength > 0f;

    /// <summary>
    /// False for a null list as well as an empty one; ResolveBodyColliderIntersection relies on
    /// this before it uses the list without a null check.
    /// </summary>
    private bool HasBodyColliders => bodyAvoidanceColliders is { Count: > 0 };

    /// <summary>
    /// Works out the undelayed control points in world space. A missing or destroyed endTarget
    /// falls back to localEndPosition, and the end direction is then read in this node's space
    /// instead of the target's.
    /// </summary>
    internal void GetBezierHandles(out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        var node = Transform;
        var root = RootNode;
        p0 = root.Position;
        var end = endTarget is { IsDestroyed: false } target ? target : null;
        p3 = end is not null ? end.Position : node.TransformPoint(localEndPosition);
        var s = root.TransformDirection(SafeDirection(startDirectionLocal, Vector3.UnitY));
        var e = (end ?? node).TransformDirection(SafeDirection(endDirectionLocal, -Vector3.UnitY));
        // The floor keeps the handles from collapsing onto the end points when root and end
        // coincide.
        var d = MathF.Max(Vector3.Distance(p3, p0), 0.001f);
        // Tangent lengths are shares of the root-to-end distance: at a distance of 4 and a length
        // of 0.3, p1 lies 1.2 from the root. The curve thus keeps its shape as the end moves away.
        p1 = p0 + s * d * startTangentLength;
        p2 = p3 + e * d * endTangentLength;
        ApplyBodyAvoidance(p0, p3, d, s, ref p1, ref p2);
    }

    /// <summary>Leaves the body along its surface normal when the end point is near or behind it.</summary>
    private void ApplyBodyAvoidance(Vector3 p0, Vector3 p3, float d, Vector3 s, ref Vector3 p1, ref Vector3 p2)
    {
        if (!avoidBodyIntersection || bodyAvoidanceStrength <= 0f || bodyExitDistance <= 0f
            || (p3 - p0).LengthSquared() < 0.0001f)
        {
            return;
        }

        var u = GetRootSurfaceNormal(s);
        var a = Normalized(p3 - p0);
        // Runs from 0 at bodyExitDistance to 1 at bodyAvoidanceDistance; the small addition keeps
        // the second edge above the first when the two settings are equal or swapped.
        var near = SmoothStep(bodyExitDistance, MathF.Max(bodyAvoidanceDistance, bodyExitDistance + 0.001f), d);
        // Maps the angle to the surface normal to 1 straight out of the body and 0 straight into
        // it. An end point level with the surface gives 0.5, so facing is 0.325; one directly
        // behind gives the full 0.65.
        var f = 0.5f + 0.5f * Vector3.Dot(a, u);
        var facing = f < 0f ? 0.65f : (1f - MathF.Min(f, 1f)) * 0.65f;
        // The stronger of the two reasons wins, nearness or facing, so a far end point behind the
        // body still bends the start outwards.
        var w = Mathf.Clamp01(bodyAvoidanceStrength * MathF.Max(1f - near, facing));
        if (w <= 0.001f)
        {
            return;
        }

        var x = Normalized(Slerp(Normalized(s), u, w));
        p1 = p0 + x * w * MathF.Max(bodyExitDistance, startTangentLength * d);
        // The end handle is lifted along the same normal, by no more than 0.45 of the distance, so
        // on short spans it does not swing far past the root.
        p2 += u * w * MathF.Min(bodyExitDistance * 0.65f, d * 0.45f);
    }

    /// <summary>The root node's backward axis: out of the body it sits on.</summary>
    internal Vector3 GetRootSurfaceNormal(Vector3 fallbackTangent)
    {
        var back = -RootNode.Forward;
        if (back.LengthSquared() < 0.0001f)
        {
            // Without a usable forward axis the direction opposite to the given tangent stands in.
            back = -fallbackTangent;
        }

        return Normalized(back);
    }

    /// <summary>The end point as the tip sees it: critically damped behind the real one, at most a set lag away.</summary>
    internal Vector3 GetReverseDynamicEndPosition(Vector3 targetEndPosition)
    {
        if (!ReverseDynamicsActive || targetFollowSmoothTime <= 0f)
        {
            // The state follows the end point even while the lag is off, so switching it on later
            // starts from no lag instead of from an old position.
            _smoothedEndPosition = targetEndPosition;
            _smoothedEndVelocity = Vector3.Zero;
            _smoothedEndTarget = targetEndPosition;
            _hasSmoothedEndPosition = true;
            return targetEndPosition;
        }

        if (!_hasSmoothedEndPosition)
        {
            _smoothedEndPosition = targetEndPosition;
            _smoothedEndVelocity = Vector3.Zero;
            _smoothedEndTarget = targetEndPosition;
            _hasSmoothedEndPosition = true;
        }

        // no time passing: the lagging tip holds where it is, velocity and all; with the end point where it was, the
        // lag limit is not laid on again either (it would creep in the last bits)
        var next = _smoothedEndPosition;
        // Strength scales only the returned lag. The stored position keeps the full lag, otherwise
        // the scaling would build up from one call to the next.
        var strength = Mathf.Clamp01(reverseDynamicsStrength);
        if (Time.DeltaTime <= 0f && targetEndPosition == _smoothedEndTarget)
        {
            return targetEndPosition + (next - targetEndPosition) * strength;
        }

        if (Time.DeltaTime > 0f)
        {
            var smoothTime = MathF.Max(targetFollowSmoothTime, 0.01f);
            var dt = MathF.Max(Time.DeltaTime, 0.0001f);
            // A damped spring step with stiffness taken from the smoothing time. The fraction e
            // approximates exp(-x): a smooth time of 0.2 and a step of 0.02 give omega 10, x 0.2
            // and e about 0.819. It stays between 0 and 1 for long frames, so the step does not
            // blow up.
            var omega = 2f / smoothTime;
            var x = omega * dt;
            var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
            var current = _smoothedEndPosition;
            var c = current - targetEndPosition;
            var q = (_smoothedEndVelocity + omega * c) * dt;
            _smoothedEndVelocity = (_smoothedEndVelocity - omega * q) * e;
            next = targetEndPosition + (c + q) * e;
            // A positive dot product means the step went past the end point; the tip is then set
            // on it and stopped, so it does not swing back and forth.
            if (Vector3.Dot(targetEndPosition - current, next - targetEndPosition) > 0f)
            {
                next = targetEndPosition;
                _smoothedEndVelocity = Vector3.Zero;
            }
        }

        // Zero or less means no limit. The limit also runs on a paused rebuild whose end point has
        // moved, so a dragged target cannot leave the tip further behind than allowed.
        if (maxTargetLagDistance > 0f)
        {
            var limit = MathF.Max(maxTargetLagDistance, 0.001f);
            var lag = next - targetEndPosition;
            if (lag.Length() > limit)
            {
                next = targetEndPosition + Normalized(lag) * limit;
            }
        }

        _smoothedEndPosition = next;
        _smoothedEndTarget = targetEndPosition;
        return targetEndPosition + (next - targetEndPosition) * strength;
    }

    /// <summary>
    /// Points from the delayed tip towards the real end, opposite to the lag: a tip 1 unit behind
    /// and a strength of 0.2 give 0.2 units ahead.
    /// </summary>
    internal Vector3 GetReverseRootLeadOffset(Vector3 targetEndPosition, Vector3 delayedEndPosition) =>
        ReverseDynamicsActive && rootLeadStrength > 0f
            ? (targetEndPosition - delayedEndPosition) * rootLeadStrength
            : Vector3.Zero;

    /// <summary>
    /// Lag weight along the tentacle, 0 at the root and 1 at the tip: halfway with a falloff of 2
    /// it is 0.25. The floor on the exponent matters because an exponent of 0 would give the root
    /// the full lag too.
    /// </summary>
    internal float GetReverseDynamicsBlend(float localT) =>
        ReverseDynamicsActive ? MathF.Pow(Mathf.Clamp01(localT), MathF.Max(reverseDynamicsFalloff, 0.35f)) : 0f;

    /// <summary>
    /// Finds how far the curve has to move at middleControlT to approach the middle node, eased
    /// over time in play. Returns false when there is nothing worth adding, so the caller can skip
    /// the pull.
    /// </summary>
    private bool TryGetMiddleControlDisplacement(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 delayedP3,
        out Vector3 displacement)
    {
        if (middleControlPoint is not { IsDestroyed: false } middle || middleControlStrength <= 0f)
        {
            // Forgetting the state here makes a node assigned later take effect at once instead of
            // easing in from an old displacement.
            _hasSmoothedMiddleControlDisplacement = false;
            _smoothedMiddleControlDisplacement = Vector3.Zero;
            displacement = Vector3.Zero;
            return false;
        }

        var c = Mathf.Clamp01(middleControlT);
        // Lags p2 and p3 with the blend at this position, as BuildSharedPath does for its rings,
        // so the pull is measured from the delayed curve and does not count the lag as distance to
        // close.
        var b = Mathf.Clamp01(GetReverseDynamicsBlend(c));
        var lag = (delayedP3 - p3) * b;
        var q = Bezier(p0, p1, p2 + lag, p3 + lag, c);
        var raw = (middle.Position - q) * Mathf.Clamp01(middleControlStrength);
        if (Application.IsPlaying && _hasSmoothedMiddleControlDisplacement)
        {
            // held while no time passes
            if (Time.DeltaTime > 0f)
            {
                // The exponential share makes the easing independent of the frame rate: two half
                // steps cover as much of the gap as one whole step.
                var k = Mathf.Clamp01(1f - MathF.Exp(-MiddleControlSmoothSharpness * MathF.Max(Time.DeltaTime, 0.0001f)));
                _smoothedMiddleControlDisplacement += (raw - _smoothedMiddleControlDisplacement) * k;
            }
        }
        else
        {
            _smoothedMiddleControlDisplacement = raw;
            _hasSmoothedMiddleControlDisplacement = true;
        }

        displacement = _smoothedMiddleControlDisplacement;
        return displacement.LengthSquared() > 0.000001f;
    }

    /// <summary>
    /// Bell around middleControlT, 1 at the centre and 0 from middleControlWidth outwards. With a
    /// centre of 0.5 and a width of 0.4, a curveT of 0.7 gives r 0.5 and a weight of 0.5.
    /// </summary>
    private float GetMiddleControlWeight(float curveT)
    {
        var x = Mathf.Clamp01(curveT) - Mathf.Clamp01(middleControlT);
        var r = MathF.Abs(x) / MathF.Max(middleControlWidth, 0.001f);
        if (r >= 1f)
        {
            return 0f;
        }

        var a = 1f - r;
        return a * a * (3f - 2f * a);
    }

    /// <summary>
    /// Exact slope of GetMiddleControlWeight with respect to curveT, used to tilt the tangent with
    /// the moved centre; the two must be changed together. In the same example it is -6 * 0.5 * 0.5
    /// / 0.4 = -3.75, falling beyond the centre.
    /// </summary>
    private float GetMiddleControlWeightDerivative(float curveT)
    {
        var x = Mathf.Clamp01(curveT) - Mathf.Clamp01(middleControlT);
        var w = MathF.Max(middleControlWidth, 0.001f);
        var r = MathF.Abs(x) / w;
        if (r == 0f || r >= 1f)
        {
            return 0f;
        }

        return -6f * (1f - r) * r * (x >= 0f ? 1f : -1f) / w;
    }

    /// <summary>The root frame's normal, turned only as far as the root tangent turns.</summary>
    private Vector3 GetStableRootFrameSeed(Vector3 tangent)
    {
        // A frame built anew from the tangent depends on no history, which suits the editor, but
        // it may jump as the root turns; in play it serves only as the start and the fallback.
        BuildFrame(tangent, out var fresh, out _);
        if (!Application.IsPlaying || !_hasStableRootFrameNormal)
        {
            _stableRootFrameNormal = fresh;
            _hasStableRootFrameNormal = true;
            return fresh;
        }

        // no time passing: the frame holds as it is (laid again on the same tangent it would creep in the last
        // bits), unless the root was turned meanwhile
        if (Time.DeltaTime <= 0f && MathF.Abs(Vector3.Dot(_stableRootFrameNormal, tangent)) <= 1e-4f)
        {
            return _stableRootFrameNormal;
        }

        // Takes the part along the new tangent out of the old normal, which gives the nearest
        // perpendicular one. If the tangent has turned onto the old normal nothing is left, and
        // the fresh normal is used.
        var n = RemoveAlong(_stableRootFrameNormal, tangent);
        n = n.LengthSquared() < 0.0001f ? fresh : Vector3.Normalize(n);
        _stableRootFrameNormal = n;
        return n;
    }

    /// <summary>
    /// Fills the shared arrays in ring order, which the carried frame needs. Ring position t drives
    /// the fades and radii, while t * progress drives the place on the curve.
    /// </summary>
    private void BuildSharedPath(int ringCount, float progress, float inflate, float distanceScale, float bendTime,
        Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 delayed, Vector3 rootSeed, bool hasMiddle,
        Vector3 middle)
    {
        EnsureLength(ref _sharedPathCenters, ringCount);
        EnsureLength(ref _sharedPathTangents, ringCount);
        EnsureLength(ref _sharedPathNormals, ringCount);
        EnsureLength(ref _sharedPathBinormals, ringCount);
        EnsureLength(ref _sharedPathDynamicTips, ringCount);
        EnsureLength(ref _sharedPathRootSurfaceNormals, ringCount);
        EnsureLength(ref _sharedPathBloom01s, ringCount);
        EnsureLength(ref _sharedPathBloomCoreCollapses, ringCount);
        EnsureLength(ref _sharedPathBodyFades, ringCount);
        EnsureLength(ref _sharedPathTotalRadii, ringCount);
        EnsureLength(ref _sharedPathRootSpreadFades, ringCount);
        EnsureLength(ref _sharedPathRootFrayFades, ringCount);
        EnsureLength(ref _sharedPathDensityTs, ringCount);
        EnsureLength(ref _sharedPathStrandRadii, ringCount);
        EnsureLength(ref _sharedPathHandleWrapTs, ringCount);
        EnsureLength(ref _sharedPathHandleLeadIns, ringCount);
        EnsureLength(ref _sharedPathColliderSmoothWeights, ringCount);

        var wrapStart = Mathf.Clamp01(weaponHandleWrapStart);
        var targetBloom = tipBloomStartAtTarget && (tipBloomRadius > 0.0001f || tipBloomTargetTipLength > 0.0001f);
        // With no root shaping at all the surface normal is left at zero.
        var rootOff = startSpreadRadius <= 0.0001f && startRootLength <= 0.0001f && startFrayStrength <= 0.0001f;
        var surface = Vector3.Zero;
        if (!rootOff)
        {
            surface = -RootNode.Forward;
            if (surface.LengthSquared() < 0.0001f)
            {
                surface = -rootSeed;
            }

            surface = Normalized(surface);
        }

        // Must state the same conditions as IsHandleRing in the strand code. Rings that skip the
        // path hold placeholder tangents and normals, which BuildStrand may not use for a frame.
        var handleRingsSkipPath = weaponHandleRadius > 0f && weaponHandleWrapFray <= 0.0001f
            && weaponHandleConnectLength <= 0.0001f;
        var bloomOn = tipBloomRadius > 0.0001f;
        var lagOffset = delayed - p3;
        var transported = rootSeed;
        for (var i = 0; i < ringCount; i++)
        {
            var t = _ringLocalTs[i];
            var wrapT = enableWeaponHandleWrap ? SmoothStep(weaponHandleWrapStart, 1f, t) : 0f;
            var leadIn = GetWeaponHandleLeadIn(t, wrapStart);
            // From the wrap start on the lag is dropped, so the rings around the handle stay with
            // the real end point instead of trailing behind it.
            var lag = enableWeaponHandleWrap && t >= wrapStart ? 0f : Mathf.Clamp01(GetReverseDynamicsBlend(t));

            var bundle = MathF.Max(0f, bundleRadiusCurve.Evaluate(t));
            var tipSpreadPart = tipSpread > 0.0001f ? SmoothStep(tipSpreadStart, 1f, t) * tipSpread : 0f;
            // Near the root the radius is scaled by startStrandRadiusMultiplier; the scaling fades
            // out and is gone at 1.25 times startSpreadLength.
            var strandRadius = MathF.Max(strandRadiusCurve.Evaluate(t) * maxStrandRadius * inflate, 0.001f)
                * (startStrandRadiusMultiplier + (1f - startStrandRadiusMultiplier)
                    * Mathf.Clamp01(SmoothStep(0f, 1.25f * startSpreadLength, t)));
            if (wrapT > 0f)
            {
                // On the handle the radius moves over to its own profile, from 1.45 times the wrap
                // radius at the wrap start to weaponHandleTipRadiusMultiplier times it at the tip;
                // blending by wrapT hides the change at the start.
                var a = Mathf.Clamp01(MathF.Pow(wrapT, 0.82f));
                var h = MathF.Max(weaponHandleWrapRadius * inflate
                    * (1.45f + a * (weaponHandleTipRadiusMultiplier - 1.45f)), 0.001f);
                strandRadius += Mathf.Clamp01(wrapT) * (h - strandRadius);
            }

            var tip = p3 + lagOffset * lag;
            var p2Lagged = p2 + lagOffset * lag;
            // Also passed to the collider push as padding, so that the whole bundle is kept off
            // the body and not just its centre.
            var totalRadius = tipSpreadPart + maxBundleRadius * bundle * inflate;

            _sharedPathTotalRadii[i] = totalRadius;
            _sharedPathStrandRadii[i] = strandRadius;
            _sharedPathHandleWrapTs[i] = wrapT;
            _sharedPathHandleLeadIns[i] = leadIn;
            _sharedPathDynamicTips[i] = tip;
            if (leadIn >= 0.999f && handleRingsSkipPath)
            {
                // the strands put this ring on the handle; no path work
                _sharedPathCenters[i] = tip;
                _sharedPathTangents[i] = rootSeed;
                _sharedPathNormals[i] = rootSeed;
                _sharedPathBinormals[i] = Vector3.Zero;
                _sharedPathRootSurfaceNormals[i] = Vector3.Zero;
                _sharedPathBloom01s[i] = 0f;
                _sharedPathBloomCoreCollapses[i] = 0f;
                _sharedPathBodyFades[i] = 0f;
                _sharedPathRootSpreadFades[i] = 0f;
                _sharedPathRootFrayFades[i] = 0f;
                _sharedPathDensityTs[i] = 0f;
                _sharedPathColliderSmoothWeights[i] = 0f;
                continue;
            }

            // Growth packs the rings into the first part of the curve: at a progress of 0.5 the
            // last ring sits at 0.5, and the fades by t still span the whole grown length.
            var curveT = t * progress;
            Vector3 centre, tangent;
            float bloomT;
            if (targetBloom)
            {
                GetTipBloomPathPoint(t, curveT, p0, p1, p2Lagged, tip, out centre, out tangent, out bloomT);
            }
            else
            {
                centre = Bezier(p0, p1, p2Lagged, tip, curveT);
                tangent = BezierTangent(p0, p1, p2Lagged, tip, curveT);
                bloomT = t;
            }

            if (hasMiddle)
            {
                centre += GetMiddleControlWeight(curveT) * middle;
                var pull = GetMiddleControlWeightDerivative(curveT) * middle;
                // A narrow bell has a steep slope, up to 1.5 / width at half its width, so the
                // pull is capped against the tangent's own length before it is added.
                var maxPull = MiddleControlMaxTangentPull * tangent.Length();
                if (pull.Length() > maxPull)
                {
                    pull = Normalized(pull) * maxPull;
                }

                tangent = SafeDirection(tangent + pull, tangent);
            }

            // Comes after the middle pull so that the frame follows the bent tangent, and before
            // the random offset, which is laid out along n and b.
            BuildFrame(tangent, ref transported, out var n, out var b);
            if (curveRandomStrength > 0.0001f)
            {
                centre += GetCurveRandomOffset(t, curveT, n, b, distanceScale, bendTime);
            }

            // every second ring is enough: the strands' collider smoothing carries the pushed rings' offset over
            // to the ones between
            if (i % BodyColliderSampleStride == 0 || i < 2 || i >= ringCount - 2 || ringCount < 5)
            {
                centre = ResolveBodyColliderIntersection(centre, tangent, t, totalRadius);
            }

            var bloom = bloomOn ? SmoothStep(tipBloomStart, 1f, bloomT) : 0f;
            _sharedPathCenters[i] = centre;
            _sharedPathTangents[i] = tangent;
            _sharedPathNormals[i] = n;
            _sharedPathBinormals[i] = b;
            _sharedPathRootSurfaceNormals[i] = surface;
            _sharedPathBloom01s[i] = bloom;
            // Complete at a bloom of 0.28, early in the opening, so the spiral is gone while the
            // petals are still spreading.
            _sharedPathBloomCoreCollapses[i] = bloomOn ? SmoothStep(0f, 0.28f, bloom) : 0f;
            // Zero at both ends, so BuildStrand's noise leaves root and tip in place.
            _sharedPathBodyFades[i] = MathF.Sin(MathF.PI * t);
            _sharedPathRootSpreadFades[i] = 1f - SmoothStep(0f, startSpreadLength, t);
            _sharedPathRootFrayFades[i] = 1f - SmoothStep(0f, 1.35f * startSpreadLength, t);
            // A bias of 1 gives t squared, so the ring at 0.5 winds as if at 0.25 and the turns
            // crowd towards the tip. The ends stay at 0 and 1, so the total number of turns is
            // kept.
            _sharedPathDensityTs[i] = t + (t * t - t) * Mathf.Clamp01(frontDensityBias);
            _sharedPathColliderSmoothWeights[i] = GetColliderSmoothingWeight(t);
        }
    }

    /// <summary>
    /// With a wrap start of 0.8 and a lead-in of 0.2, a ring at 0.7 gets 0.5.
    /// </summary>
    private float GetWeaponHandleLeadIn(float localT, float wrapStart)
    {
        if (!enableWeaponHandleWrap)
        {
            return 0f;
        }

        return localT >= wrapStart
            ? 1f
            : SmoothStep(MathF.Max(0f, wrapStart - MathF.Max(0f, weaponHandleLeadInLength)), wrapStart, localT);
    }

    /// <summary>With the bloom at the target the curve is squeezed before the bloom and runs straight on past the end.</summary>
    private void GetTipBloomPathPoint(float localT, float curveT, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        out Vector3 center, out Vector3 tangent, out float bloomT)
    {
        if (!tipBloomStartAtTarget)
        {
            center = Bezier(p0, p1, p2, p3, curveT);
            tangent = BezierTangent(p0, p1, p2, p3, curveT);
            bloomT = localT;
            return;
        }

        // Three times the last control segment is the Bezier's end tangent, so the straight part
        // continues the curve without a kink; if p2 lies on p3, the direction from root to end is
        // used.
        var g = Normalized(3f * (p3 - p2));
        if (g.LengthSquared() < 0.0001f)
        {
            g = SafeDirection(p3 - p0, _nodeForward);
        }

        // The whole Bezier is fitted into curveT 0 to s. With s at 0.8, a curveT of 0.4 is the
        // curve's middle, 0.8 is the end point, and 0.9 lies half of tipBloomTargetTipLength
        // beyond it.
        var s = Math.Clamp(tipBloomStart, 0.01f, 0.98f);
        if (curveT <= s)
        {
            var u = Mathf.Clamp01(curveT / s);
            center = Bezier(p0, p1, p2, p3, u);
            tangent = BezierTangent(p0, p1, p2, p3, u);
        }
        else
        {
            var v = Mathf.Clamp01((curveT - s) / MathF.Max(1f - s, 0.001f));
            v = v * v * (3f - 2f * v);
            center = p3 + g * tipBloomTargetTipLength * v;
            tangent = g;
        }

        // Bloom follows the curve position here, not the ring position, so a tentacle still
        // growing does not open before its tip passes the bloom start.
        bloomT = curveT;
    }

    /// <summary>
    /// Sideways bend in the ring's frame from two noise tracks with different offsets and speeds,
    /// so the two axes do not move in step. The sine fade holds root and tip fixed, and
    /// distanceScale sizes the bend.
    /// </summary>
    private Vector3 GetCurveRandomOffset(float localT, float curveT, Vector3 n, Vector3 b, float distanceScale,
        float bendTime)
    {
        var fade = MathF.Sin(MathF.PI * localT);
        if (curveRandomStrength <= 0f || fade <= 0.001f)
        {
            return Vector3.Zero;
        }

        var a = 11.7f + 0.137f * curveRandomSeed;
        var u1 = Noise(a + curveRandomScale * curveT, a + bendTime);
        var c = 29.3f + 0.211f * curveRandomSeed;
        var u2 = Noise(c + curveRandomScale * curveT, c + 0.83f * bendTime);
        return fade * curveRandomStrength * distanceScale * ((2f * u1 - 1f) * n + (2f * u2 - 1f) * b);
    }

    /// <summary>
    /// Moves a path point away from the body's colliders by a blend of the push and the soft offset, not at all at the
    /// root. The blend takes only part of the push, so a point deep in the body stays inside it.
    /// </summary>
    internal Vector3 ResolveBodyColliderIntersection(Vector3 point, Vector3 pathTangent, float localT,
        float radiusPadding)
    {
        if (!avoidBodyIntersection || !HasBodyColliders || bodyColliderPushStrength <= 0f)
        {
            return point;
        }

        var r0 = bodyColliderRootFade;
        // Fades the avoidance in over 0.12 of the length after bodyColliderRootFade; the root has
        // to stay attached to the body and must not be pushed off it.
        var fade = SmoothStep(r0, MathF.Max(r0 + 0.001f, r0 + 0.12f), localT);
        if (fade <= 0.001f)
        {
            return point;
        }

        var k = Mathf.Clamp01(bodyColliderPushStrength);
        var passes = Math.Clamp(bodyColliderPushPasses, 1, 4);
        // Covers both the soft offset and the push, each of which ends within this distance, so
        // skipping a collider further away does not change the result.
        var reach = MathF.Max(bodyColliderClearance, bodyColliderInfluenceWidth) + radiusPadding;
        var colliders = bodyAvoidanceColliders!;
        var q = point;
        var soft = Vector3.Zero;
        // q moves on from collider to collider and pass to pass, while soft adds up over all of
        // them; more passes therefore strengthen the soft offset as well as the push.
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < colliders.Count; i++)
            {
                var collider = colliders[i];
                if (collider is not { IsDestroyed: false, IsActiveAndEnabled: true }
                    || !IsPointNearColliderBounds(q, collider, reach))
                {
                    continue;
                }

                var closest = collider.ClosestPoint(q);
                var f = q - closest;
                soft += GetSoftColliderAvoidanceOffset(f, radiusPadding);
                q = PushPointOutsideCollider(q, collider, closest, f, pathTangent, k, radiusPadding);
            }
        }

        // At full strength this comes to 0.45 of the soft offset plus 0.55 of the push: a soft
        // offset of 0.2 and a push of 0.1 the same way move the point 0.09 + 0.055 = 0.145 before
        // the fade.
        var s = point + k * soft;
        var h = Mathf.Clamp01(0.55f * k);
        var r = s + (q - s) * h;
        return point + (r - point) * Mathf.Clamp01(fade);
    }

    /// <summary>
    /// Cheap test against the bounding box before the costlier closest-point query.
    /// </summary>
    private static bool IsPointNearColliderBounds(Vector3 q, Collider collider, float pad)
    {
        var bounds = collider.Bounds;
        var reach = MathF.Max(pad, 0f);
        return bounds.Contains(q) || bounds.SqrDistance(q) <= reach * reach;
    }

    /// <summary>
    /// Gentle offset away from the surface that reaches 0 at the influence width plus padding: with
    /// a width of 0.2 and a distance of 0.1 it is 0.1. On the surface there is no direction to use,
    /// so it gives nothing and the push takes over.
    /// </summary>
    private Vector3 GetSoftColliderAvoidanceOffset(Vector3 fromSurface, float pad)
    {
        var w = MathF.Max(bodyColliderInfluenceWidth + pad, 0f);
        var ff = fromSurface.LengthSquared();
        if (w <= 0f || ff <= 1e-8f || ff >= w * w)
        {
            return Vector3.Zero;
        }

        var len = MathF.Sqrt(ff);
        return fromSurface / len * w * (1f - SmoothStep(0f, w, len));
    }

    private Vector3 PushPointOutsideCollider(Vector3 q, Collider collider, Vector3 closest, Vector3 fromSurface,
        Vector3 fallbackDirection, float k, float pad)
    {
        var clearance = MathF.Max(bodyColliderClearance + pad, 0.001f);
        var strength = Mathf.Clamp01(k);
        if (fromSurface.LengthSquared() > 0.000001f)
        {
            var len = fromSurface.Length();
            if (len >= clearance)
            {
                return q;
            }

            // Closes part of the remaining gap, at most 0.85 of it per pass. At full strength with
            // a clearance of 0.1 and a distance of 0.05, the share is 0.6 and the point moves
            // 0.03. Dividing by len turns fromSurface into a unit direction.
            var g = Mathf.Clamp01(1f - SmoothStep(0f, clearance, len));
            var push = (0.35f + 0.65f * strength) * (clearance - len) * (0.35f + 0.5f * g) / len;
            return q + fromSurface * push;
        }

        var bounds = collider.Bounds;
        if (!bounds.Contains(q))
        {
            return q;
        }

        // The closest point coincides with q, so it gives no way out; the direction from the
        // centre of the bounds is used, and at the centre itself the root's surface normal.
        var dir = q - bounds.Center;
        if (dir.LengthSquared() < 0.0001f)
        {
            dir = GetRootSurfaceNormal(fallbackDirection);
            if (dir.LengthSquared() < 0.0001f)
            {
                dir = fallbackDirection;
            }
        }

        dir = Normalized(dir);
        // Looks back at the collider from a point further out to find the surface on that side. If
        // the probe's closest point is the probe itself, outward vanishes and dir takes its place.
        var probe = q + dir * MathF.Max(bodyColliderProbeDistance, clearance + 0.01f);
        var surface = collider.ClosestPoint(probe);
        var outward = probe - surface;
        if (outward.LengthSquared() < 0.0001f)
        {
            outward = dir;
        }

        outward = Normalized(outward);
        // Moves between 0.55 and all of the way to the clearance point, depending on strength.
        return q + (surface + outward * clearance - q) * Mathf.Clamp01(0.55f + 0.45f * strength);
    }

    /// <summary>
    /// Uses the same root fade as the push, so rings held at the root are not smoothed either, and
    /// gives 0 on the handle, where smoothing would pull the wrap off its circle.
    /// </summary>
    private float GetColliderSmoothingWeight(float localT)
    {
        if (!avoidBodyIntersection || !HasBodyColliders || bodyColliderSmoothing <= 0f
            || bodyColliderSmoothingIterations <= 0
            || (enableWeaponHandleWrap && localT >= weaponHandleWrapStart))
        {
            return 0f;
        }

        var r0 = bodyColliderRootFade;
        return SmoothStep(r0, MathF.Max(r0 + 0.001f, r0 + 0.12f), localT) * bodyColliderSmoothing;
    }
}
