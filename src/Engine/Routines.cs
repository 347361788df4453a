using System.Collections;

namespace Stickbrawl.Engine;

/// <summary>What a routine can yield besides null (the next frame), another routine or a handle.</summary>
public static class Wait
{
    /// <summary>Resume after this many seconds of game time (halted while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => Cached(GameWaits, seconds, realTime: false);

    /// <summary>Resume after this many real seconds, whatever the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => Cached(RealWaits, seconds, realTime: true);

    // A wait is only read for its length, so one object serves every routine that waits as long: routines
    // that wait the same few lengths over and over (a count-down, a drop period) allocate nothing. Slots are
    // picked by the length's bits; another length in the slot is replaced. Each thread has its own tables:
    // scenes run on other threads (tests side by side) would otherwise keep replacing each other's entries.
    const int CacheSlots = 64;
    [ThreadStatic] static WaitSeconds?[]? gameWaits;
    [ThreadStatic] static WaitSeconds?[]? realWaits;

    static WaitSeconds?[] GameWaits => gameWaits ??= new WaitSeconds?[CacheSlots];
    static WaitSeconds?[] RealWaits => realWaits ??= new WaitSeconds?[CacheSlots];

    static WaitSeconds Cached(WaitSeconds?[] cache, float seconds, bool realTime)
    {
        int bits = BitConverter.SingleToInt32Bits(seconds);
        int slot = (int)(((uint)bits * 2654435761u) >> 26);
        var w = cache[slot];
        if (w is null || BitConverter.SingleToInt32Bits(w.Duration) != bits)
        {
            w = new WaitSeconds(seconds, realTime);
            cache[slot] = w;
        }
        return w;
    }

    /// <summary>Resume right after the next physics step.</summary>
    public static readonly object PhysicsStep = new WaitPhysicsStep();

    /// <summary>Resume once the condition holds, checked every frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds
{
    internal WaitSeconds(float seconds, bool realTime)
    {
        Duration = seconds;
        RealTime = realTime;
    }

    public float Duration { get; }
    public bool RealTime { get; }
}

public sealed class WaitUntil
{
    internal WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

sealed class WaitPhysicsStep
{
}

/// <summary>A running routine. Stopping one that already finished does nothing.</summary>
/// <summary>
/// A routine that does one thing, waits, then does another, started again on the same object: an effect used
/// over and over (a power-up pressed again) makes no new routine. One stopped while it waits never does its
/// second part; a restart begins again with the first.
/// </summary>
public abstract class TimedRoutine : IEnumerator
{
    float duration;
    int state;

    /// <summary>Readies it to begin again, waiting <paramref name="seconds"/> of game time between its parts.</summary>
    public void Restart(float seconds)
    {
        duration = seconds;
        state = 0;
    }

    protected abstract void Begin();

    protected abstract void End();

    public object? Current => state == 1 ? Wait.Seconds(duration) : null;

    public bool MoveNext()
    {
        switch (state)
        {
            case 0:
                Begin();
                state = 1;
                return true;
            case 1:
                End();
                state = 2;
                return false;
            default:
                return false;
        }
    }

    public void Reset() => state = 0;
}

public sealed class RoutineHandle
{
    internal static readonly RoutineHandle Finished = new() { finished = true };

    internal Component? owner;
    internal int ownerEpoch;
    // Sized as its first push would size it, so a handle made ahead starts with nothing left to make.
    internal readonly Stack<IEnumerator> stack = new(4);
    internal WaitKind waitKind;
    internal double until;
    internal int yieldFrame;
    internal RoutineHandle? waitingFor;
    internal Func<bool>? condition;
    internal bool finished;
    // In the scheduler's list (a finished handle stays there until the end of the frame).
    internal bool listed;
    // Its step is running: a routine stopped from inside itself is not free to be handed out again yet.
    internal bool advancing;

    public bool IsRunning => !finished;

    public void Stop()
    {
        finished = true;
        stack.Clear();
        condition = null;
        waitingFor = null;
    }
}

enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    PhysicsStep,
    Handle,
    Condition,
}

/// <summary>Runs the scene's routines and delayed calls at their points of the frame.</summary>
public sealed class RoutineScheduler
{
    // A wait counts as over within this much of its end, so 45 frames of 1/60 s make 0.75 s.
    const double TimeTolerance = 1e-5;

    readonly Scene scene;
    readonly List<RoutineHandle> routines = new();
    readonly List<DelayedCall> calls = new();
    static readonly Predicate<RoutineHandle> IsFinished = static r =>
    {
        if (!r.finished)
            return false;
        r.listed = false;
        return true;
    };

