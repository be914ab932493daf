using Engine;

namespace ZamoLibCore.Tests.ZamoUtils.Pools;

/// <summary>Counts the pool messages and enables an object receives.</summary>
public sealed class PoolListener : ScriptBehaviour
{
    [NonSerialized] public int Spawns;
    [NonSerialized] public int UnSpawns;
    [NonSerialized] public int Enables;

    protected override void OnEnable() => Enables++;

    private void OnPoolSpawn() => Spawns++;

    private void OnPoolUnSpawn() => UnSpawns++;
}
