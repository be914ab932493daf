namespace ZamoUtils;

/// <summary>Runs an action once a number of arrivals is reached, and again on every arrival after that.</summary>
public sealed class CountDownLatch
{
    private readonly int _howMany;
    private readonly Action? _whenComplete;
    private int _count;

    public CountDownLatch(int howMany, Action? whenComplete)
    {
        _howMany = howMany;
        _whenComplete = whenComplete;
    }

    public void CountDown()
    {
        _count++;
        if (_count >= _howMany)
        {
            _whenComplete?.Invoke();
        }
    }
}
