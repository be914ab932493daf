/*
 * Supplies the type-specific parts of the store's generic read and write paths: a cache entry, and
 * one stateless struct per stored type. GetValue and SetValue take such a struct as a type
 * argument, so its static methods are called without an instance. ReadFromImpl combines Get, Same
 * and Other: if the first answer equals the caller's default, it asks again with Other(default),
 * and getting that probe back means no value of this type is stored. A write goes through Set to
 * the back-end, or through Transfer into the thread's open group.
 */
namespace ZamoPreferences;

public sealed partial class Preferences
{
    /// <summary>A cache entry: the stored value, or the knowledge that the key holds no value of this type.</summary>
    private readonly struct Cached<T>
    {
        private Cached(bool present, T value)
        {
            Present = present;
            Value = value;
        }

        /// <summary>
        /// Present is false and Value is default(T), null for text, so test Present before using
        /// Value.
        /// </summary>
        public static Cached<T> Absent => default;

        public bool Present { get; }

        public T Value { get; }

        /// <summary>
        /// Of(0) answers 0 to a caller whose default is 5; Absent answers 5.
        /// </summary>
        public static Cached<T> Of(T value) => new(true, value);
    }

    // Typed access to a back-end without a delegate per call: the generic get/set paths stay allocation-free.
    private interface IValueOps<T>
    {
        static abstract T Get(IImpl impl, string key, T defaultValue);

        static abstract void Set(IImpl impl, string key, T value);

        /// <summary>
        /// The key travels inside the result, because a group writes it out later through WriteTo,
        /// which takes no key.
        /// </summary>
        static abstract TransferValue Transfer(string key, T value);

        /// <summary>
        /// Must be false for a value and its Other, or a stored value equal to the default would be
        /// reported as missing.
        /// </summary>
        static abstract bool Same(T a, T b);

        /// <summary>Any value unlike <paramref name="value"/>.</summary>
        static abstract T Other(T value);
    }

    private readonly struct StringOps : IValueOps<string>
    {
        public static string Get(IImpl impl, string key, string defaultValue) => impl.GetString(key, defaultValue);

        public static void Set(IImpl impl, string key, string value) => impl.SetString(key, value);

        public static TransferValue Transfer(string key, string value) => TransferValue.OfText(key, value);

        /// <summary>
        /// Ordinal matters here: a culture comparison can ignore the "\0" that Other appends and
        /// call both texts equal.
        /// </summary>
        public static bool Same(string a, string b) => string.Equals(a, b, StringComparison.Ordinal);

        public static string Other(string value) => value is null ? "\0" : value + "\0";
    }

    private readonly struct BoolOps : IValueOps<bool>
    {
        public static bool Get(IImpl impl, string key, bool defaultValue) => impl.GetBool(key, defaultValue);

        public static void Set(IImpl impl, string key, bool value) => impl.SetBool(key, value);

        public static TransferValue Transfer(string key, bool value) => TransferValue.OfBool(key, value);

        public static bool Same(bool a, bool b) => a == b;

        /// <summary>
        /// With default false the probe is true: a stored false still answers false, while a
        /// missing value answers true.
        /// </summary>
        public static bool Other(bool value) => !value;
    }

    private readonly struct IntOps : IValueOps<int>
    {
        public static int Get(IImpl impl, string key, int defaultValue) => impl.GetInt(key, defaultValue);

        public static void Set(IImpl impl, string key, int value) => impl.SetInt(key, value);

        public static TransferValue Transfer(string key, int value) => TransferValue.OfInt(key, value);

        public static bool Same(int a, int b) => a == b;

        /// <summary>
        /// Wraps by hand at the top, so the addition cannot overflow. With default 0 the probe is
        /// 1: a stored 0 answers 0 and counts as found.
        /// </summary>
        public static int Other(int value) => value == int.MaxValue ? int.MinValue : value + 1;
    }

    private readonly struct LongOps : IValueOps<long>
    {
        public static long Get(IImpl impl, string key, long defaultValue) => impl.GetLong(key, defaultValue);

        public static void Set(IImpl impl, string key, long value) => impl.SetLong(key, value);

        public static TransferValue Transfer(string key, long value) => TransferValue.OfLong(key, value);

        public static bool Same(long a, long b) => a == b;

        public static long Other(long value) => value == long.MaxValue ? long.MinValue : value + 1;
    }

    private readonly struct DoubleOps : IValueOps<double>
    {
        public static double Get(IImpl impl, string key, double defaultValue) => impl.GetDouble(key, defaultValue);

        public static void Set(IImpl impl, string key, double value) => impl.SetDouble(key, value);

        public static TransferValue Transfer(string key, double value) => TransferValue.OfDouble(key, value);

        // bitwise: NaN equals NaN, and 0.0 differs from -0.0
        public static bool Same(double a, double b) =>
            BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(b);

        /// <summary>
        /// Adding 1 would not do: 1e300 + 1 is still 1e300, and NaN stays NaN. Here 1.0 gives 2.0
        /// and anything else gives 1.0.
        /// </summary>
        public static double Other(double value) => Same(value, 1.0) ? 2.0 : 1.0;
    }
}
