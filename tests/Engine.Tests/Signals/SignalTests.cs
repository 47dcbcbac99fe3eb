namespace Engine.Tests.Signals;

/// <summary>A signal calls its handlers as a delegate field did: in order, a removal takes the last equal one, and a change during a raise waits for the next raise.</summary>
public class SignalTests
{
    private readonly List<string> _calls = new();

    private void A(float v) => _calls.Add($"a{v}");
    private void B(float v) => _calls.Add($"b{v}");

    [Fact]
    public void HandlersRunInTheOrderAddedAndARemovalTakesTheLastEqualOne()
    {
        var signal = new Signal<float>();
        signal += A;
        signal += B;
        signal += A;
        signal -= A;
        signal -= (Action<float>?)null;
        signal.Invoke(1);
        Assert.Equal(["a1", "b1"], _calls);
        Assert.Equal(2, signal.Count);
        // More than its first room, and emptied again.
        for (var i = 0; i < 10; i++) signal += B;
        for (var i = 0; i < 11; i++) signal -= B;
        signal -= A;
        Assert.True(signal.IsEmpty);
    }

    [Fact]
    public void AChangeDuringARaiseCountsFromTheNextRaise()
    {
        var signal = new Signal();
        Action? second = null;
        Action first = () =>
        {
            _calls.Add("first");
            signal -= second;
            signal += () => _calls.Add("added");
        };
        second = () => _calls.Add("second");
        signal += first;
        signal += second;
        signal.Invoke();
        Assert.Equal(["first", "second"], _calls);
        _calls.Clear();
        signal -= first;
        signal.Invoke();
        Assert.Equal(["added"], _calls);
    }

    [Fact]
    public void AThrowingHandlerEndsTheRaiseAndTheNextRaiseRunsAll()
    {
        var signal = new Signal();
        var fail = true;
        signal += () => { if (fail) throw new InvalidOperationException("boom"); };
        signal += () => _calls.Add("after");
        Assert.Throws<InvalidOperationException>(signal.Invoke);
        Assert.Empty(_calls);
        fail = false;
        signal.Invoke();
        Assert.Equal(["after"], _calls);
    }
}
