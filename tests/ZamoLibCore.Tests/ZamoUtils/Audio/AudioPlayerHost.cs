/*
 * Builds the shared ground for tests of the audio player: the constructor fills a content registry
 * with silent-output test clips, hands it to a headless host and steps one frame so the player is
 * running before a test body begins. Derived classes drive time through Host, act on Player, and
 * read results from Music and the captured log lines. Log level, capture and host are set up in
 * the constructor and undone in Dispose, so a test class needs no cleanup of its own.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using TestSupport;
using ZamoLog;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Audio;

/// <summary>
/// A headless host (silent output) with test clips registered and the audio player started. Frames last 0.1 s so
/// a 0.5 s fade takes five frames.
/// </summary>
public abstract class AudioPlayerHost : IDisposable
{
    /// <summary>Music tracks t0..t11, 60 s each.</summary>
    protected const string TrackPrefix = "Audio/Test/t";

    protected const string LongSound = "Audio/Test/long";   // 60 s
    protected const string ShortSound = "Audio/Test/short"; // 0.25 s
    protected const string BrokenSound = "Audio/Test/broken";

    /// <summary>
    /// Read by the field initializer, before the constructor body raises the level, so Dispose can
    /// restore the value found.
    /// </summary>
    private readonly Log.Level _savedLevel = Log.LogLevel;

    protected AudioPlayerHost()
    {
        Log.LogLevel = Log.Level.Debug;
        Logs = new LogCapture();
        var content = new ContentRegistry();
        for (int i = 0; i < 12; i++)
        {
            Register(content, TrackPrefix + i, 60f);
        }

        Register(content, LongSound, 60f);
        Register(content, ShortSound, 0.25f);
        // Creating this clip succeeds; only the sample function throws, so the failure appears
        // when the data is loaded, not when the asset is looked up.
        content.Asset(BrokenSound, () => AudioClip.Create("broken", 100, 1, 44100, () => throw new InvalidOperationException("bad recipe")));
        Host = new HeadlessHost(content: content);
        Host.Clock.DeltaTime = 0.1;
        Player = AudioPlayer.Instance;
        // A frame of zero length lets the player start without moving the clock.
        Host.Step(1, 0);
    }

    protected HeadlessHost Host { get; }

    protected AudioPlayer Player { get; }

    protected LogCapture Logs { get; }

    protected AudioSource Music => Player.GameObject.GetComponent<AudioSource>()!;

    protected static string Track(int i) => TrackPrefix + i;

    protected IEnumerable<string> LinesContaining(string text) =>
        Logs.Lines.Where(l => l.Text.Contains(text, StringComparison.Ordinal)).Select(l => l.Text);

    private static void Register(ContentRegistry content, string path, float seconds)
    {
        // One channel at 44100 samples per second: 0.25 s gives 11025 samples.
        int samples = (int)(seconds * 44100);
        string name = path[(path.LastIndexOf('/') + 1)..];
        content.Asset(path, () => AudioClip.Create(name, samples, 1, 44100, () => Enumerable.Repeat(0.5f, samples).ToArray()));
    }

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Log.LogLevel = _savedLevel;
        GC.SuppressFinalize(this);
    }
}
