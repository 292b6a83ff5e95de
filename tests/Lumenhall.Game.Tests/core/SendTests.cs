/*
 * Pins down the message bus behind Send: the fixed numbers of SendType, and how handlers are
 * registered, called in order, removed and refused. xunit builds a new SendTests for each case, so
 * its constructor resets the engine first and no handler from an earlier case is left on the bus.
 * Most tests hook Listener objects to an id, send a message, and compare the names gathered in
 * _calls with the expected order. Others look into the handler table through Send.Instance, or
 * check how Send.Arg unpacks boxed arguments.
 */
using System.Numerics;
using Lumenhall.Engine;
using Lumenhall.Game;
using Xunit;

namespace Lumenhall.Game.Tests.Core;

/// <summary>
/// Guards the numbers themselves: inserting or removing a member in the middle of SendType shifts
/// the implicit values after it, and the pairs listed here then stop matching.
/// </summary>
public class SendTypeTests
{
    [Theory]
    [InlineData("TimeUpdate", 1)]
    [InlineData("LoadingProgress", 2)]
    [InlineData("SignChane", 4)]
    [InlineData("GoldChange", 7)]
    [InlineData("DiamondChange", 11)]
    [InlineData("MaterialChange", 15)]
    [InlineData("MaterialCurrencyChange", 16)]
    [InlineData("TaskComplete", 17)]
    [InlineData("NewTaskOpen", 19)]
    [InlineData("WatchRewardAdOk", 24)]
    [InlineData("GuideTypeOk", 32)]
    [InlineData("StartBattle", 35)]
    [InlineData("PlayerMove", 44)]
    [InlineData("PlayerPutRough", 60)]
    [InlineData("MapItemClear", 61)]
    [InlineData("OreBoulderClear", 65)]
    [InlineData("OreTpOk", 74)]
    [InlineData("ArrowTargetChange", 77)]
    [InlineData("LayPosFillOk", 78)]
    [InlineData("LayPosFillTimeOk", 79)]
    [InlineData("LayPosTriggerFunc", 87)]
    [InlineData("BuildOk", 88)]
    [InlineData("ShelfGoodsCntChange", 91)]
    [InlineData("AdCopperGet", 99)]
    [InlineData("HireWorkerOk", 103)]
    [InlineData("RoadBillChange", 105)]
    [InlineData("RoadFoodArriveEadge", 113)]
    [InlineData("RoadFoodArriveTable", 114)]
    [InlineData("StuBathing", 121)]
    [InlineData("TechLvChange", 123)]
    [InlineData("NavMeshUpdateOk", 127)]
    [InlineData("ShowRate", 130)]
    [InlineData("ShowFlyCoin", 135)]
    [InlineData("ShowUIFlyCoin", 136)]
    [InlineData("FlyMaterial2AllArrive", 142)]
    [InlineData("MysteryWindowClose", 146)]
    [InlineData("StartLoading", 147)]
    [InlineData("LoadingComplete", 150)]
    [InlineData("LoadScene", 151)]
    [InlineData("LoadSceneOk", 152)]
    [InlineData("JoyStickDrag", 153)]
    [InlineData("JoyStickPointDown", 155)]
    public void Member_has_its_fixed_number(string name, int number)
    {
        Assert.True(Enum.TryParse<SendType>(name, ignoreCase: false, out var value), $"no member {name}");
        Assert.Equal(number, (int)value);
        // The way back from number to name catches a second member with the same number, where
        // ToString could give the other name.
        Assert.Equal(name, ((SendType)number).ToString());
    }

    [Fact]
    public void Members_are_exactly_one_to_155_without_gaps()
    {
        // GetValues yields one entry per declared name, so two names sharing a number would show
        // up here as a repeated value and break the comparison with 1 to 155.
        var numbers = Enum.GetValues<SendType>().Select(v => (int)v).Order().ToArray();
        Assert.Equal(Enumerable.Range(1, 155), numbers);
        Assert.Equal(155, Enum.GetNames<SendType>().Distinct().Count());
        // Zero is the default of an unset SendType, so keeping it undefined means a forgotten id
        // does not pass for a real message.
        Assert.False(Enum.IsDefined((SendType)0));
    }
}

