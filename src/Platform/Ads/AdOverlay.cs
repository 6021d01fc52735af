using System.Globalization;
using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Ads;

/// <summary>
/// Draws the ad on screen over everything else: a full-screen "Advertisement" with its countdown
/// ring and bar, and a close button that wakes up once the reward is earned. It follows the SDK's
/// <see cref="AdPresentation"/> every frame and never holds state of its own, so whatever the SDK
/// says is on screen is what the player sees.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Above popups and the store's dialog: an ad owns the whole screen while it runs.</summary>
    public const int SortingOrder = 1100;

    public const string CloseButtonName = "AdCloseButton";

    private static readonly Color Backdrop = Color.FromBytes(0x1E, 0x1B, 0x2E);
    private static readonly Color Card = Color.FromBytes(0x2C, 0x27, 0x45);
    private static readonly Color Accent = Color.FromBytes(0xFF, 0xC9, 0x28);
    private static readonly Color SoftText = Color.FromBytes(0xC9, 0xC2, 0xE0);

    /// <summary>The ad fades in on real time: the game's own time stands still under it.</summary>
    public const float FadeInSeconds = 0.2f;

    private SceneObject _screen = null!;
    private CanvasGroup _fade = null!;
    private Text _unit = null!;
    private Text _countdown = null!;
    private Text _status = null!;
    private Image _ring = null!;
    private Image _bar = null!;
    private Image _earned = null!;
    private Button _close = null!;
    private AdPresentation? _shown;

    /// <summary>The presentation on screen now, as the overlay last drew it.</summary>
    public AdPresentation? Shown => _shown;

    /// <summary>Puts the overlay into the runtime once; it lives across scene loads.</summary>
    public static AdOverlay Install(Runtime runtime) => Widgets.Overlay<AdOverlay>(runtime, "AdOverlayCanvas", SortingOrder);

    protected override void OnCreate()
    {
        var root = Transform;
        var screen = Widgets.Panel(root, "AdScreen", Vector2.Zero);
        screen.Color = Backdrop;
        screen.CornerRadius = 0;
        screen.Shadow = false;
        screen.RectTransform.StretchToParent();
        _screen = screen.SceneObject;
        _fade = _screen.AddComponent<CanvasGroup>();

        var title = Widgets.Label(screen.Transform, "AdTitle", AdPresentation.Title, new Vector2(600, 60), 40);
        title.Color = Color.White;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(600, 60));
        _unit = Widgets.Label(screen.Transform, "AdUnit", "", new Vector2(800, 30), 18);
        _unit.Color = SoftText;
        _unit.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -116), new Vector2(800, 30));

        var card = Widgets.Panel(screen.Transform, "AdCard", new Vector2(720, 380));
        card.Color = Card;
        card.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 10), new Vector2(720, 380));
        var egg = Widgets.Icon(card.Transform, "AdArt", "egg", 150);
        egg.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(150, 150));
        var pitch = Widgets.Label(card.Transform, "AdPitch", "Thanks for watching: the reward is yours when the countdown ends.", new Vector2(640, 70), 24);
        pitch.Color = Color.White;
        pitch.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(640, 70));

        var track = Widgets.Panel(card.Transform, "AdProgressTrack", new Vector2(560, 18));
        track.Color = new Color(1, 1, 1, 0.15f);
        track.CornerRadius = 9;
        track.Shadow = false;
        track.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 46), new Vector2(560, 18));
        _bar = Widgets.Panel(track.Transform, "AdProgress", Vector2.Zero);
        _bar.Color = Accent;
        _bar.CornerRadius = 9;
        _bar.Shadow = false;
        _bar.FillMethod = FillMethod.Horizontal;
        _bar.RectTransform.StretchToParent();

        var ringBack = Disc(screen.Transform, "AdCountdownBack", 92, new Color(1, 1, 1, 0.15f));
        ringBack.RectTransform.Place(new Vector2(1, 1), new Vector2(-190, -70), new Vector2(92, 92));
        _ring = Disc(ringBack.Transform, "AdCountdownRing", 92, Accent);
        _ring.FillMethod = FillMethod.Radial;
        Disc(ringBack.Transform, "AdCountdownHole", 72, Backdrop);
        _countdown = Widgets.Label(ringBack.Transform, "AdCountdown", "", new Vector2(72, 72), 34);
        _countdown.Color = Color.White;
        _countdown.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(72, 72));
        _earned = Widgets.Icon(ringBack.Transform, "AdRewardEarned", "check", 48);
        _earned.Color = Accent;
        _earned.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(48, 48));

        _close = Widgets.IconButton(screen.Transform, CloseButtonName, "close", 72);
        _close.RectTransform.Place(new Vector2(1, 1), new Vector2(-70, -70), new Vector2(72, 72));
        _close.OnClick.AddListener(() => _shown?.Close());

        _status = Widgets.Label(screen.Transform, "AdStatus", "", new Vector2(900, 40), 26);
        _status.Color = Color.White;
        _status.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(900, 40));

        _screen.SetActive(false);
    }

    private static Image Disc(Transform parent, string name, float size, Color color)
    {
        var disc = new SceneObject(name, parent).AddComponent<Image>();
        disc.Shape = ImageShape.Circle;
        disc.Color = color;
        disc.RaycastTarget = false;
        disc.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        return disc;
    }

    protected override void OnFrame()
    {
        // the back key (Esc, or the pad's B) leaves the ad at once, before its end without the reward
        if (_shown is { IsClosed: false } shown && InputBindings.Of(Runtime).WasPressed(InputBindings.Cancel)) shown.Close();
        Refresh();
    }

    /// <summary>Brings the screen in line with the SDK's presentation; the frame does this, tests may call it at once.</summary>
    public void Refresh()
    {
        var presentation = Runtime.TryGetService<MobileAds>(out var ads) ? ads.CurrentPresentation : null;
        if (presentation is { IsClosed: true }) presentation = null;
        _shown = presentation;
        if (_screen.ActiveSelf != (presentation is not null))
        {
            _screen.SetActive(presentation is not null);
            if (presentation is not null)
            {
                _fade.StopTweens();
                _fade.Alpha = 0;
                _fade.FadeTo(1, FadeInSeconds, Ease.OutQuad).SetUnscaled();
            }
        }
        if (presentation is null) return;

        _unit.Content = $"{ads!.NetworkName} · {presentation.AdUnitId}";
        float progress = (float)presentation.Progress;
        _bar.FillAmount = progress;
        _ring.FillAmount = 1 - progress;
        _countdown.Content = presentation.RewardEarned ? "" : presentation.SecondsLeftShown.ToString(CultureInfo.InvariantCulture);
        _earned.Enabled = presentation.RewardEarned;
        _status.Content = presentation.RewardEarned
            ? "Reward earned! Close the ad to carry on."
            : $"Reward in {presentation.SecondsLeftShown.ToString(CultureInfo.InvariantCulture)} s · Esc skips it without the reward";
        _close.Interactable = presentation.CloseEnabled;
    }
}
