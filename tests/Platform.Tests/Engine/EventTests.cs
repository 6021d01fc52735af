/*
 * Checks how GameEvent treats its listeners: their order, repeated subscriptions, and changes to
 * the list while the event is being raised. Each test records its calls in a list or counter and
 * compares the result after one or more raises.
 */
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Engine;

public class EventTests
{
    [Fact]
    public void Listeners_are_called_in_subscription_order_with_the_argument()
    {
        var e = new GameEvent<int>();
        var calls = new List<string>();
        e.AddListener(v => calls.Add($"a{v}"));
        e.AddListener(v => calls.Add($"b{v}"));
        e.Invoke(7);
        Assert.Equal(new[] { "a7", "b7" }, calls);
    }

    [Fact]
    public void Removing_listeners_while_raising_neither_skips_nor_repeats_the_others()
    {
        var e = new GameEvent();
        var calls = new List<string>();
        Action? b = null, c = null;
        Action a = () =>
        {
            calls.Add("a");
            e.RemoveListener(b!); // a later one: not called this time
        };
        b = () => calls.Add("b");
        c = () =>
        {
            calls.Add("c");
            e.RemoveListener(c!); // itself
        };
        Action d = () => calls.Add("d");
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(c);
        e.AddListener(d);
        e.Invoke();
        e.Invoke();
        // First raise: a removes b before its turn, and c removes itself without d being skipped.
        // Second raise: a and d are left, and removing the absent b again does nothing.
        Assert.Equal(new[] { "a", "c", "d", "a", "d" }, calls);
    }

    [Fact]
    public void A_listener_added_while_raising_waits_for_the_next_raise()
    {
        var e = new GameEvent();
        int late = 0;
        // Each raise adds one more listener, so the second raise calls the one from the first, and
        // late is 1, not 2.
        e.AddListener(() => e.AddListener(() => late++));
        e.Invoke();
        Assert.Equal(0, late);
        e.Invoke();
        Assert.Equal(1, late);
    }

    [Fact]
    public void The_same_listener_twice_is_called_twice_and_removed_once_at_a_time()
    {
        var e = new GameEvent();
        int n = 0;
        Action l = () => n++;
        e.AddListener(l);
        e.AddListener(l);
        e.Invoke();
        e.RemoveListener(l);
        e.Invoke();
        e.RemoveAllListeners();
        e.Invoke();
        // Two calls while subscribed twice, one after a single removal, none after the last: 3.
        Assert.Equal(3, n);
    }
}
