using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Platform.Popups;

/// <summary>
/// A wheel of fortune. Its segments are its child objects, laid out clockwise from the top, and the
/// first child of each segment is the item that segment gives. A spin draws a segment uniformly,
/// turns the wheel for <see cref="SpinSeconds"/> along <see cref="AnimationCurve"/> with
/// <see cref="FullTurns"/> whole turns before the chosen segment comes to rest under the pointer at
/// the top, then hides that item, raises <see cref="OnTargetSelected"/> and calls
/// <see cref="OnItemSelected"/>, where a wheel of a kind hands out what was won.
/// </summary>
public class SpinWheel : Behaviour
{
    public const float SpinSeconds = 3f;

    private float _angle;
    private Tween? _turn;

    /// <summary>Whole turns before the wheel settles; more turns read as a faster, luckier spin.</summary>
    public int FullTurns { get; set; } = 5;

    /// <summary>Progress 0..1 of the spin's time to progress 0..1 of its angle; the default slows down to a halt.</summary>
    public Func<float, float> AnimationCurve { get; set; } = static t => Easing.Evaluate(Ease.OutQuart, t);

    /// <summary>Raised with the chosen segment's index once the wheel has stopped.</summary>
    public GameEvent<int> OnTargetSelected { get; } = new();

    public bool IsSpinning => _turn is { IsActive: true };

    /// <summary>The segment the last spin chose, or -1 before any spin.</summary>
    public int SelectedIndex { get; private set; } = -1;

    public int SegmentCount => Transform.ChildCount;

    /// <summary>The wheel's turn in degrees, counter-clockwise as the interface draws it.</summary>
    public float Angle
    {
        get => _angle;
        private set
        {
            _angle = value;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
        }
    }

    /// <summary>Where segment <paramref name="index"/> sits: degrees clockwise from the top of the wheel.</summary>
    public float SegmentAngle(int index) => SegmentCount == 0 ? 0 : index * 360f / SegmentCount;

    /// <summary>The item object of a segment (its first child), or null for a segment without one.</summary>
    public SceneObject? ItemOf(int index)
    {
        var segment = Transform.GetChild(index);
        return segment.ChildCount > 0 ? segment.GetChild(0).SceneObject : null;
    }

    /// <summary>Puts every segment on a circle of <paramref name="radius"/>, each facing outwards, in child order.</summary>
    public void ArrangeSegments(float radius)
    {
        for (int i = 0; i < SegmentCount; i++)
        {
            float clockwise = SegmentAngle(i) * MathF.PI / 180f;
            var segment = Transform.GetChild(i);
            segment.LocalPosition = new Vector3(MathF.Sin(clockwise) * radius, MathF.Cos(clockwise) * radius, 0);
            segment.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -clockwise);
        }
    }

    /// <summary>How much each segment weighs in the draw, in child order: every segment alike, since a spin draws uniformly. The odds shown come from here.</summary>
    public IReadOnlyList<double> Weights => Enumerable.Repeat(1.0, SegmentCount).ToArray();

    /// <summary>Starts a spin; asking while the wheel still turns changes nothing.</summary>
    public void Spin()
    {
        if (IsSpinning) return;
        int count = SegmentCount;
        if (count == 0)
        {
            Runtime.Log.Warning($"The spin wheel '{Name}' has no segments to choose from.");
            return;
        }
        int index = Runtime.Random.Range(0, count);
        SelectedIndex = index;
        // clockwise: the angle falls, and the chosen segment ends at the top after the whole turns
        float rest = Mod(_angle - SegmentAngle(index), 360f);
        float end = _angle - FullTurns * 360f - rest;
        _turn = Tween.To(() => Angle, v => Angle = v, end, SpinSeconds, Ease.Linear, Transform)
            .SetEase(AnimationCurve)
            .OnComplete(() => Stopped(index));
    }

    private void Stopped(int index)
    {
        // a whole number of turns is no turn at all: keep the angle small so later spins stay precise
        Angle = Mod(Angle, 360f);
        var item = ItemOf(index);
        item?.SetActive(false);
        OnTargetSelected.Invoke(index);
        if (item is null)
        {
            Runtime.Log.Warning($"Segment {index} of the spin wheel '{Name}' has no item object.");
            return;
        }
        OnItemSelected(index, item);
    }

    /// <summary>Called once a spin has stopped, with the chosen segment and its (now hidden) item object.</summary>
    protected virtual void OnItemSelected(int targetIndex, SceneObject item) { }

    private static float Mod(float value, float by) => ((value % by) + by) % by;
}
