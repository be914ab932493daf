/*
 * Carries the answer of a back-end's GetAllKeys, where the list a key stands in is the only record
 * of its type. Import snapshots and back-end switches walk WithKinds to read each value with the
 * matching getter. An empty instance does not prove an empty store, as a back-end that cannot list
 * its keys returns one too.
 */
namespace ZamoPreferences;

public sealed partial class Preferences
{
    /// <summary>The keys of one store grouped by stored type; dates stand among the longs.</summary>
    public sealed class PreferencesKeys
    {
        public PreferencesKeys()
            : this([], [], [], [], [])
        {
        }

        /// <summary>
        /// Keeps the given lists without copying, so later changes to them show here.
        /// </summary>
        public PreferencesKeys(List<string> stringKeys, List<string> intKeys, List<string> longKeys,
            List<string> doubleKeys, List<string> boolKeys)
        {
            StringKeys = stringKeys;
            IntKeys = intKeys;
            LongKeys = longKeys;
            DoubleKeys = doubleKeys;
            BoolKeys = boolKeys;
        }

        public List<string> StringKeys { get; }

        public List<string> IntKeys { get; }

        public List<string> LongKeys { get; }

        public List<string> DoubleKeys { get; }

        public List<string> BoolKeys { get; }

        /// <summary>
        /// Added up on each read; a key standing in two lists counts twice.
        /// </summary>
        public int Count => StringKeys.Count + IntKeys.Count + LongKeys.Count + DoubleKeys.Count + BoolKeys.Count;

        /// <summary>Every key with its type: texts, then flags, ints, longs and doubles.</summary>
        internal IEnumerable<(string Key, TransferKind Kind)> WithKinds()
        {
            // Runs lazily and starts afresh for each loop. For a key in several lists the import
            // snapshot keeps the last kind, so text and long gives long.
            foreach (var key in StringKeys)
            {
                yield return (key, TransferKind.String);
            }

            foreach (var key in BoolKeys)
            {
                yield return (key, TransferKind.Bool);
            }

            foreach (var key in IntKeys)
            {
                yield return (key, TransferKind.Int);
            }

            foreach (var key in LongKeys)
            {
                yield return (key, TransferKind.Long);
            }

            foreach (var key in DoubleKeys)
            {
                yield return (key, TransferKind.Double);
            }
        }
    }
}
