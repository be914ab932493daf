/*
 * Prepares the process-wide player manager for one test and records what it raises as text.
 * Construction empties the stores, hands the tables over and subscribes the handlers; a test then
 * calls Start, acts, and reads the recorded events with TakeEvents. Snapshot and ChangedKeys show
 * which stored keys an action touched. Dispose only takes the handlers off again, so values a test
 * wrote remain in the stores when the scope ends.
 */
using System.Globalization;
using Common.Business;
using Common.Preference;
using Game.Tests.Data;
using Generated.DicData;
using ZamoPreferences;

namespace Game.Tests.Common.Player;

/// <summary>
/// The "Player" store and the claimed-reward flags emptied, the shipped tables (optionally edited) loaded and the
/// VIP levels built. The manager is the process-wide one: each start-up rebuilds its whole state from the store.
/// </summary>
internal sealed class PlayerScope : IDisposable
{
    private readonly List<string> _events = [];

    public PlayerScope(Action<GameDicData>? edit = null)
    {
        Clear(PlayerPreference.GetPreference());
        Clear(PlayerManager.ClaimedSlotRewards.Store);
        PlayerPreference.ResetKeptAside();
        var data = ShippedTables.Load();
        // The edit has to run before Accept and the VIP start-up, so that both get the edited
        // rows.
        edit?.Invoke(data);
        global::Manager.DicDataManager.Instance.Accept(data);
        Vip.VipManager.Instance.OnInit();
        // The manager outlives this scope, so each handler added here needs its counterpart in
        // Dispose; one left behind would go on filling this list during later tests.
        Manager.MainHeroWeaponSlotUnlocked += OnSlotUnlocked;
        Manager.MainHeroEquipmentChanged += OnEquipmentChanged;
        Manager.DiamondChanged += OnDiamondChanged;
        Manager.VipExpChanged += OnVipExpChanged;
        Manager.VipLevelChanged += OnVipLevelChanged;
    }

    public static PlayerManager Manager => PlayerManager.Instance;

    public static Preferences Store => PlayerPreference.GetPreference();

    /// <summary>Events raised since the last <see cref="TakeEvents"/>, as "Name" or "Name:argument".</summary>
    public IReadOnlyList<string> TakeEvents()
    {
        // The copy is made before the list is cleared; handing out the list itself would give the
        // caller an empty one that later events fill.
        var taken = _events.ToArray();
        _events.Clear();
        return taken;
    }

    public PlayerManager Start()
    {
        Manager.OnInit();
        // Drops what start-up itself raised, so the next TakeEvents holds only what came after
        // Start.
        _events.Clear();
        return Manager;
    }

    /// <summary>Every key of the store with its value as text.</summary>
    public static Dictionary<string, string> Snapshot()
    {
        var keys = Store.GetAllKeys();
        // One dictionary serves the five value types, so a key held under two types keeps the one
        // read last. Numbers are written in the invariant culture, which keeps the text the same
        // on every machine.
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in keys.StringKeys)
        {
            all[key] = Store.GetString(key, "");
        }

        foreach (var key in keys.IntKeys)
        {
            all[key] = Store.GetInt(key, 0).ToString(CultureInfo.InvariantCulture);
        }

        foreach (var key in keys.LongKeys)
        {
            all[key] = Store.GetLong(key, 0).ToString(CultureInfo.InvariantCulture);
        }

        foreach (var key in keys.DoubleKeys)
        {
            all[key] = Store.GetDouble(key, 0).ToString(CultureInfo.InvariantCulture);
        }

        foreach (var key in keys.BoolKeys)
        {
            all[key] = Store.GetBool(key, false) ? "true" : "false";
        }

        return all;
    }

    /// <summary>The keys whose value differs between two snapshots, or that only one holds.</summary>
    public static string[] ChangedKeys(Dictionary<string, string> before, Dictionary<string, string> after) =>
        [.. before.Keys.Union(after.Keys).Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k)).Order()];

    public void Dispose()
    {
        Manager.MainHeroWeaponSlotUnlocked -= OnSlotUnlocked;
        Manager.MainHeroEquipmentChanged -= OnEquipmentChanged;
        Manager.DiamondChanged -= OnDiamondChanged;
        Manager.VipExpChanged -= OnVipExpChanged;
        Manager.VipLevelChanged -= OnVipLevelChanged;
    }

    private static void Clear(Preferences store)
    {
        var keys = store.GetAllKeys();
        // ToList finishes the key list before the first removal, so nothing is removed while the
        // keys are still being enumerated.
        foreach (var key in keys.StringKeys.Concat(keys.IntKeys).Concat(keys.LongKeys).Concat(keys.DoubleKeys)
                     .Concat(keys.BoolKeys).ToList())
        {
            store.RemoveKey(key);
        }
    }

    private void OnSlotUnlocked(int slot) => _events.Add("SlotUnlocked:" + slot);

    private void OnEquipmentChanged() => _events.Add("EquipmentChanged");

    private void OnDiamondChanged(ZamoUtils.HugeNumber total) =>
        _events.Add("DiamondChanged:" + ((double)total).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A decimal keeps its scale as text: 10.0m is recorded as "VipExpChanged:10.0", not
    /// "VipExpChanged:10".
    /// </summary>
    private void OnVipExpChanged(decimal total) => _events.Add("VipExpChanged:" + total.ToString(CultureInfo.InvariantCulture));

    private void OnVipLevelChanged(int level) => _events.Add("VipLevelChanged:" + level);
}
