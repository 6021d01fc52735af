using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Animal;

/// <summary>
/// A shared variable asset: one value that scenes, managers and the save system all see, with an
/// identifier text that links a stored value back to it.
/// </summary>
/// <remarks>
/// The identifier is drawn from the runtime's generator when the asset is made, so seeded runs
/// name things the same way. A variable whose value is saved must be given a fixed identifier in
/// its content (<c>new IntVar { Guid = "..." }</c>): a drawn one differs from run to run and would
/// never find its stored value again. A copy keeps the identifier, like a duplicated asset file.
/// </remarks>
public abstract class ScriptableVar : DataAsset
{
    private string _guid;

    protected ScriptableVar()
    {
        _guid = Runtime.Current.Random.NewGuid().ToString();
    }

    public string Guid
    {
        get => _guid;
        init
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value, nameof(Guid));
            _guid = value;
        }
    }

    public string Description { get; set; } = "";

    /// <summary>The type of <see cref="ScriptableVar{T}.Value"/>.</summary>
    public abstract Type ValueType { get; }
}

/// <summary>
/// A shared variable of one value type. Every write raises <see cref="OnValueChanged"/> with the new
/// value, also when it equals the old one: a write is news to the listeners (a restored balance must
/// reach the counters even when it matches what they show). A two-way binding therefore has to stop
/// the echo on the widget side.
/// </summary>
public abstract class ScriptableVar<T> : ScriptableVar
{
    private T _value;

    protected ScriptableVar() => _value = default!;

    protected ScriptableVar(T authored) => _value = authored;

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Raised after every write, with the value written.</summary>
    public GameEvent<T> OnValueChanged { get; private set; } = new();

    public override Type ValueType => typeof(T);

    // a duplicated asset starts without the original's listeners
    protected override void AfterCopy() => OnValueChanged = new GameEvent<T>();
}
