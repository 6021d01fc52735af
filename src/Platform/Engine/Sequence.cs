namespace Tovlabrin.Platform.Engine;

/// <summary>A running timed sequence, owned by a behaviour. Hold on to it to stop it or wait for it.</summary>
public sealed class Sequence
{
    /// <summary>An already finished sequence, returned when nothing could be started.</summary>
    public static readonly Sequence Finished = new(null, null) { IsRunning = false };

    private readonly Stack<IEnumerator<Wait>> _stack = new(2);
    private WaitKind _kind;
    private double _remaining;
    private Func<bool>? _condition;
    private Sequence? _other;
    private long _setStamp;
    private int _setFrame;

    internal Sequence(Behaviour? owner, string? invokedMethod)
    {
        Owner = owner;
        InvokedMethod = invokedMethod;
    }

    public Behaviour? Owner { get; }
    public bool IsRunning { get; private set; } = true;
    internal string? InvokedMethod { get; }
    internal bool WaitsForEndOfFrame => _kind == WaitKind.EndOfFrame;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        while (_stack.Count > 0) _stack.Pop().Dispose();
        _condition = null;
        _other = null;
        Owner?.Sequences?.Remove(this);
    }

    internal void Begin(IEnumerable<Wait> steps, long stamp, int frame)
    {
        _stack.Push(steps.GetEnumerator());
        Resume(stamp, frame);
    }

    /// <summary>
    /// Checks the current wait; resumes the sequence when it is over. A wait is first checked in the
    /// frame after the one it was yielded in (an end-of-frame wait at the end of that same frame),
    /// wherever in the frame the sequence was started.
    /// </summary>
    internal void Tick(GameTime time, bool endOfFrame, long stamp)
    {
        if (!IsRunning) return;
        if (endOfFrame)
        {
            if (_kind == WaitKind.EndOfFrame && _setStamp < stamp) Resume(stamp, time.FrameCount);
            return;
        }
        if (_setFrame >= time.FrameCount) return;
        bool over = _kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => (_remaining -= time.DeltaTime) <= 0,
            WaitKind.RealSeconds => (_remaining -= time.UnscaledDeltaTime) <= 0,
            WaitKind.Until => _condition!(),
            WaitKind.While => !_condition!(),
            WaitKind.Other => !_other!.IsRunning,
            _ => false,
        };
        if (over) Resume(stamp, time.FrameCount);
    }

    private void Resume(long stamp, int frame)
    {
        while (IsRunning)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop().Dispose();
                if (_stack.Count == 0)
                {
                    Stop();
                    return;
                }
                continue; // the enclosing sequence goes on at once
            }
            if (!IsRunning) return; // the step stopped its own sequence
            var wait = top.Current;
            if (wait.Kind == WaitKind.Nested)
            {
                _stack.Push(wait.Steps!.GetEnumerator());
                continue;
            }
            if (wait.Kind == WaitKind.Other && !wait.Other!.IsRunning) continue;
            _kind = wait.Kind;
            _remaining = wait.Duration;
            _condition = wait.Condition;
            _other = wait.Other;
            _setStamp = stamp;
            _setFrame = frame;
            return;
        }
    }
}

/// <summary>Runs every behaviour's sequences once per frame, in the order they were started.</summary>
internal sealed class SequenceScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _started = new();
    private long _stamp;

    public SequenceScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count + _started.Count;

    public Sequence Start(Behaviour owner, IEnumerable<Wait> steps, string? invokedMethod)
    {
        var s = new Sequence(owner, invokedMethod);
        (owner.Sequences ??= new List<Sequence>(2)).Add(s);
        // started sequences join the list at the next tick, so the list never grows while it is walked
        _started.Add(s);
        s.Begin(steps, _stamp, _runtime.Time.FrameCount);
        return s;
    }

    public void Tick(bool endOfFrame)
    {
        var time = _runtime.Time;
        long stamp = ++_stamp;
        if (_started.Count > 0 && !endOfFrame)
        {
            _running.AddRange(_started);
            _started.Clear();
        }
        var list = _running;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.IsRunning) continue;
            if (endOfFrame && !s.WaitsForEndOfFrame) continue;
            s.Tick(time, endOfFrame, stamp);
        }
        if (endOfFrame)
        {
            // sequences started during this frame may already wait for its end
            for (int i = 0; i < _started.Count; i++) _started[i].Tick(time, true, stamp);
            list.RemoveAll(static s => !s.IsRunning);
            _started.RemoveAll(static s => !s.IsRunning);
        }
    }
}
