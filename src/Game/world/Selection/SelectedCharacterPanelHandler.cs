using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>
/// The panel that presents the creature the wheel chose: its picture flies from the wheel's slot to
/// its place on the panel, growing as it comes, and the details appear once it has landed.
/// </summary>
public sealed class SelectedCharacterPanelHandler : Behaviour
{
    public const float StartScale = 0.1f;

    public SceneObject? Character;
    public Image? CharacterImage;
    public SceneObject? Info;
    public float duration = 2f;

    private Vector3? _endPosition;
    private int _shows;

    /// <summary>True while the picture is on its way.</summary>
    public bool IsAnimating { get; private set; }

    public void Show(Vector3 startPosition, Image image)
    {
        if (Character is null)
        {
            Runtime.Log.Error($"The selected-creature panel '{Name}' has no picture object to show.");
            return;
        }
        var t = Character.Transform;
        t.StopTweens();
        // the resting place is taken before the first flight; a flight cut short must not become the new resting place
        _endPosition ??= t.Position;
        var end = _endPosition.Value;
        t.Position = startPosition;
        t.LocalScale = new Vector3(StartScale);
        if (CharacterImage is not null)
        {
            CharacterImage.Icon = image.Icon;
            CharacterImage.Sprite = image.Sprite;
            CharacterImage.Color = image.Color;
        }
        Info?.SetActive(false);
        SceneObject.SetActive(true);

        int show = ++_shows;
        IsAnimating = true;
        int finished = 0;
        void Landed()
        {
            if (show != _shows || ++finished < 2) return;
            IsAnimating = false;
            Info?.SetActive(true);
        }
        t.ScaleTo(1, duration).OnComplete(Landed);
        t.MoveTo(end, duration, Ease.InOutBack).OnComplete(Landed);
    }
}
