namespace Shop;

/// <summary>
/// A store that takes real-money payments. The desktop has none, so real-money goods are shown as unavailable;
/// diamonds and revenue follow only a payment the store confirmed.
/// </summary>
public interface IShopPaymentStore
{
    /// <summary>The store's local price text of a product, when it knows one.</summary>
    bool TryGetLocalPrice(string shopId, out string price);

    /// <summary>Starts the payment of one product; <paramref name="completed"/> is told whether it was confirmed.</summary>
    void Purchase(string shopId, Action<bool> completed);
}
