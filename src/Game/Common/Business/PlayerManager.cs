namespace Common.Business;

/// <summary>The player-progress manager; it has nothing to start yet.</summary>
public sealed class PlayerManager : IBusinessManager
{
    private PlayerManager()
    {
    }

    public static PlayerManager Instance { get; } = new();

    public void OnInit()
    {
    }
}
