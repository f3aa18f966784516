/*
 * Pins down how observable events, commands and variables call their subscribers: in subscription
 * order, on the list as it stood when the raise began, and with an exception cutting the raise
 * short. The tests subscribe handlers that append to a list, raise, and compare the list with the
 * expected sequence; the thread test counts calls instead. The variable tests check which
 * assignments count as a change.
 */
namespace Morvane.Framework.Tests;

public sealed class ObservableTests
{
    /// <summary>
    /// Delegates made from these methods are equal when both the object and the method match, so a
    /// removal can be tested with a delegate built separately from the one that was added.
    /// </summary>
    private sealed class Listener
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public Listener(string name, List<string> calls)
        {
            _name = name;
            _calls = calls;
        }

        public void Handle() => _calls.Add(_name);
        public void HandleValue(int value) => _calls.Add(_name + value);
    }

    [Fact]
    public void HandlersRunInOrderWithDuplicatesAndRemovalTakesTheLastEqualCopy()
    {
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        var evt = new ObservableEvent();

        evt.OnRaise(); // no handlers: nothing

        evt.RequestedEvent += a.Handle;
        evt.RequestedEvent += b.Handle;
        evt.RequestedEvent += a.Handle;
        evt.OnRaise();
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        // A freshly built handler for the same object and method removes the last copy.
        calls.Clear();
        evt.RequestedEvent -= new Action(a.Handle);
        evt.OnRaise();
        Assert.Equal(new[] { "a", "b" }, calls);

        calls.Clear();
        evt.RequestedEvent -= b.Handle;
        evt.RequestedEvent -= b.Handle; // none left: nothing
        evt.OnRaise();
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void ARaiseRunsTheListAsItWasWhenItBegan()
    {
        var calls = new List<string>();
        var evt = new ObservableEvent<int>();
        var late = new Listener("late", calls);
        // Declared before the lambda is assigned, because the lambda names its own variable in
        // order to unsubscribe itself.
        Action<int>? self = null;
        self = v =>
        {
            calls.Add("self" + v);
            evt.RequestedEvent -= self;
            evt.RequestedEvent += late.HandleValue;
        };
        evt.RequestedEvent += self;
        evt.RequestedEvent += new Listener("next", calls).HandleValue;

        // The first raise still runs "next" after self has left the list, and does not reach
        // "late", which was added meanwhile. Both changes show in the second raise.
        evt.OnRaise(1);
        Assert.Equal(new[] { "self1", "next1" }, calls);

        calls.Clear();
        evt.OnRaise(2);
        Assert.Equal(new[] { "next2", "late2" }, calls);
    }

    [Fact]
    public void AThrowingHandlerSkipsTheRestAndReachesTheRaiser()
    {
        var calls = new List<string>();
        var cmd = new ObservableCommand();
        cmd.RequestedEvent += () => calls.Add("first");
        cmd.RequestedEvent += () => throw new InvalidOperationException("boom");
        cmd.RequestedEvent += () => calls.Add("third");

        Assert.Throws<InvalidOperationException>(cmd.OnExecute);
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void EveryArityPassesItsArgumentsInOrder()
    {
        var seen = new List<string>();
        var two = new ObservableEvent<int, string>();
        var three = new ObservableEvent<int, string, bool>();
        var command = new ObservableCommand<float>();
        two.RequestedEvent += (a, b) => seen.Add($"{a}{b}");
        three.RequestedEvent += (a, b, c) => seen.Add($"{a}{b}{c}");
        command.RequestedEvent += v => seen.Add($"{v}");

        two.OnRaise(1, "x");
        three.OnRaise(2, "y", true);
        command.OnExecute(3);

        // The bool formats as "True" and the float 3 as "3", without a decimal part.
        Assert.Equal(new[] { "1x", "2yTrue", "3" }, seen);
    }

    [Fact]
    public void SubscriptionsFromManyThreadsAreNotLost()
    {
        var evt = new ObservableEvent();
        int calls = 0;
        // Parallel.For returns when all its iterations are done, so the raise comes after every
        // subscription. If two threads could overwrite each other's change to the handler list,
        // the count would fall below 2000.
        Parallel.For(0, 2000, _ => evt.RequestedEvent += () => Interlocked.Increment(ref calls));
        evt.OnRaise();
        Assert.Equal(2000, calls);
    }

    /// <summary>
    /// Start value, assigned value and announced values: going from 0 to 5 announces 5 once, while
    /// assigning the value already held announces nothing.
    /// </summary>
    public static TheoryData<int, int, int[]> IntChanges => new()
    {
        { 0, 0, new int[0] },
        { 0, 5, new[] { 5 } },
        { 5, 5, new int[0] },
    };

    [Theory]
    [MemberData(nameof(IntChanges))]
    public void VariableAnnouncesOnlyRealChanges(int start, int next, int[] expected)
    {
        var variable = new ObservableVariable<int>(start);
        var seen = new List<int>();
        variable.ChangedEvent += seen.Add;

        variable.Value = next;

        Assert.Equal(next, variable.Value);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void VariableConstructorAndForcedNotification()
    {
        var seen = new List<string?>();
        var variable = new ObservableVariable<string?>(null);
        variable.ChangedEvent += seen.Add;

        variable.Value = null;      // empty to empty: no change
        variable.Value = "a";       // empty to a value: a change
        // This is a separate string instance with the same content. A comparison by reference
        // would announce "a" a second time.
        variable.Value = new string('a', 1); // equal by the type's own equality
        variable.Value = null;      // a value to empty
        // OnChanged announces the current value without comparing it to anything, which gives the
        // second null in the expected list.
        variable.OnChanged();

        Assert.Equal(new[] { "a", null, null }, seen);
    }
}
