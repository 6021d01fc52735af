namespace Tovlabrin.Platform.Engine;

/// <summary>
/// An event with an ordered list of listeners, raised synchronously in subscription order.
/// A raise walks the list as it was when the raise began: listeners added meanwhile wait for the
/// next raise, and a listener removed meanwhile is not called once the raise reaches it.
/// </summary>
public abstract class GameEventBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _listeners = Array.Empty<TDelegate>();
    private int _raising;
    private int _removalsWhileRaising;

    public int ListenerCount => _listeners.Length;
    public IReadOnlyList<TDelegate> Listeners => _listeners;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var copy = new TDelegate[_listeners.Length + 1];
        _listeners.CopyTo(copy, 0);
        copy[^1] = listener;
        _listeners = copy;
    }

    /// <summary>Removes the last subscription of this listener, if any.</summary>
    public void RemoveListener(TDelegate listener)
    {
        int index = Array.LastIndexOf(_listeners, listener);
        if (index < 0) return;
        var copy = new TDelegate[_listeners.Length - 1];
        Array.Copy(_listeners, 0, copy, 0, index);
        Array.Copy(_listeners, index + 1, copy, index, copy.Length - index);
        _listeners = copy;
        if (_raising > 0) _removalsWhileRaising++;
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Length == 0) return;
        _listeners = Array.Empty<TDelegate>();
        if (_raising > 0) _removalsWhileRaising++;
    }

    protected void Raise<TArg>(TArg arg, Action<TDelegate, TArg> call)
    {
        var snapshot = _listeners;
        if (snapshot.Length == 0) return;
        _raising++;
        int removalsAtStart = _removalsWhileRaising;
        try
        {
            for (int i = 0; i < snapshot.Length; i++)
            {
                var listener = snapshot[i];
                // only pay for the lookup when something was removed during this raise
                if (_removalsWhileRaising != removalsAtStart && !StillListening(listener, snapshot, i)) continue;
                call(listener, arg);
            }
        }
        finally
        {
            if (--_raising == 0) _removalsWhileRaising = 0;
        }
    }

    private bool StillListening(TDelegate listener, TDelegate[] snapshot, int index)
    {
        // the same delegate may be subscribed several times: it is still listening for this slot when
        // the live list holds at least as many copies as the snapshot has up to here
        int before = 0;
        for (int i = 0; i <= index; i++)
            if (snapshot[i].Equals(listener)) before++;
        int live = 0;
        foreach (var l in _listeners)
            if (l.Equals(listener)) live++;
        return live >= before;
    }
}

/// <summary>An event without an argument.</summary>
public sealed class GameEvent : GameEventBase<Action>
{
    private static readonly Action<Action, byte> CallListener = static (l, _) => l();

    public void Invoke() => Raise<byte>(0, CallListener);
}

/// <summary>An event with one argument (an int, float, bool, text, scene object, ...).</summary>
public sealed class GameEvent<T> : GameEventBase<Action<T>>
{
    private static readonly Action<Action<T>, T> CallListener = static (l, arg) => l(arg);

    public void Invoke(T value) => Raise(value, CallListener);
}
