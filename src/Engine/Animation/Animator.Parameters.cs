/*
 * Reads and writes the running machine's parameters by name or by hash. Overloads taking a name
 * hash it with StringToHash and pass the string along only for warning texts; those taking an id
 * pass null. Getters and setters all meet in Param, which turns the hash into a slot and checks
 * its type before a value array is touched. Floats live in Floats, while ints, bools and triggers
 * share Ints. First use builds the machine when a controller is set.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);

    public int GetInteger(int id) => GetInteger(id, null);

    public void SetBool(string name, bool value) => SetFlag(StringToHash(name), value, false, name);

    public void SetBool(int id, bool value) => SetFlag(id, value, false, null);

    public bool GetBool(string name) => GetFlag(StringToHash(name), name);

    public bool GetBool(int id) => GetFlag(id, null);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => SetFlag(StringToHash(name), true, true, name);

    public void SetTrigger(int id) => SetFlag(id, true, true, null);

    public void ResetTrigger(string name) => SetFlag(StringToHash(name), false, true, name);

    public void ResetTrigger(int id) => SetFlag(id, false, true, null);

    /// <summary>Whether the controller has a parameter of that hash.</summary>
    public bool HasParameter(int id) => Runtime?.ParamByHash.ContainsKey(id) == true;

    /// <summary>
    /// Without a controller the value is dropped silently, and assigning a controller discards the
    /// machine, so set parameters after the assignment.
    /// </summary>
    private void SetFloat(int id, float value, string? name)
    {
        if (Param(id, name, AnimatorControllerParameterType.Float, out var m, out var i))
        {
            m.Floats[i] = value;
        }
    }

    private float GetFloat(int id, string? name) =>
        Param(id, name, AnimatorControllerParameterType.Float, out var m, out var i) ? m.Floats[i] : 0f;

    private void SetInteger(int id, int value, string? name)
    {
        if (Param(id, name, AnimatorControllerParameterType.Int, out var m, out var i))
        {
            m.Ints[i] = value;
        }
    }

    private int GetInteger(int id, string? name) =>
        Param(id, name, AnimatorControllerParameterType.Int, out var m, out var i) ? m.Ints[i] : 0;

    /// <summary>
    /// The trigger flag only picks the type Param demands; the stored value is 1 or 0 either way.
    /// </summary>
    private void SetFlag(int id, bool value, bool trigger, string? name)
    {
        var type = trigger ? AnimatorControllerParameterType.Trigger : AnimatorControllerParameterType.Bool;
        if (Param(id, name, type, out var m, out var i))
        {
            m.Ints[i] = value ? 1 : 0;
        }
    }

    private bool GetFlag(int id, string? name) =>
        Param(id, name, AnimatorControllerParameterType.Bool, out var m, out var i) && m.Ints[i] != 0;

    /// <summary>
    /// Callers may use m and index only when this returns true. No machine fails silently with m
    /// null, while an unknown hash or a wrong type logs a warning.
    /// </summary>
    private bool Param(int id, string? name, AnimatorControllerParameterType type, out Machine m, out int index)
    {
        index = -1;
        if (Runtime is not { } machine)
        {
            m = null!;
            return false;
        }

        m = machine;
        if (!m.ParamByHash.TryGetValue(id, out index))
        {
            Debug.LogWarning($"Animator on '{Name}': parameter '{name ?? id.ToString()}' does not exist.", this);
            return false;
        }

        // The same index addresses ParamTypes, Floats and Ints. SetBool on a trigger passes,
        // SetTrigger on a bool is refused, and an int is never read as a float.
        var actual = m.ParamTypes[index];
        // bools and triggers read and write alike; only SetTrigger insists on a trigger
        var fits = actual == type || (type == AnimatorControllerParameterType.Bool &&
                                      actual == AnimatorControllerParameterType.Trigger);
        if (!fits)
        {
            Debug.LogWarning(
                $"Animator on '{Name}': parameter '{name ?? id.ToString()}' is a {m.ParamTypes[index]}, not a {type}.",
                this);
            return false;
        }

        return true;
    }
}
