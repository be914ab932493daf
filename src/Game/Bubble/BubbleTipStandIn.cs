namespace Bubble;

/// <summary>
/// The tip-toast requests and bubble clean-up the battle screens use, until the bubble manager brings its own; its
/// members of these names replace this file.
/// </summary>
public static class BubbleTipStandIn
{
    public static event Action<string, bool>? TipPopupRequested;

    public static void AddTipPopupBubble(string title, bool needWarningIcon) => TipPopupRequested?.Invoke(title, needWarningIcon);

    public static void ClearHpBubbles()
    {
    }

    public static void ClearMonsterRefreshBubbles()
    {
    }

    /// <summary>Listeners still subscribed, for teardown checks.</summary>
    public static int ListenerCount => TipPopupRequested?.GetInvocationList().Length ?? 0;
}
