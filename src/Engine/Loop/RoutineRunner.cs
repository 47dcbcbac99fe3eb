/*
 * Steps iterator-based routines, each tied to a component, from one yield to the next. Start runs
 * a body up to its first wait; after that World calls ResumePhysics in each physics step and
 * ResumeFrame once per frame, and both hand ready routines to Advance, which records the next
 * wait. Stopping or finishing only marks a routine done and lowers its object's RunningRoutines.
 * The shared list shrinks solely at the end of ResumeFrame, so indexes stay valid while bodies
 * start or stop routines.
 */
using System.Collections;
using Engine.Objects;

namespace Engine.Loop;

/// <summary>Runs timed routines: frame, physics-step, scaled-time, real-time and condition waits.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private bool _needsCompact;

    internal RoutineRunner(World world) => _world = world;

    /// <summary>
    /// Includes finished routines until the next ResumeFrame drops them.
    /// </summary>
    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            _world.Log.Write($"Routine not started: {owner.Object.Name} is inactive");
            // Done from the outset, so a routine that yields this handle is not left waiting
            // forever.
            routine.IsDone = true;
            return routine;
        }
        _routines.Add(routine);
        // Raised before the body runs, because Advance may finish it at once and lower the count
        // again.
        owner.Object.RunningRoutines++;
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) => Finish(routine);

    internal void StopAll(Component owner)
    {
        // Most objects run no routine; removing a pile of them must not look through every routine for each.
        if (owner.Object.RunningRoutines == 0) return;
        for (var i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) Stop(_routines[i]);
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (var i = 0; i < _routines.Count && obj.RunningRoutines > 0; i++)
            if (_routines[i].Owner.Object == obj) Stop(_routines[i]);
    }

    /// <summary>Resumes routines waiting for a physics step (called once per step).</summary>
    internal void ResumePhysics(long physicsStep)
    {
        // Routines started by a resumed body land beyond n and have already run to their first
        // wait.
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            // A routine that yielded during step 5 has YieldPhysicsStep 5, so it resumes in step 6
            // at the earliest.
            if (!r.IsDone && r.WaitKind == Routine.Kind.Physics && r.YieldPhysicsStep < physicsStep) Advance(r);
        }
    }

    /// <summary>Resumes routines waiting for a frame, for time, for a condition or for another routine.</summary>
    internal void ResumeFrame()
    {
        var clock = _world.Clock;
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            // Whatever the wait, a routine resumes at most once per frame, and not in the frame it
            // yielded.
            if (r.IsDone || r.YieldFrame >= clock.FrameCount) continue;
            var ready = r.WaitKind switch
            {
                Routine.Kind.Frame => true,
                Routine.Kind.Scaled => clock.Time >= r.WakeAt,
                Routine.Kind.Real => clock.RealTime >= r.WakeAt,
                Routine.Kind.Until => SafeCondition(r),
                Routine.Kind.Other => r.Other!.IsDone,
                _ => false,
            };
            if (ready) Advance(r);
        }
        Compact();
    }

    /// <summary>
    /// A condition that throws ends its routine, so it is not asked and reported again each frame.
    /// </summary>
    private bool SafeCondition(Routine r)
    {
        try { return r.Until!(); }
        catch (Exception e)
        {
            _world.ReportException(r.Owner, e);
            Stop(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        var clock = _world.Clock;
        try
        {
            while (true)
            {
                if (r.IsDone) return;
                var top = r.Top;
                if (!top.MoveNext())
                {
                    // An inner body has ended: its caller goes on in this same pass, without
                    // waiting a frame.
                    if (r.Outer is not { Count: > 0 } outer) { Finish(r); return; }
                    r.Top = outer.Pop();
                    continue;
                }
                var y = top.Current;
                if (y is IEnumerator nested)
                {
                    (r.Outer ??= new Stack<IEnumerator>()).Push(top);
                    r.Top = nested;
                    continue;
                }
                r.YieldFrame = clock.FrameCount;
                r.YieldPhysicsStep = clock.PhysicsStepCount;
                switch (y)
                {
                    case WaitPhysicsStep: r.WaitKind = Routine.Kind.Physics; break;
                    // Counted from the current frame's time: at 2.0, a wait of 0.5 wakes in the
                    // first later frame whose time is 2.5 or more.
                    case WaitSeconds s: r.WaitKind = Routine.Kind.Scaled; r.WakeAt = clock.Time + s.Seconds; break;
                    case WaitRealSeconds s: r.WaitKind = Routine.Kind.Real; r.WakeAt = clock.RealTime + s.Seconds; break;
                    case WaitUntil u: r.WaitKind = Routine.Kind.Until; r.Until = u.Condition; break;
                    case Routine other: r.WaitKind = Routine.Kind.Other; r.Other = other; break;
                    // Anything else yielded, null included, waits one frame.
                    default: r.WaitKind = Routine.Kind.Frame; break;
                }
                return;
            }
        }
        catch (Exception e)
        {
            _world.ReportException(r.Owner, e);
            // An exception in a nested body ends the whole routine; the outer bodies are not
            // resumed.
            Finish(r);
        }
    }

    private void Finish(Routine r)
    {
        // Keeps RunningRoutines right when a routine is stopped twice, or stops itself and then
        // ends.
        if (r.IsDone) return;
        r.IsDone = true;
        r.Owner.Object.RunningRoutines--;
        _needsCompact = true;
    }

    private void Compact()
    {
        if (!_needsCompact) return;
        // Survivors keep their start order, which is the order they resume in.
        OrderedRemoval.RemoveWhere(_routines, static r => r.IsDone);
        _needsCompact = false;
    }
}
