using System.Collections;
using Engine.Objects;

namespace Engine.Loop;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal enum Kind { Frame, Physics, Scaled, Real, Until, Other }

    // The body running now, and the bodies it was started from (made only when a routine runs another inside it).
    internal IEnumerator Top;
    internal Stack<IEnumerator>? Outer;
    internal Kind WaitKind;
    internal double WakeAt;
    internal Func<bool>? Until;
    internal Routine? Other;
    internal long YieldFrame;
    internal long YieldPhysicsStep;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
}
