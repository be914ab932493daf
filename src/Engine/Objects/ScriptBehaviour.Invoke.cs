namespace Engine;

public abstract partial class ScriptBehaviour
{
    /// <summary>Calls the parameterless method of this name after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => InvokeScheduler.Schedule(this, methodName, time, -1f);

    /// <summary>Calls the method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0.00001f && repeatRate != 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(repeatRate), "Invoke repeat rate has to be larger than 0.00001F");
        }

        InvokeScheduler.Schedule(this, methodName, time, repeatRate);
    }

    /// <summary>Cancels the pending calls of this name on this component.</summary>
    public void CancelInvoke(string methodName) => InvokeScheduler.Cancel(this, methodName);

    public void CancelInvoke() => InvokeScheduler.CancelAll(this);

    public bool IsInvoking(string methodName) => InvokeScheduler.IsInvoking(this, methodName);

    public bool IsInvoking() => InvokeScheduler.IsInvoking(this, null);
}
