/*
 * Collects stateless float and int helpers, plus repeatable 2D noise from a table built once. The
 * angle functions rest on Repeat, which wraps a value, and DeltaAngle, which turns the wrapped
 * value into the shortest signed turn. SmoothDamp keeps its state in the caller's velocity
 * variable, so the same variable must be passed back on each step. The overload without a time
 * step reads Time.DeltaTime.
 */
namespace Engine;

/// <summary>Float helpers with the semantics game code expects (clamped lerps, degree angles, tolerant equality).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;
    /// <summary>
    /// The smallest positive float, not a rounding tolerance; use Approximately to compare computed
    /// values.
    /// </summary>
    public const float Epsilon = float.Epsilon;

    /// <summary>
    /// The lower bound is tested first, so if min exceeds max no exception is thrown: Clamp(5, 10,
    /// 0) gives 10. NaN fails both tests and passes through.
    /// </summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>
    /// Takes the short way round and does not wrap the result: from 350 to 10 at t = 1 gives 370,
    /// not 10.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// Returns target itself once it is within reach, so repeated calls settle exactly. A negative
    /// maxDelta moves away: from 0 towards 5 with -1 gives -1.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        // The goal is current + delta rather than target, so the step follows the short way round:
        // from 350 towards 10 with a step of 5 gives 355. The result may lie outside 0..360.
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Hermite ease between from and to for t in 0..1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // Evaluates 3t² - 2t³, whose slope is zero at both ends. For t = 0.25 this is 0.1875 -
        // 0.03125 = 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped spring towards target; never overshoots it.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        // Without elapsed time the value and the velocity stay as they are; this also keeps the
        // division by deltaTime below away from zero.
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Polynomial approximation of e^-x, the decay over this step. For smoothTime 1 and
        // deltaTime 0.5, x is 1 and exp is about 0.368.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        var maxChange = maxSpeed * smoothTime;
        // Limits the distance the spring sees, which caps its speed, and target is then moved to
        // match. With maxSpeed 3 and smoothTime 1, a gap of 10 is treated as 3. An infinite
        // maxSpeed leaves the gap alone.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Both comparisons run before the ==. Their agreement means the output has reached or
        // passed the real target, seen from the side it started on, so it is snapped there and the
        // velocity becomes 0.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            currentVelocity = (output - originalTo) / deltaTime;
        }

        return output;
    }

    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime,
        float maxSpeed = float.PositiveInfinity) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary>Wraps t into 0..length (length exclusive), also for negative t.</summary>
    public static float Repeat(float t, float length)
    {
        if (length == 0f)
        {
            return 0f;
        }

        // Floor rounds down for negatives too, so Repeat(-30, 360) is -30 + 360 = 330, where the %
        // operator would give -30. The clamp stops rounding errors from leaving the range.
        return Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    }

    public static float PingPong(float t, float length)
    {
        // One full cycle is there and back, hence twice the length. PingPong(7, 5) keeps t = 7 and
        // returns 5 - |7 - 5| = 3.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference from current to target in degrees, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the raw difference -340 wraps to 20; from 10 to 350 it wraps to 340 and
        // becomes -20 below. An exact half turn comes out as +180.
        var delta = Repeat(target - current, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }

        return delta;
    }

    /// <summary>Equal within max(1e-6 × the larger magnitude, 8 × the smallest float).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;

    public static float Abs(float f) => MathF.Abs(f);

    public static int Abs(int value) => Math.Abs(value);

    /// <summary>
    /// Differs from MathF.Min on NaN: the comparison fails and b is returned, so the result depends
    /// on argument order. Max behaves the same way.
    /// </summary>
    public static float Min(float a, float b) => a < b ? a : b;

    public static float Max(float a, float b) => a > b ? a : b;

    public static int Min(int a, int b) => a < b ? a : b;

    public static int Max(int a, int b) => a > b ? a : b;

    public static float Sqrt(float f) => MathF.Sqrt(f);

    public static float Pow(float f, float p) => MathF.Pow(f, p);

    public static float Sin(float f) => MathF.Sin(f);

    public static float Cos(float f) => MathF.Cos(f);

    public static float Atan2(float y, float x) => MathF.Atan2(y, x);

    public static float Floor(float f) => MathF.Floor(f);

    public static float Ceil(float f) => MathF.Ceiling(f);

    /// <summary>Rounds half to even, as the imitated engine does.</summary>
    public static float Round(float f) => MathF.Round(f);

    /// <summary>
    /// Floors before the cast because a cast alone truncates towards zero: -1.5f gives -2 here, not
    /// -1.
    /// </summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);

    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);

    /// <summary>
    /// Halves go to the even neighbour: 2.5f gives 2 and 3.5f gives 4.
    /// </summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f);

    /// <summary>2D gradient noise in 0..1 (0.5 at integer lattice points).</summary>
    public static float PerlinNoise(float x, float y) => Clamp01(Perlin.Noise(x, y) * 0.5f + 0.5f);

    private static class Perlin
    {
        private static readonly int[] P = BuildPermutation();

        private static int[] BuildPermutation()
        {
            // fixed table so noise is the same on every run
            var perm = new int[256];
            for (var i = 0; i < 256; i++)
            {
                perm[i] = i;
            }

            // Must not be zero, since the xorshift steps below would then stay at zero. Changing
            // it, or the order of the steps, changes the noise everywhere.
            uint seed = 0x9E3779B9u;
            for (var i = 255; i > 0; i--)
            {
                seed ^= seed << 13;
                seed ^= seed >> 17;
                seed ^= seed << 5;
                var j = (int)(seed % (uint)(i + 1));
                (perm[i], perm[j]) = (perm[j], perm[i]);
            }

            // The permutation is stored twice so Noise needs no extra masking: its largest index
            // is 255 + 255 + 1 = 511.
            var table = new int[512];
            for (var i = 0; i < 512; i++)
            {
                table[i] = perm[i & 255];
            }

            return table;
        }

        /// <summary>
        /// Runs from 0 to 1 with zero first and second derivatives at both ends, which hides the
        /// seams between cells.
        /// </summary>
        private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

        /// <summary>
        /// The low three bits pick one of eight gradient directions; the result is its dot product
        /// with the offset from the corner.
        /// </summary>
        private static float Grad(int hash, float x, float y) => (hash & 7) switch
        {
            0 => x + y,
            1 => -x + y,
            2 => x - y,
            3 => -x - y,
            4 => x,
            5 => -x,
            6 => y,
            _ => -y,
        };

        public static float Noise(float x, float y)
        {
            var fx = MathF.Floor(x);
            var fy = MathF.Floor(y);
            // Masking makes the pattern repeat every 256 units and also handles negatives: cell -1
            // becomes 255.
            var xi = (int)fx & 255;
            var yi = (int)fy & 255;
            x -= fx;
            y -= fy;
            var u = Fade(x);
            var v = Fade(y);
            var a = P[xi] + yi;
            var b = P[xi + 1] + yi;
            // Each corner receives the offset measured from itself, hence the - 1f for the far
            // ones. At a lattice point the offset and both fades are 0, so the noise is 0 and
            // PerlinNoise returns 0.5.
            var n00 = Grad(P[a], x, y);
            var n10 = Grad(P[b], x - 1f, y);
            var n01 = Grad(P[a + 1], x, y - 1f);
            var n11 = Grad(P[b + 1], x - 1f, y - 1f);
            var nx0 = n00 + u * (n10 - n00);
            var nx1 = n01 + u * (n11 - n01);
            // about -1..1; the caller clamps the rare excursions
            return nx0 + v * (nx1 - nx0);
        }
    }
}
