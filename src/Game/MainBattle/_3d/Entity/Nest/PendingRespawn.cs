namespace MainBattle._3d.Entity.Nest;

/// <summary>A respawn a nest waits for: due at <see cref="ReadyAt"/> (game time), out of a whole cooldown.</summary>
public readonly record struct PendingRespawn
{
    public PendingRespawn(MainBattle.Model.MonsterModel.IReadOnly monsterModel, float readyAt, float totalTime)
    {
        MonsterModel = monsterModel;
        ReadyAt = readyAt;
        TotalTime = MathF.Max(0f, totalTime);
    }

    public MainBattle.Model.MonsterModel.IReadOnly MonsterModel { get; }

    public float ReadyAt { get; }

    public float TotalTime { get; }

    public float GetRemainingTime(float now) => MathF.Max(0f, ReadyAt - now);
}
