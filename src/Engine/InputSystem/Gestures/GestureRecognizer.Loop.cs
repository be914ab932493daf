/*
 * Drives every enabled recogniser from one shared player-loop callback. Enabling puts a recogniser
 * on the static list and disabling takes it off; the callback then copies the list and calls
 * Process on each entry. A runtime reset empties the list and drops gestures without raising
 * events.
 */
namespace Engine.InputSystem;

public sealed partial class GestureRecognizer
{
    private static readonly List<GestureRecognizer> Active = [];
    private static GestureRecognizer[] s_scratch = new GestureRecognizer[4];
    private static bool s_registered;

    static GestureRecognizer() => EngineRuntime.StateReset += DropAll;

    private static void Attach(GestureRecognizer recognizer)
    {
        if (!s_registered)
        {
            s_registered = true;
            PlayerLoop.Register(PlayerLoopPhase.EarlyUpdate, RunAll);
        }

        recognizer.Cancel(raise: false);
        Active.Add(recognizer);
    }

    private static void Detach(GestureRecognizer recognizer) => Active.Remove(recognizer);

    // a fresh runtime starts without gestures in flight; nobody is left to hear their end
    private static void DropAll()
    {
        foreach (var r in Active)
        {
            r.Cancel(raise: false);
            r._enabled = false;
        }

        Active.Clear();
    }

    private static void RunAll()
    {
        // a copy, so handlers may enable or disable recognisers; new ones start next frame
        var n = Active.Count;
        // Grows to at least double: with 5 recognisers and 4 slots the array becomes 8 long.
        if (s_scratch.Length < n)
        {
            Array.Resize(ref s_scratch, Math.Max(n, s_scratch.Length * 2));
        }

        Active.CopyTo(s_scratch);
        for (var i = 0; i < n; i++)
        {
            var r = s_scratch[i];
            // Clearing the slot stops the scratch array from keeping a removed recogniser alive.
            s_scratch[i] = null!;
            // A handler run earlier in this loop may have disabled this one after the copy was
            // taken.
            if (!r._enabled)
            {
                continue;
            }

            try
            {
                r.Process();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
