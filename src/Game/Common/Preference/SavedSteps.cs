using Engine;
using ZamoPreferences;

namespace Common.Preference;

/// <summary>
/// The game's steps saved as one (a reward, a purchase, a kill's bookkeeping). A step the stores could not save yet
/// still stands for this run, and the stores keep it until they can save it or the next start applies it; so the
/// game goes on, and says once that its progress is not saved until a step is saved again.
/// </summary>
public static class SavedSteps
{
    private static readonly Lock Gate = new();
    private static bool s_unsaved;

    /// <summary>
    /// Runs <paramref name="writes"/> as one saved step named <paramref name="what"/>; inside another step it joins
    /// that one, which answers for both.
    /// </summary>
    public static void Together(string what, Action writes)
    {
        var outer = !Preferences.IsWritingTogether;
        Note(what, Preferences.WriteTogether(writes), outer);
    }

    /// <summary>As <see cref="Together(string, Action)"/>, with the answer of <paramref name="writes"/>.</summary>
    public static T Together<T>(string what, Func<T> writes)
    {
        var outer = !Preferences.IsWritingTogether;
        var result = Preferences.WriteTogether(writes, out var saved);
        Note(what, saved, outer);
        return result;
    }

    private static void Note(string what, bool saved, bool outer)
    {
        if (!outer)
        {
            return;
        }

        lock (Gate)
        {
            if (saved != s_unsaved)
            {
                return;
            }

            s_unsaved = !saved;
        }

        if (saved)
        {
            Debug.Log("[Save] progress is saved again");
        }
        else
        {
            Debug.LogWarning("[Save] " + what + " stands for this run but is not saved yet, nor is later progress "
                + "until this line says otherwise; it is saved when the stores can, or applied at the next start");
        }
    }
}
