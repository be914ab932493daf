namespace Engine.Particles;

/// <summary>How many particles a playing system emits: a steady rate and bursts at set times in each cycle.</summary>
[Serializable]
public sealed class EmissionModule
{
    [SerializeField]
    private List<Burst> _bursts = [];

    [field: SerializeField] public bool Enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    [field: SerializeField] public MinMaxCurve RateOverTime { get; set; } = 10f;

    public int BurstCount => _bursts.Count;

    public Burst GetBurst(int index) => _bursts[index];

    public void SetBurst(int index, Burst burst) => _bursts[index] = burst;

    public void SetBursts(ReadOnlySpan<Burst> bursts)
    {
        _bursts.Clear();
        foreach (var b in bursts)
        {
            _bursts.Add(b);
        }
    }

    public void AddBurst(Burst burst) => _bursts.Add(burst);

    internal List<Burst> Bursts => _bursts;
}
