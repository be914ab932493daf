/*
 * Turns an AnimatorController into arrays and indices that can be evaluated without name lookups,
 * and holds one animator's live parameter values and layer positions. Build reads the parameters
 * first, because speed parameters and transition conditions are resolved to parameter indices
 * while layers are built. Passes then tests a transition against the live values, ConsumeTriggers
 * clears the triggers it used, and SpeedOf gives a state's effective rate. Reset restores the
 * defaults captured at the end of Build. Parameters belong to the machine, so its layers share
 * them.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>A controller flattened into indices, with the live values of one animator.</summary>
    private sealed class Machine
    {
        public Layer[] Layers = [];
        public AnimatorControllerParameterType[] ParamTypes = [];
        /// <summary>
        /// Floats and Ints run parallel to ParamTypes: a parameter owns the same slot in both, and
        /// its type decides which one is read.
        /// </summary>
        public float[] Floats = [];
        public int[] Ints = [];
        public readonly Dictionary<int, int> ParamByHash = [];
        private float[] _defaultFloats = [];
        private int[] _defaultInts = [];

        public static Machine Build(AnimatorController controller)
        {
            var m = new Machine();
            var ps = controller.Parameters;
            m.ParamTypes = new AnimatorControllerParameterType[ps.Count];
            m.Floats = new float[ps.Count];
            m.Ints = new int[ps.Count];
            for (var i = 0; i < ps.Count; i++)
            {
                var p = ps[i];
                m.ParamTypes[i] = p.Type;
                m.Floats[i] = p.DefaultFloat;
                // Bools are stored as 0 or 1. Triggers start at 0, and a float's slot here stays
                // unused at 0.
                m.Ints[i] = p.Type switch
                {
                    AnimatorControllerParameterType.Int => p.DefaultInt,
                    AnimatorControllerParameterType.Bool => p.DefaultBool ? 1 : 0,
                    _ => 0,
                };
                // With duplicate names the first parameter keeps the hash. The later one still
                // takes a slot, so indices keep matching the controller's list.
                m.ParamByHash.TryAdd(StringToHash(p.Name), i);
            }

            var layers = new List<Layer>();
            foreach (var def in controller.Layers)
            {
                // A layer needs at least one state, since Current must index into States. Skipping
                // one shifts those after it: if the second of three is empty, the third gets index
                // 1.
                if (def.States.Count == 0)
                {
                    Debug.LogWarning($"AnimatorController '{controller.Name}': layer '{def.Name}' has no states");
                    continue;
                }

                layers.Add(m.BuildLayer(controller, def));
            }

            m.Layers = [.. layers];
            // Copies, not references, because the live arrays are changed in place and Reset needs
            // the starting values.
            m._defaultFloats = (float[])m.Floats.Clone();
            m._defaultInts = (int[])m.Ints.Clone();
            return m;
        }

        /// <summary>Back to the default states, weights and parameter values, without rebuilding.</summary>
        public void Reset()
        {
            // The values are copied into the existing arrays, whose lengths match because both
            // sides were sized from the same parameter list.
            Array.Copy(_defaultFloats, Floats, Floats.Length);
            Array.Copy(_defaultInts, Ints, Ints.Length);
            foreach (var layer in Layers)
            {
                layer.Current = layer.DefaultState;
                layer.Weight = layer.DefaultWeight;
                layer.Time = 0f;
                // -1 marks that no blend is running; 0 would name the first state.
                layer.Next = -1;
                layer.NextTime = 0f;
                layer.Elapsed = 0f;
                layer.Fresh = true;
                layer.NextFresh = false;
            }
        }

        private Layer BuildLayer(AnimatorController controller, AnimatorControllerLayer def)
        {
            var layer = new Layer { Name = def.Name, Weight = Mathf.Clamp01(def.DefaultWeight) };
            layer.States = new State[def.States.Count];
            for (var i = 0; i < def.States.Count; i++)
            {
                var s = def.States[i];
                // An empty or unknown speed parameter becomes -1, which Multiplier reads as 1.
                // Looping comes from the state's own setting, else from the clip, else it is
                // false; a PingPong clip counts as looping. The choice is made here once, so a
                // later change of the clip's wrap mode does not reach it.
                var state = new State
                {
                    Clip = s.Clip,
                    ShortHash = StringToHash(s.Name),
                    FullHash = StringToHash(def.Name + "." + s.Name),
                    Speed = float.IsFinite(s.Speed) ? s.Speed : 1f,
                    SpeedParam = string.IsNullOrEmpty(s.SpeedParameter) ? -1 : ParamIndex(s.SpeedParameter),
                    Loop = s.Loop ?? s.Clip?.IsLooping ?? false,
                };
                layer.States[i] = state;
                // Short and full hashes share one dictionary. If two states have the same name,
                // the first keeps the entry and the other cannot be found by hash.
                layer.ByHash.TryAdd(state.ShortHash, i);
                layer.ByHash.TryAdd(state.FullHash, i);
            }

            for (var i = 0; i < def.States.Count; i++)
            {
                // Destinations are indices into def.States, which are valid for layer.States
                // because both keep the same order.
                layer.States[i].Transitions = BuildTransitions(controller, def, def.States[i].Transitions);
            }

            layer.AnyState = BuildTransitions(controller, def, def.AnyStateTransitions);
            // No default name selects the first state. A name that matches nothing gives -1, which
            // is reported and also falls back to 0.
            var start = string.IsNullOrEmpty(def.DefaultState) ? 0 : def.States.FindIndex(s => s.Name == def.DefaultState);
            if (start < 0)
            {
                Debug.LogWarning(
                    $"AnimatorController '{controller.Name}': default state '{def.DefaultState}' not in '{def.Name}'");
                start = 0;
            }

            layer.DefaultState = start;
            // Taken after clamping, so Reset restores a weight within range.
            layer.DefaultWeight = layer.Weight;
            layer.Current = start;
            layer.Fresh = true;
            return layer;
        }

        private Transition[] BuildTransitions(AnimatorController controller, AnimatorControllerLayer def,
            List<AnimatorStateTransition> source)
        {
            var result = new List<Transition>(source.Count);
            foreach (var t in source)
            {
                // Destinations are looked up within the same layer, so a transition cannot lead
                // into another one. An unknown name drops this transition and the rest are still
                // built.
                var dest = def.States.FindIndex(s => s.Name == t.DestinationState);
                if (dest < 0)
                {
                    Debug.LogWarning(
                        $"AnimatorController '{controller.Name}': transition to unknown state '{t.DestinationState}'");
                    continue;
                }

                var conditions = new Condition[t.Conditions.Count];
                var valid = true;
                for (var i = 0; i < conditions.Length; i++)
                {
                    var c = t.Conditions[i];
                    var p = ParamIndex(c.Parameter);
                    if (p < 0)
                    {
                        Debug.LogWarning(
                            $"AnimatorController '{controller.Name}': condition on unknown parameter '{c.Parameter}'");
                        valid = false;
                        break;
                    }

                    conditions[i] = new Condition(p, c.Mode, c.Threshold);
                }

                // a transition that tests a missing parameter could never be meant to fire
                if (valid)
                {
                    result.Add(new Transition
                    {
                        Destination = dest,
                        Conditions = conditions,
                        HasExitTime = t.HasExitTime,
                        ExitTime = t.ExitTime,
                        Duration = System.Math.Max(0f, t.Duration),
                        HasFixedDuration = t.HasFixedDuration,
                        Offset = t.Offset,
                        CanTransitionToSelf = t.CanTransitionToSelf,
                    });
                }
            }

            return [.. result];
        }

        /// <summary>
        /// Gives -1 for an unknown name. Usable only once Build has filled ParamByHash.
        /// </summary>
        public int ParamIndex(string name) =>
            ParamByHash.TryGetValue(StringToHash(name), out var i) ? i : -1;

        public float SpeedOf(State s) => s.Speed * Multiplier(s);

        /// <summary>
        /// Non-float parameters are read as integers, so a bool or trigger yields 0 or 1 and an
        /// unset one brings the state's speed to 0.
        /// </summary>
        public float Multiplier(State s) => s.SpeedParam < 0 ? 1f : ParamTypes[s.SpeedParam] switch
        {
            AnimatorControllerParameterType.Float => Floats[s.SpeedParam],
            _ => Ints[s.SpeedParam],
        };

        public bool Passes(Transition t, State from, float before, float now)
        {
            // Without conditions or an exit time nothing could hold the transition back, so it is
            // treated as never firing.
            if (t.Conditions.Length == 0 && !t.HasExitTime)
            {
                return false;
            }

            if (t.HasExitTime && !ExitReached(from.Loop, t.ExitTime, before, now))
            {
                return false;
            }

            // Conditions are joined by and. Testing leaves triggers untouched; ConsumeTriggers is
            // a separate step, so a transition that fails a later condition does not use up its
            // trigger.
            foreach (var c in t.Conditions)
            {
                if (!Holds(c))
                {
                    return false;
                }
            }

            return true;
        }

        private static bool ExitReached(bool loop, float exit, float before, float now)
        {
            // Times are in cycles. Here total play time is compared, so an exit of 2.5 on a
            // looping state passes after two and a half cycles, and a state that does not loop
            // stays past its exit once it is reached.
            if (!loop || exit >= 1f)
            {
                return now >= exit;
            }

            // checked every cycle: from the exit point to the cycle's end, or when a step wraps past it
            return now - MathF.Floor(now) >= exit || MathF.Floor(now) > MathF.Floor(before);
        }

        private bool Holds(in Condition c)
        {
            var type = ParamTypes[c.Param];
            var isFloat = type == AnimatorControllerParameterType.Float;
            var f = Floats[c.Param];
            var i = Ints[c.Param];
            // The cast drops the fraction, so for an integer parameter a Greater threshold of 2.7
            // acts as 2 and passes from 3 upwards.
            var th = (int)c.Threshold;
            // If and IfNot ignore the threshold. Float equality is exact, and an unknown mode does
            // not hold.
            return c.Mode switch
            {
                AnimatorConditionMode.If => isFloat ? f != 0f : i != 0,
                AnimatorConditionMode.IfNot => isFloat ? f == 0f : i == 0,
                AnimatorConditionMode.Greater => isFloat ? f > c.Threshold : i > th,
                AnimatorConditionMode.Less => isFloat ? f < c.Threshold : i < th,
                AnimatorConditionMode.Equals => isFloat ? f == c.Threshold : i == th,
                AnimatorConditionMode.NotEqual => isFloat ? f != c.Threshold : i != th,
                _ => false,
            };
        }

        /// <summary>
        /// Clears the triggers named in the conditions and leaves bools and numbers as they are.
        /// Since layers share Ints, a trigger spent for one layer reads as unset when another is
        /// tested afterwards.
        /// </summary>
        public void ConsumeTriggers(Transition t)
        {
            foreach (var c in t.Conditions)
            {
                if (ParamTypes[c.Param] == AnimatorControllerParameterType.Trigger)
                {
                    Ints[c.Param] = 0;
                }
            }
        }
    }

    /// <summary>
    /// One layer's fixed structure together with its playback position. Current, Next and
    /// DefaultState index into States.
    /// </summary>
    private sealed class Layer
    {
        public string Name = string.Empty;
        public State[] States = [];
        public Transition[] AnyState = [];
        public readonly Dictionary<int, int> ByHash = [];
        public float Weight = 1f;
        public float DefaultWeight = 1f;
        public int DefaultState;
        public int Current;
        public float Time;
        /// <summary>
        /// Negative while no blend is running; NextTime describes a state only when this is 0 or
        /// more.
        /// </summary>
        public int Next = -1;
        public float NextTime;
        public float Elapsed;
        public float FadeSeconds;

        /// <summary>Just entered: events at the start time still fire (for the current and the next state).</summary>
        public bool Fresh;
        public bool NextFresh;
    }

    private sealed class State
    {
        /// <summary>
        /// May be null: such a state still takes part in transitions and does not loop unless its
        /// definition says so.
        /// </summary>
        public AnimationClip? Clip;
        public int ShortHash;
        public int FullHash;
        public float Speed = 1f;
        public int SpeedParam = -1;
        public bool Loop;
        public Transition[] Transitions = [];

        /// <summary>Seconds of one cycle; a state without a clip counts one second so exit times still pass.</summary>
        public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;
    }

    private sealed class Transition
    {
        public int Destination;
        public Condition[] Conditions = [];
        public bool HasExitTime;
        public float ExitTime;
        public float Duration;
        public bool HasFixedDuration;
        public float Offset;
        public bool CanTransitionToSelf;
    }

    /// <summary>
    /// Param is an index into the machine's parameter arrays, already checked by BuildTransitions,
    /// so Holds uses it without a range test.
    /// </summary>
    private readonly record struct Condition(int Param, AnimatorConditionMode Mode, float Threshold);
}
