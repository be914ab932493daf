using ZamoEventBus;

namespace ZamoAds.Ilrd;

/// <summary>A subscriber of revenue records that the facade starts once.</summary>
internal interface IAdRevenueReporter
{
    void Initialize();

    void Shutdown();
}

/// <summary>Registers its subclass on the bus once, however often it is started.</summary>
public abstract class AdRevenueReporterBase : IAdRevenueReporter
{
    private bool _registered;

    public virtual void Initialize() => Register();

    void IAdRevenueReporter.Shutdown()
    {
        if (_registered)
        {
            _registered = false;
            EventBus.Instance.Unregister(this);
        }
    }

    protected void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        EventBus.Instance.Register(this);
    }
}
