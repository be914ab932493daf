/*
 * Sets up a VIP manager and a shop manager on emptied stores, with time, island, free offers and
 * random draws supplied by the test. The constructor clears the stores before it builds the player
 * scope and the managers, and Start must then be called to start the player and register the
 * listeners. Both managers take their draws from one queue, so the order of their calls decides
 * which roll each receives. Payments and gem spending are written to Trace, and Dispose detaches
 * the listeners before it ends the player scope.
 */
using Common.Business;
using Game.Tests.Common.Player;
using Generated.DicData;
using MainBattle.Model;
using RedDot;
using Shop;
using Shop.Preference;
using Vip;
using Vip.Preference;
using ZamoPreferences;
using static Generated.DicData._GameDicData;

namespace Game.Tests.Meta;

/// <summary>
/// The player scope with the "Vip" and "Shop" stores emptied and the red dots reset, plus the game's clock,
/// latest island and random draws under the test's hand, for a VIP manager and a shop manager of the test's own.
/// </summary>
internal sealed class MetaScope : IDisposable
{
    private readonly PlayerScope _player;
    private readonly Queue<double> _rolls = new();

    public MetaScope(Action<GameDicData>? edit = null)
    {
        Clear(VipPreference.Store);
        Clear(ShopPreference.Store);
        RedDotManager.Instance.OnInit();
        _player = new PlayerScope(data =>
        {
            // Islands is filled before edit runs, so rows that edit adds to the table do not
            // appear in it. It has to be filled by the time the constructor reads Islands[1].
            Islands = data.IslandData!.ToDictionary(r => r.Id, r => (IslandModel.IReadOnly)new IslandModel(r));
            edit?.Invoke(data);
        });
        Island = Islands[1];
        // The lambdas read Now and Island at each call, so a test can change either one after
        // construction and the manager sees it.
        Vip = new VipManager(() => Now, () => Island, NextRoll);
        Shop = new ShopManager(() => Now, () => Island, _ => OfferFree, NextRoll,
            (amount, type) => Trace.Add("gem_consume:" + amount + ":" + type),
            amount => Trace.Add("payment:" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Vip.OnInit();
        Shop.OnInit();
    }

    public Dictionary<int, IslandModel.IReadOnly> Islands { get; private set; } = [];

    public DateTime Now { get; set; } = new(2025, 6, 10, 12, 0, 0, DateTimeKind.Utc);

    public IslandModel.IReadOnly? Island { get; set; }

    public bool OfferFree { get; set; } = true;

    public VipManager Vip { get; }

    public ShopManager Shop { get; }

    public List<string> Trace { get; } = [];

    /// <summary>
    /// Unlike Vip and Shop, the player is the shared instance and not one built by this scope.
    /// </summary>
    public static PlayerManager Player => PlayerManager.Instance;

    /// <summary>Draws handed out in order; 0.5 once they run out.</summary>
    public void Rolls(params double[] rolls)
    {
        foreach (var roll in rolls)
        {
            _rolls.Enqueue(roll);
        }
    }

    public PlayerManager Start()
    {
        _player.Start();
        Vip.OnPostInit();
        Vip.OnRegisterListeners();
        Shop.OnRegisterListeners();
        // Events raised during the start are taken and dropped here, so they don't mix with those
        // a test asks for later.
        _player.TakeEvents();
        return Player;
    }

    public IReadOnlyList<string> TakePlayerEvents() => _player.TakeEvents();

    /// <summary>
    /// The three defence values are fixed at -1, for which the catalog offers no goods; a test that
    /// counts offers has only the five given values to consider.
    /// </summary>
    public static IslandModel.IReadOnly MakeIsland(int id, int cut, int pierce, int smash, int health, int regen) =>
        new IslandModel(new IslandData
        {
            Id = id, ShopCutDamageValue = cut, ShopPierceDamageValue = pierce, ShopSmashDamageValue = smash,
            ShopHealthValue = health, ShopHealthRegenValue = regen, ShopCutDefenseValue = -1,
            ShopPierceDefenseValue = -1, ShopSmashDefenseValue = -1,
        });

    public void Dispose()
    {
        Vip.DetachListeners();
        Shop.DetachListeners();
        _player.Dispose();
    }

    private static void Clear(Preferences store)
    {
        // The keys are copied into a list first, because the chained sequences are lazy and would
        // otherwise still be read while keys are being removed.
        var keys = store.GetAllKeys();
        foreach (var key in keys.StringKeys.Concat(keys.IntKeys).Concat(keys.LongKeys).Concat(keys.DoubleKeys)
                     .Concat(keys.BoolKeys).ToList())
        {
            store.RemoveKey(key);
        }
    }

    private double NextRoll() => _rolls.Count > 0 ? _rolls.Dequeue() : 0.5;
}
