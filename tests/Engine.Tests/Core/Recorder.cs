/*
 * Records the lifecycle hooks of a behaviour as text, so a test can compare the exact sequence of
 * calls. The hooks of each Recorder append to one static log that the instances share, so lines
 * from several objects appear in the order the hooks ran. That log outlives a single test, so a
 * test must clear it before the part it checks.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Collects hook calls as "name:hook" lines so tests can compare whole sequences.</summary>
public sealed class CallLog
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();

    public override string ToString() => string.Join(", ", Lines);
}

/// <summary>A behaviour that logs every lifecycle hook.</summary>
public class Recorder : ScriptBehaviour
{
    public static CallLog Log { get; } = new();

    public string Label = "";

    /// <summary>
    /// Worked out at each call, so a Label set after AddComponent comes too late for Awake.
    /// </summary>
    private string Id => Label.Length > 0 ? Label : Name;

    protected override void Awake() => Log.Add(Id + ":Awake");

    protected override void OnEnable() => Log.Add(Id + ":OnEnable");

    protected override void Start() => Log.Add(Id + ":Start");

    protected override void Update() => Log.Add(Id + ":Update");

    protected override void LateUpdate() => Log.Add(Id + ":LateUpdate");

    protected override void OnDisable() => Log.Add(Id + ":OnDisable");

    protected override void OnDestroy() => Log.Add(Id + ":OnDestroy");

    protected override void OnApplicationQuit() => Log.Add(Id + ":OnApplicationQuit");

    protected override void OnApplicationPause(bool pauseStatus) => Log.Add(Id + ":Pause(" + pauseStatus + ")");

    protected override void OnApplicationFocus(bool hasFocus) => Log.Add(Id + ":Focus(" + hasFocus + ")");
}
