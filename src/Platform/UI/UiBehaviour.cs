using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.UI;

/// <summary>
/// Base of the interface components: they sit on an element and find (or add) its
/// <see cref="UI.RectTransform"/>.
/// </summary>
public abstract class UiBehaviour : Behaviour
{
    private RectTransform? _rect;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is { IsDestroyed: false }) return _rect;
            _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The interface facilities of this component's runtime.</summary>
    protected UiSystem Ui => UiSystem.Of(Runtime);

    protected override void OnCreate() => _ = RectTransform;

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _rect = null;
        ResetCachesAfterClone();
    }

    /// <summary>A copy made from a template must not share caches with its original.</summary>
    private protected virtual void ResetCachesAfterClone() { }
}

/// <summary>Multiplies the alpha of everything below it and can switch off input to it.</summary>
public sealed class CanvasGroup : Behaviour, IFadeTarget
{
    private float _alpha = 1f;

    /// <summary>0..1; multiplies every colour drawn below (the fades tween this).</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("Canvas group alpha must be a number.", nameof(value));
            _alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>False makes every control below non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through everything below to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips drawing and pointer hits of the element's descendants to its rectangle (scroll views).</summary>
public sealed class RectMask : Behaviour
{
}

/// <summary>Keeps an element out of its parent's layout group.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }
}
