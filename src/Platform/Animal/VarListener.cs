using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animal;

/// <summary>
/// Passes a shared variable's changes to a response while its object is active, for example a coin
/// balance to the counter text that shows it. The variable outlives the scene; listening only while
/// enabled keeps a destroyed counter from being called after its scene has gone.
/// </summary>
/// <remarks>
/// A scene builder adds the component and then sets its variable and response, so the listening
/// starts with the component's first frame; after that, switching it on starts it at once.
/// </remarks>
public sealed class VarListener<T> : Behaviour
{
    private ScriptableVar<T>? _variable;
    private ScriptableVar<T>? _subscribed;

    /// <summary>The variable listened to; changing it while listening moves the subscription.</summary>
    public ScriptableVar<T>? Variable
    {
        get => _variable;
        set
        {
            bool listening = _subscribed is not null;
            Unsubscribe();
            _variable = value;
            if (listening) Subscribe();
        }
    }

    /// <summary>Tell the response the current value whenever listening starts, so a counter is right from its first frame.</summary>
    public bool InvokeOnEnable = true;

    /// <summary>Receives the variable's value; the scene builder adds the handlers.</summary>
    public GameEvent<T> Response = new();

    protected override void OnEnable()
    {
        if (Started) StartListening();
    }

    protected override void OnSceneStart() => StartListening();

    protected override void OnDisable() => Unsubscribe();

    private void StartListening()
    {
        Subscribe();
        if (InvokeOnEnable && _variable is not null) Response.Invoke(_variable.Value);
    }

    private void Subscribe()
    {
        if (_variable is null || _subscribed is not null) return;
        _variable.OnValueChanged.AddListener(Respond);
        _subscribed = _variable;
    }

    private void Unsubscribe()
    {
        _subscribed?.OnValueChanged.RemoveListener(Respond);
        _subscribed = null;
    }

    private void Respond(T value) => Response.Invoke(value);

    // a copy made from a listening template has not subscribed anything yet
    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _subscribed = null;
    }
}

/// <summary>Passes a shared event asset's raises to a response while its object is active; it starts with the first frame.</summary>
public sealed class ValueEventListener<T> : Behaviour
{
    private ValueEvent<T>? _event;
    private ValueEvent<T>? _subscribed;

    /// <summary>The event listened to; changing it while listening moves the subscription.</summary>
    public ValueEvent<T>? Event
    {
        get => _event;
        set
        {
            bool listening = _subscribed is not null;
            Unsubscribe();
            _event = value;
            if (listening) Subscribe();
        }
    }

    /// <summary>Receives the raised values; the scene builder adds the handlers.</summary>
    public GameEvent<T> Response = new();

    protected override void OnEnable()
    {
        if (Started) Subscribe();
    }

    protected override void OnSceneStart() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        if (_event is null || _subscribed is not null) return;
        _event.AddListener(Respond);
        _subscribed = _event;
    }

    private void Unsubscribe()
    {
        _subscribed?.RemoveListener(Respond);
        _subscribed = null;
    }

    private void Respond(T value) => Response.Invoke(value);

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _subscribed = null;
    }
}
