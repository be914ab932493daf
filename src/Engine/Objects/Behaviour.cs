namespace Engine;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Switching it runs the enable or disable hook when the object is active in a running scene.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsGone || !IsAttached)
            {
                return;
            }

            if (value)
            {
                if (Awoken && GameObject.IsLive)
                {
                    Lifecycle.EnableBehaviour(this);
                }
            }
            else if (IsRunning)
            {
                Lifecycle.DisableBehaviour(this);
            }
        }
    }

    /// <summary>Its enable hook has run and its disable hook has not run since.</summary>
    public bool IsActiveAndEnabled => IsRunning;

    internal bool IsRunning { get; set; }

    private protected virtual void EngineEnable()
    {
    }

    private protected virtual void EngineDisable()
    {
    }

    internal void RunEnable()
    {
        try
        {
            EngineEnable();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    internal void RunDisable()
    {
        try
        {
            EngineDisable();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }
}