    struct DelayedCall
    {
        public Component? owner;
        public Action action;
        public double due;
        public bool cancelled;
    }

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => routines.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body, RoutineHandle? reuse = null)
    {
        RoutineHandle handle;
        if (reuse is not null && reuse.finished && reuse.owner == owner && !reuse.advancing)
        {
            handle = reuse;
            handle.ownerEpoch = owner.activationEpoch;
            handle.waitKind = WaitKind.NextFrame;
            handle.finished = false;
        }
        else
        {
            handle = new RoutineHandle { owner = owner, ownerEpoch = owner.activationEpoch };
        }
        handle.stack.Push(body);
        if (!handle.listed)
        {
            handle.listed = true;
            routines.Add(handle);
        }
        Advance(handle);
        return handle;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.owner == owner)
                r.Stop();
        }
    }

    internal void Invoke(Component? owner, Action action, float seconds)
    {
        calls.Add(new DelayedCall { owner = owner, action = action, due = scene.Time.GameTimeExact + Math.Max(0f, seconds) });
    }

    internal void CancelInvokes(Component owner)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            if (calls[i].owner == owner)
            {
                var c = calls[i];
                c.cancelled = true;
                calls[i] = c;
            }
        }
    }

    /// <summary>Resumes routines waiting for the physics step that just ran.</summary>
    internal void AfterPhysicsStep()
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.finished && r.waitKind == WaitKind.PhysicsStep && OwnerAlive(r))
                Advance(r);
        }
    }

    /// <summary>Resumes frame, game-time, real-time and handle waits, then runs due delayed calls.</summary>
    internal void AfterFrame()
    {
        var time = scene.Time;
        int frame = time.frameCount;
        double game = time.GameTimeExact;
        double real = time.RealTimeExact;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.finished)
                continue;
            if (!OwnerAlive(r))
            {
                r.Stop();
                continue;
            }
            bool due = r.waitKind switch
            {
                WaitKind.NextFrame => frame > r.yieldFrame,
                WaitKind.GameTime => game + TimeTolerance >= r.until,
                WaitKind.RealTime => real + TimeTolerance >= r.until,
                WaitKind.Handle => r.waitingFor is null || r.waitingFor.finished,
                WaitKind.Condition => r.condition is null || r.condition(),
                _ => false,
            };
            if (due)
                Advance(r);
        }
        routines.RemoveAll(IsFinished);

        int callCount = calls.Count;
        bool anyDone = false;
        for (int i = 0; i < callCount; i++)
        {
            var c = calls[i];
            if (c.cancelled)
            {
                anyDone = true;
                continue;
            }
            if (c.owner is not null && c.owner.destroyed)
            {
                c.cancelled = true;
                calls[i] = c;
                anyDone = true;
                continue;
            }
            if (game + TimeTolerance >= c.due)
            {
                c.cancelled = true;
                calls[i] = c;
                anyDone = true;
                try
                {
                    c.action();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "delayed call");
                }
            }
        }
        if (anyDone)
            calls.RemoveAll(static c => c.cancelled);
    }

    static bool OwnerAlive(RoutineHandle r)
    {
        var o = r.owner;
        return o is not null && !o.destroyed && o.activationEpoch == r.ownerEpoch && o.node is not null && o.node.activeInHierarchy;
    }

    void Advance(RoutineHandle r)
    {
        r.advancing = true;
        try
        {
            Step(r);
        }
        finally
        {
            r.advancing = false;
        }
    }

    void Step(RoutineHandle r)
    {
        var time = scene.Time;
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {r.owner?.GetType().Name}");
                r.Stop();
                return;
            }
            if (r.finished)
                return; // stopped from inside itself
            if (!more)
            {
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.waitKind = WaitKind.NextFrame;
                    r.yieldFrame = time.frameCount;
                    return;
                case WaitSeconds w when w.RealTime:
                    r.waitKind = WaitKind.RealTime;
                    r.until = time.RealTimeExact + w.Duration;
                    return;
                case WaitSeconds w:
                    r.waitKind = WaitKind.GameTime;
                    r.until = time.GameTimeExact + w.Duration;
                    return;
                case WaitPhysicsStep:
                    r.waitKind = WaitKind.PhysicsStep;
                    return;
                case WaitUntil u:
                    if (u.Condition())
                        continue;
                    r.waitKind = WaitKind.Condition;
                    r.condition = u.Condition;
                    return;
                case RoutineHandle h:
                    if (h.finished)
                        continue;
                    r.waitKind = WaitKind.Handle;
                    r.waitingFor = h;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    r.waitKind = WaitKind.NextFrame;
                    r.yieldFrame = time.frameCount;
                    return;
            }
        }
        r.finished = true;
    }
}
