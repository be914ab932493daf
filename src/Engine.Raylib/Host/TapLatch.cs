namespace Engine.Raylib;

/// <summary>
/// Turns one key's or button's held state, read once a frame, plus "it went down since the last read" into the
/// held state the frame reports. A press whose release came before the read (a tap shorter than a frame) is
/// reported held for one read and released on the next; a press that follows a release the reads never saw is
/// reported after one released read, so every press shows as a down and an up edge.
/// </summary>
internal struct TapLatch
{
    private bool _reported;
    private bool _latched;
    private bool _pending;

    /// <summary>The held state to report for this read.</summary>
    public bool Next(bool down, bool pressed)
    {
        bool report;
        if (_reported)
        {
            if (pressed)
            {
                // released and pressed again between two reads: show the release now, the press next time
                _pending = true;
                report = false;
            }
            else
            {
                report = down && !_latched;
            }
        }
        else
        {
            report = down || pressed || _pending;
            _pending = false;
        }

        _latched = report && !down;
        _reported = report;
        return report;
    }
}