public class SendTests
{
    /// <summary>
    /// One list shared by the listeners of a test, so it records the order across handlers and not
    /// just how often each one ran.
    /// </summary>
    private readonly List<string> _calls = new();

    public SendTests()
    {
        // Written as Engine.Engine because inside the Lumenhall namespaces the bare name Engine
        // finds the namespace before the class.
        Engine.Engine.Reset();
        Log.ConsoleEnabled = false;
    }

    /// <summary>A handler owner; two instances are two different targets.</summary>
    private sealed class Listener(string name, List<string> calls)
    {
        /// <summary>
        /// Keeps the array reference itself, not a copy, so tests can check with Assert.Same which
        /// array was handed over. It is null until OnMsg has run.
        /// </summary>
        public object[]? LastArgs;

        public void OnMsg(object[] objs)
        {
            LastArgs = objs;
            calls.Add(name);
        }

        /// <summary>
        /// A second method on the same object, used to show that the target alone does not identify
        /// a handler. It leaves LastArgs untouched.
        /// </summary>
        public void OnOther(object[] objs) => calls.Add(name + ".other");
    }

    private Listener Make(string name) => new(name, _calls);

    [Fact]
    public void Handlers_run_in_registration_order_with_the_same_arguments()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        // Registered as b, a, c, so the expected order can come neither from the names nor from
        // the order of creation. The handler on DiamondChange must stay silent.
        Send.RegisterMsg(SendType.GoldChange, b.OnMsg);
        Send.RegisterMsg(SendType.GoldChange, a.OnMsg);
        Send.RegisterMsg(SendType.GoldChange, c.OnMsg);
        Send.RegisterMsg(SendType.DiamondChange, a.OnOther);

        Send.SendMsg(SendType.GoldChange, 5.0, 105.0);

