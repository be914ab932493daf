namespace Engine.Particles;

/// <summary>Tints each particle from <see cref="Start"/> to <see cref="End"/> over its life (times its start colour).</summary>
[Serializable]
public sealed class ColorOverLifetimeModule
{
    [field: SerializeField] public bool Enabled { get; set; }

    [field: SerializeField] public Color Start { get; set; } = Color.White;

    [field: SerializeField] public Color End { get; set; } = new(1f, 1f, 1f, 0f);

    internal Color Evaluate(float age01) => Color.LerpUnclamped(Start, End, age01);
}
