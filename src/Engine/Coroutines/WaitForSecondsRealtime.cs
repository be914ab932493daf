namespace Engine;

/// <summary>Waits real seconds, unaffected by the time scale. Reusable: the wait restarts each time it is yielded.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : CustomYieldInstruction
{
    private double _until = -1;

    public float WaitTime { get; set; } = seconds;

    public override bool KeepWaiting
    {
        get
        {
            var now = Time.RealtimeSinceStartupAsDouble;
            if (_until < 0)
            {
                _until = now + WaitTime;
            }

            if (now + Time.TimerSlack < _until)
            {
                return true;
            }

            _until = -1;
            return false;
        }
    }

    public override void Reset() => _until = -1;
}
