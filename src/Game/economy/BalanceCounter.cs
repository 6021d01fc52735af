/*
 * Mirrors an IntVar into a Text: enabling, disabling and swapping the variable go through Listen
 * and Unlisten, whose shared flag keeps at most one subscription, and Show writes the label.
 */
using System.Globalization;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>Shows a balance in a text and follows every change of it while switched on.</summary>
public sealed class BalanceCounter : Behaviour
{
    private IntVar? _variable;
    private Text? _label;
    private bool _listening;

    public IntVar? Variable
    {
        get => _variable;
        set
        {
            // Must precede the assignment: Unlisten removes Show from whatever _variable holds, so
            // the old balance would otherwise keep its listener.
            Unlisten();
            _variable = value;
            if (IsActiveAndEnabled) Listen();
        }
    }

    public Text? Label
    {
        get => _label;
        set
        {
            _label = value;
            if (_variable is not null) Show(_variable.Value);
        }
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => Unlisten();

    private void Listen()
    {
        if (_variable is null || _listening) return;
        _variable.OnValueChanged.AddListener(Show);
        _listening = true;
        // Catches up with changes made while nothing was subscribed.
        Show(_variable.Value);
    }

    private void Unlisten()
    {
        if (!_listening) return;
        _variable!.OnValueChanged.RemoveListener(Show);
        _listening = false;
    }

    private void Show(int value)
    {
        // Invariant grouping whatever the device culture: 1234567 reads 1,234,567.
        if (IsAlive(_label)) _label!.Content = value.ToString("N0", CultureInfo.InvariantCulture);
    }
}
