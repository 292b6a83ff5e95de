/*
 * Tests the Send message hub, where handlers subscribe either plainly through RegisterMsg or with
 * an owner through On and OnArgs. Both kinds sit in one ordered list per message type, and both
 * the typed SendMsg and the one taking an object array reach them. Small Owner objects append a
 * line per call to a shared list, so one comparison checks who ran, in which order and with which
 * values. Other tests cover removal by owner, changes made during a dispatch, refused
 * subscriptions and allocation.
 */
using System.Numerics;
using Lumenhall.Engine;
using Lumenhall.Game;
using Xunit;

namespace Lumenhall.Game.Tests.Core;

/// <summary>Owned, typed subscriptions share one list with <see cref="Send.RegisterMsg"/>: the same
/// order, the same snapshot rules, and one call removes an owner's handlers.</summary>
public class OwnedSubscriptionTests
{
    private readonly List<string> _calls = new();

    public OwnedSubscriptionTests()
    {
        // Send is shared static state, so handlers left from an earlier test would otherwise run
        // here too.
        Engine.Engine.Reset();
        Log.ConsoleEnabled = false;
    }

    /// <summary>
    /// Its methods cover the handler shapes from no argument to three, plus the raw array. The
    /// prefix in the recorded text tells the instances apart.
    /// </summary>
    private sealed class Owner(string name, List<string> calls)
    {
        public object[]? LastArgs;

        public void OnArgs(object[] objs)
        {
            LastArgs = objs;
            calls.Add(name + ".args");
        }

        public void OnGold(double delta, double total) => calls.Add($"{name}.gold {delta} {total}");

        public void OnInt(int value) => calls.Add($"{name}.int {value}");

        public void OnPos(Vector3 p) => calls.Add($"{name}.pos {p.X}");

        public void OnNothing() => calls.Add(name + ".none");

        public void OnThree(int a, int b, int c) => calls.Add($"{name}.three {a} {b} {c}");
    }

    [Fact]
    public void Owned_and_registered_handlers_run_in_one_registration_order_from_either_send()
    {
        var a = new Owner("a", _calls);
        var b = new Owner("b", _calls);
        Send.On<double, double>(a, SendType.GoldChange, a.OnGold);
        Send.RegisterMsg(SendType.GoldChange, b.OnArgs);
        // The handler belongs to a but is registered with b as owner; the owner only decides who
        // can remove it, not whose method runs.
        Send.OnArgs(b, SendType.GoldChange, a.OnArgs);

        Send.SendMsg(SendType.GoldChange, 5.0, 105.0);
        Send.SendMsg(SendType.GoldChange, new object[] { 1.0, 2.0 });

        Assert.Equal(["a.gold 5 105", "b.args", "a.args", "a.gold 1 2", "b.args", "a.args"], _calls);
        Assert.Equal(new object[] { 1.0, 2.0 }, b.LastArgs);
        // Array handlers of one send receive the same array instance, so a handler that changed it
        // would affect the ones after it.
        Assert.Same(a.LastArgs, b.LastArgs);
    }

