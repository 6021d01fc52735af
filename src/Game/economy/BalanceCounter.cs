using System.Globalization;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>Shows a balance in a text and follows every change of it while switched on.</summary>
public sealed class BalanceCounter : Behaviour
{
    private IntVar? _listeningTo;

    public IntVar? Variable { get; set; }
    public Text? Label { get; set; }

    protected override void OnEnable()
    {
        _listeningTo = Variable;
        _listeningTo?.OnValueChanged.AddListener(Show);
        if (_listeningTo is not null) Show(_listeningTo.Value);
    }

    protected override void OnDisable()
    {
        _listeningTo?.OnValueChanged.RemoveListener(Show);
        _listeningTo = null;
    }

    private void Show(int value)
    {
        if (IsAlive(Label)) Label!.Content = value.ToString("N0", CultureInfo.InvariantCulture);
    }
}
