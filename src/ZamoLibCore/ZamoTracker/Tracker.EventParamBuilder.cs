/*
 * Collects event parameters through typed Add overloads that admit strings, numbers and booleans;
 * each passes through Put, which returns the builder for chaining, and Build hands out the
 * collected dictionary.
 */
namespace ZamoTracker;

public sealed partial class Tracker
{
    /// <summary>Builds an event's parameters; a key added twice is an argument error.</summary>
    public sealed class EventParamBuilder
    {
        /// <summary>
        /// Ordinal comparison makes keys case-sensitive, so "id" and "ID" are two entries; the
        /// copies Tracker makes keep this comparer.
        /// </summary>
        private readonly Dictionary<string, object> _parameters = new(StringComparer.Ordinal);

        public EventParamBuilder Add(string key, string value) => Put(key, value);

        public EventParamBuilder Add(string key, int value) => Put(key, value);

        public EventParamBuilder Add(string key, long value) => Put(key, value);

        public EventParamBuilder Add(string key, double value) => Put(key, value);

        public EventParamBuilder Add(string key, float value) => Put(key, value);

        public EventParamBuilder Add(string key, bool value) => Put(key, value);

        /// <summary>The builder's own dictionary, not a copy.</summary>
        public Dictionary<string, object> Build() => _parameters;

        private EventParamBuilder Put(string key, object value)
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(value);
            // Add throws on a repeated key, leaving the first value in place.
            _parameters.Add(key, value);
            return this;
        }
    }
}
