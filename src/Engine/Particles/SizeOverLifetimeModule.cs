namespace Engine.Particles;

/// <summary>Scales each particle's start size from one factor to another over its life.</summary>
[Serializable]
public sealed class SizeOverLifetimeModule
{
    [field: SerializeField] public bool Enabled { get; set; }

    [field: SerializeField] public float StartMultiplier { get; set; } = 1f;

    [field: SerializeField] public float EndMultiplier { get; set; }

    internal float Evaluate(float age01) => StartMultiplier + (EndMultiplier - StartMultiplier) * age01;
}