    public static TheoryData<string> Shapes => new() { "none", "one", "two", "three" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Typed_send_and_array_send_reach_each_shape_alike(string shape)
    {
        var a = new Owner("a", _calls);
        var legacy = new Owner("l", _calls);
        // The plain array handler is registered first, so "l.args" comes before the typed call in
        // the expected lists, and its LastArgs shows how typed values are packed into an array.
        Send.RegisterMsg(SendType.TaskValueChange, legacy.OnArgs);
        switch (shape)
        {
            case "none":
                Send.On(a, SendType.TaskValueChange, a.OnNothing);
                Send.SendMsg(SendType.TaskValueChange);
                Send.SendMsg(SendType.TaskValueChange, Send.NoArgs);
                Assert.Equal(["l.args", "a.none", "l.args", "a.none"], _calls);
                // An empty send passes the shared NoArgs array on instead of a new one.
                Assert.Same(Send.NoArgs, legacy.LastArgs);
                break;
            case "one":
                Send.On<int>(a, SendType.TaskValueChange, a.OnInt);
                Send.SendMsg(SendType.TaskValueChange, 7);
                Assert.Equal(new object[] { 7 }, legacy.LastArgs);
                // The array is longer than the handler needs: the int handler takes element 0, the
                // 8, and the extra 1 is ignored.
                Send.SendMsg(SendType.TaskValueChange, new object[] { 8, 1 });
                Assert.Equal(["l.args", "a.int 7", "l.args", "a.int 8"], _calls);
                break;
            case "two":
                Send.On<double, double>(a, SendType.TaskValueChange, a.OnGold);
                Send.SendMsg(SendType.TaskValueChange, 1.0, 2.0);
                Assert.Equal(new object[] { 1.0, 2.0 }, legacy.LastArgs);
                Send.SendMsg(SendType.TaskValueChange, new object[] { 3.0, 4.0 });
                Assert.Equal(["l.args", "a.gold 1 2", "l.args", "a.gold 3 4"], _calls);
                break;
            default:
                Send.On<int, int, int>(a, SendType.TaskValueChange, a.OnThree);
                Send.SendMsg(SendType.TaskValueChange, 1, 2, 3);
                Assert.Equal(new object[] { 1, 2, 3 }, legacy.LastArgs);
                Send.SendMsg(SendType.TaskValueChange, new object[] { 4, 5, 6 });
                Assert.Equal(["l.args", "a.three 1 2 3", "l.args", "a.three 4 5 6"], _calls);
                break;
        }
    }

    [Fact]
    public void Unsubscribe_all_removes_every_handler_of_the_owner_and_nothing_else()
    {
        var a = new Owner("a", _calls);
        var b = new Owner("b", _calls);
        Send.On<int>(a, SendType.TaskComplete, a.OnInt);
        Send.On<Vector3>(a, SendType.PlayerMove, a.OnPos);
        Send.On<int>(b, SendType.TaskComplete, b.OnInt);
        // This handler lives on the same object but is registered without an owner, so it is not
        // in the count of 2 below and survives UnsubscribeAll.
        Send.RegisterMsg(SendType.TaskComplete, a.OnArgs);
        Assert.Equal(2, Send.Instance.SubscriptionCount(a));

        Send.UnsubscribeAll(a);
        // A repeated call finds nothing to remove and must do no harm.
        Send.UnsubscribeAll(a);
        Send.SendMsg(SendType.TaskComplete, 3);
        Send.SendMsg(SendType.PlayerMove, Vector3.One);

        Assert.Equal(["b.int 3", "a.args"], _calls);
        Assert.Equal(0, Send.Instance.SubscriptionCount(a));
        // PlayerMove had only a's handler, so its list must end up empty.
        Assert.Empty(Send.Instance.HandlersOf(SendType.PlayerMove));
    }

    [Fact]
    public void Same_owner_and_handler_twice_is_one_subscription_and_unregister_leaves_owned_ones()
    {
        var a = new Owner("a", _calls);
        Send.On<int>(a, SendType.TaskComplete, a.OnInt);
        // The pair of owner and handler is already present, so this adds nothing and a single send
        // gives one "a.int 1".
        Send.On<int>(a, SendType.TaskComplete, a.OnInt);
        Send.OnArgs(a, SendType.TaskComplete, a.OnArgs);
        // UnregisterMsg names the same method as the owned subscription above, but removes only
        // plain registrations, so "a.args" still appears.
        Send.UnregisterMsg(SendType.TaskComplete, a.OnArgs);

        Send.SendMsg(SendType.TaskComplete, 1);

        Assert.Equal(["a.int 1", "a.args"], _calls);
    }

    [Fact]
    public void Owner_removed_during_dispatch_still_runs_in_it_and_one_added_runs_from_the_next()
    {
        var a = new Owner("a", _calls);
        var b = new Owner("b", _calls);
        var late = new Owner("late", _calls);
        bool once = false;
        // The first handler changes the list while the first send is running. That send works on a
        // snapshot, so b still gets 1 and late does not; the second send sees the new list, so
        // late gets 2 and b nothing. The once flag keeps the change from being repeated.
        Send.On<int>(a, SendType.TaskComplete, v =>
        {
            _calls.Add("a " + v);
            if (!once)
            {
                once = true;
                Send.UnsubscribeAll(b);
                Send.On<int>(late, SendType.TaskComplete, late.OnInt);
            }
        });
        Send.On<int>(b, SendType.TaskComplete, b.OnInt);

        Send.SendMsg(SendType.TaskComplete, 1);
        Send.SendMsg(SendType.TaskComplete, 2);

        Assert.Equal(["a 1", "b.int 1", "a 2", "late.int 2"], _calls);
    }

    [Fact]
    public void Mistyped_argument_fails_as_reading_it_would()
    {
        var a = new Owner("a", _calls);
        Send.On<int>(a, SendType.TaskComplete, a.OnInt);

        // A double is not converted to int. The exception leaves SendMsg and reaches the sender,
        // with the argument's position and both types in its text.
        var e = Assert.Throws<ArgumentException>(() => Send.SendMsg(SendType.TaskComplete, 1.5));
        Assert.Contains("argument 0 is Double, not Int32", e.Message, StringComparison.Ordinal);
        // With no arguments, the int handler has nothing to read at position 0, which is also an
        // ArgumentException.
        Assert.Throws<ArgumentException>(() => Send.SendMsg(SendType.TaskComplete));
    }

    [Fact]
    public void Bad_subscriptions_are_refused()
    {
        var a = new Owner("a", _calls);
        Action<int> both = a.OnInt;
        // Combining makes a delegate with two targets, and On accepts only a single one.
        both += a.OnInt;
        Assert.Throws<ArgumentException>(() => Send.On(a, SendType.TaskComplete, both));
        Assert.Throws<ArgumentNullException>(() => Send.On<int>(null!, SendType.TaskComplete, a.OnInt));
        Assert.Throws<ArgumentOutOfRangeException>(() => Send.On<int>(a, (SendType)999, a.OnInt));
        // None of the refused calls may leave a partial subscription behind.
        Assert.Equal(0, Send.Instance.SubscriptionCount(a));
    }

    [Fact]
    public void Typed_send_to_typed_handlers_allocates_nothing()
    {
        int sum = 0;
        var owners = new object[4];
        for (int i = 0; i < owners.Length; i++)
        {
            // A separate owner for each round keeps the four registrations distinct, since the
            // same owner and handler count only once.
            owners[i] = new object();
            Send.On<Vector3>(owners[i], SendType.PlayerMove, p => sum += (int)p.X);
            Send.On<double, double>(owners[i], SendType.GoldChange, (d, t) => sum += (int)d);
        }

        // One round of sends goes first, so that one-time setup costs fall outside the measured
        // loop.
        Send.SendMsg(SendType.PlayerMove, Vector3.One);
        Send.SendMsg(SendType.GoldChange, 1.0, 2.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Send.SendMsg(SendType.PlayerMove, Vector3.One);
            Send.SendMsg(SendType.GoldChange, 1.0, 2.0);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A round adds 4 for PlayerMove and 4 for GoldChange, one per handler. With the warm-up
        // there are 101 rounds, and 101 times 8 is 808, which proves that the handlers really ran.
        Assert.Equal(808, sum);
    }

    [Fact]
    public void Engine_reset_forgets_owned_handlers()
    {
        var a = new Owner("a", _calls);
        Send.On<int>(a, SendType.TaskComplete, a.OnInt);
        Engine.Engine.Reset();
        // Sending with no handlers left is allowed and simply calls nobody.
        Send.SendMsg(SendType.TaskComplete, 1);
        Assert.Empty(_calls);
        Assert.Equal(0, Send.Instance.SubscriptionCount(a));
    }
}