        Assert.Equal(["b", "a", "c"], _calls);
        // Handlers of one send get the same array, so a handler that writes into it changes what
        // the later ones read.
        Assert.Same(a.LastArgs, b.LastArgs);
        Assert.Same(a.LastArgs, c.LastArgs);
        Assert.Equal(new object[] { 5.0, 105.0 }, a.LastArgs);
    }

    [Fact]
    public void Message_without_arguments_gets_the_shared_empty_array()
    {
        var a = Make("a");
        Send.RegisterMsg(SendType.TrainArrive, a.OnMsg);

        Send.SendMsg(SendType.TrainArrive);
        Assert.Same(Send.NoArgs, a.LastArgs);

        // A bare null here stands for the whole argument array, not for one null argument, and the
        // bus replaces it so that handlers can index objs without a null check.
        Send.SendMsg(SendType.TrainArrive, null!);
        Assert.Same(Send.NoArgs, a.LastArgs);
    }

    [Fact]
    public void Double_registration_calls_once_and_one_unregister_removes_it()
    {
        var a = Make("a");
        Send.RegisterMsg(SendType.BuildOk, a.OnMsg);
        Send.RegisterMsg(SendType.BuildOk, a.OnMsg);

        Send.SendMsg(SendType.BuildOk);
        Assert.Equal(["a"], _calls);

        // One removal is enough after two registrations because the second was dropped, not
        // counted. Pairs of register and unregister therefore do not nest.
        Send.UnregisterMsg(SendType.BuildOk, a.OnMsg);
        Send.SendMsg(SendType.BuildOk);
        Assert.Equal(["a"], _calls);
        Assert.Empty(Send.Instance.HandlersOf(SendType.BuildOk));
        // The entry for the id outlives its last handler: HandlersOf is empty while HasEntry stays
        // true, so HasEntry does not tell whether anyone is listening.
        Assert.True(Send.Instance.HasEntry(SendType.BuildOk));
    }

    [Fact]
    public void Handler_is_one_object_and_one_method()
    {
        var a = Make("a");
        // Has the same name as a on purpose: after a.OnMsg is removed, the "a" in _calls can only
        // come from twin, which the check on Target confirms.
        var twin = Make("a");
        Send.RegisterMsg(SendType.TaskComplete, a.OnMsg);
        Send.RegisterMsg(SendType.TaskComplete, twin.OnMsg);
        Send.RegisterMsg(SendType.TaskComplete, a.OnOther);

        // Built afresh from the same object and method: equal to the registered one.
        BroadcastCallBack first = a.OnMsg;
        BroadcastCallBack again = a.OnMsg;
        // Two delegate objects, equal because Delegate compares target and method. Callers can
        // therefore unregister with a plain method group and need not keep the delegate they
        // registered.
        Assert.NotSame(first, again);
        Assert.Equal(first, again);

        Send.UnregisterMsg(SendType.TaskComplete, again);
        Send.SendMsg(SendType.TaskComplete, 3);

        // Only a.OnMsg went: the same method on another object and another method on a stay.
        Assert.Equal(["a", "a.other"], _calls);
        var left = Send.Instance.HandlersOf(SendType.TaskComplete);
        Assert.Equal([twin, a], left.Select(h => h.Target));
        Assert.Equal([nameof(Listener.OnMsg), nameof(Listener.OnOther)], left.Select(h => h.Method.Name));
    }

    private static class Statics
    {
        public static int Calls;

        public static void OnStatic(object[] objs) => Calls++;
    }

    [Fact]
    public void Static_method_handler_is_found_again_by_a_fresh_handler()
    {
        // The counter is static and outlives the test instance, so it has to be set back by hand.
        Statics.Calls = 0;
        Send.RegisterMsg(SendType.LoadOneOk, Statics.OnStatic);
        // The explicit new forces a separate delegate object, as C# may reuse a cached one for a
        // static method group. A static handler has no target, so the match rests on the method
        // alone.
        Send.RegisterMsg(SendType.LoadOneOk, new BroadcastCallBack(Statics.OnStatic));
        Send.SendMsg(SendType.LoadOneOk);
        Send.UnregisterMsg(SendType.LoadOneOk, new BroadcastCallBack(Statics.OnStatic));
        Send.SendMsg(SendType.LoadOneOk);
        Assert.Equal(1, Statics.Calls);
    }

    /// <summary>
    /// The names pick the branch of the switch in the test; "other id" is the one that lands in
    /// default.
    /// </summary>
    public static TheoryData<string> NothingToRemove => new() { "unknown id", "other handler", "other id" };

    [Theory]
    [MemberData(nameof(NothingToRemove))]
    public void Unregistering_what_is_not_there_changes_nothing(string situation)
    {
        var a = Make("a");
        var b = Make("b");
        Send.RegisterMsg(SendType.PlayerMove, a.OnMsg);
        Send.RegisterMsg(SendType.TaskValueChange, b.OnMsg);

        switch (situation)
        {
            case "unknown id":
                Send.UnregisterMsg(SendType.StuEating, a.OnMsg);
                // Removing under an id that was never used must not create an entry for it as a
                // side effect.
                Assert.False(Send.Instance.HasEntry(SendType.StuEating));
                break;
            case "other handler":
                // Right id with the wrong object, then right object with the wrong method: each
                // differs from the registered handler in just one half.
                Send.UnregisterMsg(SendType.PlayerMove, b.OnMsg);
                Send.UnregisterMsg(SendType.PlayerMove, a.OnOther);
                break;
            default:
                // Both handlers are registered, but under each other's id. A removal that looked
                // for the handler without regard to the id would leave _calls short.
                Send.UnregisterMsg(SendType.PlayerMove, b.OnMsg);
                Send.UnregisterMsg(SendType.TaskValueChange, a.OnMsg);
                break;
        }

        Send.SendMsg(SendType.PlayerMove, Vector3.One);
        Send.SendMsg(SendType.TaskValueChange, 1, 2, 1);
        Assert.Equal(["a", "b"], _calls);
    }

    [Fact]
    public void Sending_an_id_nobody_registered_does_nothing_and_logs_nothing()
    {
        // Puts one known line in the log, so the comparison below is not between two empty lists.
        Log.Info("before");
        var before = Log.Lines();

        Send.SendMsg(SendType.JoyStickDrag, Vector2.UnitX);
        Send.SendMsg(SendType.LoadingComplete);

        Assert.Equal(before, Log.Lines());
        Assert.False(Send.Instance.HasEntry(SendType.JoyStickDrag));
    }

    [Fact]
    public void Handler_registered_during_dispatch_runs_from_the_next_send()
    {
        var late = Make("late");
        var first = new Listener("first", _calls);
        // Runs on every send, so the second send registers late once more. That repeat is dropped,
        // which is why late appears only once at the end.
        BroadcastCallBack adder = objs =>
        {
            _calls.Add("adder");
            Send.RegisterMsg(SendType.LoadScene, late.OnMsg);
        };
        Send.RegisterMsg(SendType.LoadScene, first.OnMsg);
        Send.RegisterMsg(SendType.LoadScene, adder);

        Send.SendMsg(SendType.LoadScene, 1, "root");
        // A dispatch walks the handlers as they stood when the send began, so late is in the table
        // by now but has not been called.
        Assert.Equal(["first", "adder"], _calls);

        _calls.Clear();
        Send.SendMsg(SendType.LoadScene, 1, "root");
        Assert.Equal(["first", "adder", "late"], _calls);
    }

    [Fact]
    public void Handler_unregistered_during_dispatch_still_runs_in_it_but_not_after()
    {
        var later = Make("later");
        var remover = new Remover(SendType.StartLoading, later.OnMsg, _calls);
        Send.RegisterMsg(SendType.StartLoading, remover.OnMsg);
        Send.RegisterMsg(SendType.StartLoading, later.OnMsg);

        Send.SendMsg(SendType.StartLoading, 0, 3, 0f);
        // The remover ran first and took later out of the table, yet later is still called. An
        // owner must expect one more call after unregistering in the middle of a dispatch.
        Assert.Equal(["remover", "later"], _calls);

        _calls.Clear();
        Send.SendMsg(SendType.StartLoading, 0, 3, 0f);
        Assert.Equal(["remover"], _calls);
    }

    [Fact]
    public void Handler_unregistering_itself_runs_once_and_the_rest_still_run()
    {
        var after = Make("after");
        var self = new SelfRemover(SendType.EatRoadBill, _calls);
        Send.RegisterMsg(SendType.EatRoadBill, self.OnMsg);
        Send.RegisterMsg(SendType.EatRoadBill, after.OnMsg);

        Send.SendMsg(SendType.EatRoadBill, 4);
        Send.SendMsg(SendType.EatRoadBill, 4);

        // First send gives self and after, the second only after. Removing the running handler
        // must not make the dispatch skip its neighbour.
        Assert.Equal(["self", "after", "after"], _calls);
    }

    private sealed class Remover(SendType type, BroadcastCallBack target, List<string> calls)
    {
        public void OnMsg(object[] objs)
        {
            calls.Add("remover");
            Send.UnregisterMsg(type, target);
        }
    }

    private sealed class SelfRemover(SendType type, List<string> calls)
    {
        public void OnMsg(object[] objs)
        {
            calls.Add("self");
            // Builds a new delegate from this object and method, which matches the registered one
            // by equality.
            Send.UnregisterMsg(type, OnMsg);
        }
    }

    [Fact]
    public void Nested_send_finishes_before_the_outer_dispatch_goes_on()
    {
        var outerLast = Make("outer2");
        var inner1 = Make("inner1");
        var inner2 = Make("inner2");
        BroadcastCallBack outerFirst = objs =>
        {
            _calls.Add("outer1");
            Send.SendMsg(SendType.TaskComplete, 7);
            _calls.Add("outer1 done");
        };
        Send.RegisterMsg(SendType.LayPosFillOk, outerFirst);
        Send.RegisterMsg(SendType.LayPosFillOk, outerLast.OnMsg);
        Send.RegisterMsg(SendType.TaskComplete, inner1.OnMsg);
        Send.RegisterMsg(SendType.TaskComplete, inner2.OnMsg);

        Send.SendMsg(SendType.LayPosFillOk, "spot");

        // Sends are synchronous and not queued: the whole TaskComplete dispatch fits between the
        // two lines written by outerFirst.
        Assert.Equal(["outer1", "inner1", "inner2", "outer1 done", "outer2"], _calls);
        Assert.Equal(new object[] { 7 }, inner1.LastArgs);
        Assert.Equal(new object[] { "spot" }, outerLast.LastArgs);
    }

    [Fact]
    public void Nested_send_of_the_same_id_sees_a_handler_added_by_the_outer_dispatch()
    {
        var late = Make("late");
        int depth = 0;
        BroadcastCallBack reentrant = objs =>
        {
            _calls.Add("reentrant" + depth);
            // Only the outermost call recurses. It logs reentrant0, adds late and sends again; the
            // inner send starts with both handlers and logs reentrant1 and late. The outer send
            // began with one handler, so late is not called a second time.
            if (depth++ == 0)
            {
                Send.RegisterMsg(SendType.NewTaskOpen, late.OnMsg);
                Send.SendMsg(SendType.NewTaskOpen, 2, 1);
            }
        };
        Send.RegisterMsg(SendType.NewTaskOpen, reentrant);

        Send.SendMsg(SendType.NewTaskOpen, 2, 1);

        Assert.Equal(["reentrant0", "reentrant1", "late"], _calls);
    }

    [Fact]
    public void Failing_handler_ends_the_dispatch_and_reaches_the_sender()
    {
        var before = Make("before");
        var after = Make("after");
        BroadcastCallBack failing = objs => throw new InvalidOperationException("broken handler");
        Send.RegisterMsg(SendType.OreTpOk, before.OnMsg);
        Send.RegisterMsg(SendType.OreTpOk, failing);
        Send.RegisterMsg(SendType.OreTpOk, after.OnMsg);

        // The handler's own exception reaches the sender unwrapped, and after is never called, so
        // one failing handler costs the ones registered behind it their message.
        var e = Assert.Throws<InvalidOperationException>(() => Send.SendMsg(SendType.OreTpOk, "ore"));
        Assert.Equal("broken handler", e.Message);
        Assert.Equal(["before"], _calls);

        // The table is intact: the next send reaches the same handlers again.
        Assert.Throws<InvalidOperationException>(() => Send.SendMsg(SendType.OreTpOk, "ore"));
        Assert.Equal(["before", "before"], _calls);
    }

    [Fact]
    public void Combined_handler_is_refused()
    {
        var a = Make("a");
        var b = Make("b");
        // A combined delegate calls two methods but reports only the last one as Target and
        // Method, so it could not be matched as one handler.
        var both = (BroadcastCallBack)Delegate.Combine(new BroadcastCallBack(a.OnMsg), new BroadcastCallBack(b.OnMsg))!;

        // Assert.Throws wants the exact type, so the combined case must not raise the derived
        // ArgumentNullException that the null case does.
        Assert.Throws<ArgumentException>(() => Send.RegisterMsg(SendType.GoldChange, both));
        Assert.Throws<ArgumentNullException>(() => Send.RegisterMsg(SendType.GoldChange, null!));
        Assert.False(Send.Instance.HasEntry(SendType.GoldChange));
    }

    [Fact]
    public void Id_outside_the_enumeration_is_refused_on_register_and_ignored_otherwise()
    {
        var a = Make("a");
        // 156 is the first number past the last member and -1 lies below the range, so both ends
        // are tried.
        Assert.Throws<ArgumentOutOfRangeException>(() => Send.RegisterMsg((SendType)156, a.OnMsg));
        Assert.Throws<ArgumentOutOfRangeException>(() => Send.RegisterMsg((SendType)(-1), a.OnMsg));

        Send.UnregisterMsg((SendType)156, a.OnMsg);
        Send.SendMsg((SendType)(-1));
        Send.SendMsg((SendType)1000, 1);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Engine_reset_forgets_every_handler()
    {
        var a = Make("a");
        Send.RegisterMsg(SendType.GoldChange, a.OnMsg);
        // Kept to show that the reset installs a new bus and does not merely empty the old one;
        // code holding on to Send.Instance across a reset would talk to the old object.
        var bus = Send.Instance;

        Engine.Engine.Reset();
        Send.SendMsg(SendType.GoldChange, 1.0, 1.0);

        Assert.Empty(_calls);
        Assert.NotSame(bus, Send.Instance);
        Assert.False(Send.Instance.HasEntry(SendType.GoldChange));
    }

    [Fact]
    public void Handler_list_handed_out_cannot_change_the_table()
    {
        var a = Make("a");
        Send.RegisterMsg(SendType.BuildOk, a.OnMsg);
        var list = Send.Instance.HandlersOf(SendType.BuildOk);

        // If the table's own array were handed out, a caller could cast it back and overwrite
        // handlers in place.
        Assert.False(list is BroadcastCallBack[]);
        Send.RegisterMsg(SendType.BuildOk, a.OnOther);
        // The list is a snapshot: it still holds one handler while a fresh call returns two.
        Assert.Single(list);
        Assert.Equal(2, Send.Instance.HandlersOf(SendType.BuildOk).Count);
    }

    /// <summary>
    /// Indexes count from zero, so with a single argument index 1 is already missing. The 1.5 row
    /// shows that Arg does not convert between number types.
    /// </summary>
    public static TheoryData<object[], int, string> BadArgs => new()
    {
        { new object[] { 1 }, 1, "argument 1 is missing: the message carries 1 argument(s)" },
        { Send.NoArgs, 0, "argument 0 is missing: the message carries 0 argument(s)" },
        { new object[] { 1.5 }, 0, "argument 0 is Double, not Int32" },
        { new object[] { 2, "key" }, 1, "argument 1 is String, not Int32" },
    };

    [Theory]
    [MemberData(nameof(BadArgs))]
    public void Reading_a_missing_or_mistyped_argument_names_it(object[] objs, int index, string expected)
    {
        var e = Assert.Throws<ArgumentException>(() => Send.Arg<int>(objs, index));
        // Checks for a part of the message, since ArgumentException may append the parameter name
        // to it.
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Reading_arguments_of_each_boxed_kind()
    {
        var objs = new object[] { 3, Vector3.UnitY, "group", CurrencyKind.Iron, null! };
        Assert.Equal(3, Send.Arg<int>(objs, 0));
        Assert.Equal(Vector3.UnitY, Send.Arg<Vector3>(objs, 1));
        Assert.Equal("group", Send.Arg<string>(objs, 2));
        Assert.Equal(CurrencyKind.Iron, Send.Arg<CurrencyKind>(objs, 3));
        Assert.Null(Send.Arg<SceneObject?>(objs, 4));
        // Null is fine for a reference type but cannot become a struct, and this must surface as
        // ArgumentException like any other mismatch.
        Assert.Throws<ArgumentException>(() => Send.Arg<Vector3>(objs, 4));
    }

    /// <summary>
    /// The test reads Iron, which is 1, so a reader that fell back to the default value would be
    /// noticed.
    /// </summary>
    private enum CurrencyKind
    {
        Money,
        Iron,
    }
}
