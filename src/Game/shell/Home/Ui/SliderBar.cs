using System.Globalization;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell.Ui;

/// <summary>
/// A slider bound to a stored number, such as a volume from 0 to 100. Its caption shows the whole
/// number it stores, in the warm highlight while above 0 and grey at 0. The caption is the first
/// child of the bar's second child; the slider sits on the bar itself.
/// </summary>
public sealed class SliderBar : Behaviour
{
    public static readonly Color ColorOff = Utility.HexToColor("76617D");
    public static readonly Color ColorOn = Utility.HexToColor("FAB037");

    public Slider? slider;
    public Text? textValue;
    public FloatReference valueRef = new();

    protected override void OnCreate()
    {
        slider = GetComponent<Slider>();
        textValue = Transform.ChildCount > 1 && Transform.GetChild(1).ChildCount > 0
            ? Transform.GetChild(1).GetChild(0).GetComponent<Text>()
            : null;
        if (slider is null) Runtime.Log.Error($"The slider bar '{Name}' has no slider on its own object.");
        slider?.OnValueChanged.AddListener(ValueChangeed);
    }

    protected override void OnDestroy() => slider?.OnValueChanged.RemoveListener(ValueChangeed);

    protected override void OnSceneStart()
    {
        SetValue(valueRef.Value);
        // a slider that already stood at the stored value tells nobody, so the caption is shown here too
        if (slider is not null) ShowCaption(slider.Value);
    }

    public void SetValue(float value)
    {
        if (slider is not null) slider.Value = value;
    }

    public float GetValue() => valueRef.Value;

    public void ValueChangeed(float value)
    {
        int n = ShowCaption(value);
        valueRef.Value = n;
    }

    private int ShowCaption(float value)
    {
        int n = (int)MathF.Ceiling(value);
        if (textValue is not null)
        {
            textValue.Content = string.Format(CultureInfo.InvariantCulture, "{0}", n);
            textValue.Color = value <= 0 ? ColorOff : ColorOn;
        }
        return n;
    }
}
