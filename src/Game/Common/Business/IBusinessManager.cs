namespace Common.Business;

/// <summary>
/// A process-lifetime manager started in three phases, each run over every manager in start-up order:
/// <see cref="OnInit"/> (tables loaded, earlier managers initialised), <see cref="OnPostInit"/> (every manager
/// initialised), then <see cref="OnRegisterListeners"/>.
/// </summary>
public interface IBusinessManager
{
    void OnInit();

    void OnPostInit()
    {
    }

    void OnRegisterListeners()
    {
    }
}
