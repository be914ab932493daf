/*
 * Checks that changes to an event's listeners during a raise take effect from the next raise.
 */
using Engine.UI;

namespace Engine.Tests.UI.Events;

public sealed class UIEventTests
{
    [Fact]
    public void A_sole_listener_that_leaves_and_another_that_comes_keep_the_calling_rules()
    {
        var calls = new List<string>();
        var e = new UIEvent();
        Action a = () => calls.Add("a");
        Action c = () => calls.Add("c");
        Action? b = null;
        b = () =>
        {
            calls.Add("b");
            // leaving and letting another in while being raised: the newcomer runs next time
            e.RemoveListener(b!);
            e.AddListener(c);
        };

        // Adding and removing a leaves b alone. The first raise runs b, which swaps itself for c;
        // the second runs only c. Removing a twice at the end leaves the count at zero.
        e.AddListener(a);
        e.RemoveListener(a);
        e.AddListener(b);
        e.Invoke();
        e.Invoke();
        e.AddListener(a);

        Assert.Equal(["b", "c"], calls);
        Assert.Equal(2, e.ListenerCount);
        e.RemoveListener(c);
        e.RemoveListener(a);
        e.RemoveListener(a);
        Assert.Equal(0, e.ListenerCount);
    }
}
