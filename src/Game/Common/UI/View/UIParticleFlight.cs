/*
 * Creates image objects on enable and moves them by hand in Update. Emit gives each particle a
 * burst point and a start delay; a single clock, _elapsed, then places it first on its way out and
 * afterwards along an arc to the target. _flights holds the particles still under way, and the
 * finish event is raised in the update that finds it empty. Disabling destroys the remaining
 * particles without raising the event.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Common.UI.View;

/// <summary>
/// A UI particle burst: when enabled, a handful of sprites burst out around the emitter, then fly to the target
/// transform and vanish; <see cref="AllParticlesFinished"/> is raised once the last one arrived. Real time, so a
/// paused game does not hold it.
/// </summary>
public sealed class UIParticleFlight : ScriptBehaviour
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private Transform? target;
    [SerializeField] private int count = 8;
    [SerializeField] private float particleSize = 44f;
    [SerializeField] private float burstRadius = 90f;
    [SerializeField] private float burstSeconds = 0.35f;
    [SerializeField] private float flightSeconds = 0.65f;
    [SerializeField] private float stagger = 0.05f;
    [SerializeField] private int seed = 17;

    private readonly List<Flight> _flights = [];
    private float _elapsed;
    private bool _running;

    public event Action? AllParticlesFinished;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public Transform? Target { get => target; set => target = value; }

    public int Count { get => count; set => count = Math.Max(0, value); }

    public float FlightSeconds { get => flightSeconds; set => flightSeconds = MathF.Max(0f, value); }

    public int AliveParticles => _flights.Count;

    /// <summary>How long the whole burst takes from its start to the last arrival.</summary>
    public float TotalSeconds => burstSeconds + flightSeconds + stagger * Math.Max(0, count - 1);

    protected override void OnEnable()
    {
        Emit();
    }

    protected override void OnDisable()
    {
        ClearParticles();
        _running = false;
    }

    protected override void Update()
    {
        if (!_running)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        // Read anew each frame, so the particles follow a moving target; without a target they
        // return to the emitter's local origin.
        var end = TargetLocalPoint();
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _flights.Count - 1; i >= 0; i--)
        {
            var f = _flights[i];
            // A particle destroyed elsewhere is dropped here, otherwise the list would never empty
            // and the finish event would not come.
            if (!f.Rect.Exists())
            {
                _flights.RemoveAt(i);
                continue;
            }

            // Negative until the particle's delay is over; the clamp below then holds it at the
            // centre at 0.4 scale. With the defaults, particle 3 starts at 0.15 seconds, ends its
            // burst at 0.5 and arrives at 1.15.
            var t = _elapsed - f.Delay;
            if (t < burstSeconds)
            {
                var k = EaseOut(Math.Clamp(t / burstSeconds, 0f, 1f));
                f.Rect.AnchoredPosition = f.Burst * k;
                f.Rect.LocalScale = Vector3.One * (0.4f + (0.6f * k));
                continue;
            }

            // A flight time of zero counts as arrived, which also avoids dividing by zero.
            var u = flightSeconds > 0f ? Math.Clamp((t - burstSeconds) / flightSeconds, 0f, 1f) : 1f;
            // an arc: the point between burst and target bends sideways on the way
            var along = Vector2.Lerp(f.Burst, end, u * u);
            // Perpendicular to the straight path and zero at both ends, so the arc still meets the
            // burst point and the target. For points 200 apart it peaks at 30 when u is 0.5, where
            // the squared easing has covered just a quarter of the way.
            var side = new Vector2(-(end - f.Burst).Y, (end - f.Burst).X) * 0.15f * MathF.Sin(u * MathF.PI);
            f.Rect.AnchoredPosition = along + side;
            f.Rect.LocalScale = Vector3.One * (1f - (0.5f * u));
            if (u >= 1f)
            {
                Destroy(f.Rect.GameObject);
                _flights.RemoveAt(i);
            }
        }

        if (_flights.Count == 0)
        {
            // Cleared before the event, so a handler that starts a new burst does not have its
            // running flag overwritten.
            _running = false;
            AllParticlesFinished?.Invoke();
        }
    }

    private void Emit()
    {
        ClearParticles();
        _elapsed = 0f;
        // A generator made anew from the same seed repeats the same angles and radii on each
        // enable.
        var random = new System.Random(seed);
        for (var i = 0; i < count; i++)
        {
            var rect = new GameObject("Particle" + i).AddComponent<RectTransform>();
            rect.SetParent(Transform, false);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(particleSize, particleSize);
            var image = rect.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
            var angle = (float)(random.NextDouble() * MathF.Tau);
            // Keeps burst points off the centre: a burst radius of 90 gives distances from 40.5 up
            // to 90.
            var radius = burstRadius * (0.45f + (0.55f * (float)random.NextDouble()));
            _flights.Add(new Flight(rect, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, i * stagger));
        }

        // With a count of zero nothing runs, so the finish event is not raised either.
        _running = _flights.Count > 0;
    }

    // the target in this emitter's own rectangle, through the world positions both have on the canvas
    private Vector2 TargetLocalPoint()
    {
        if (!target.Exists())
        {
            return Vector2.Zero;
        }

        var local = Transform.InverseTransformPoint(target.Position);
        return new Vector2(local.X, local.Y);
    }

    private void ClearParticles()
    {
        foreach (var f in _flights)
        {
            if (f.Rect.Exists())
            {
                Destroy(f.Rect.GameObject);
            }
        }

        _flights.Clear();
    }

    private static float EaseOut(float t) => 1f - ((1f - t) * (1f - t));

    private readonly record struct Flight(RectTransform Rect, Vector2 Burst, float Delay);
}
