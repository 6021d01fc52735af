using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// Shows a meal being eaten: every <see cref="interval"/> seconds the portion on show is hidden and
/// the next one shown, through an empty plate back to the first, for as long as it stays enabled.
/// The first child of a food with more than four children is the dish, not a portion.
/// </summary>
public sealed class Consumer : Behaviour
{
    /// <summary>With more children than this, the first child is the dish.</summary>
    public const int MaxPortionsWithoutDish = 4;

    public SceneObject[] portions = Array.Empty<SceneObject>();
    public int currentIndex;
    public float lastChange;
    public float interval = 1f;

    /// <summary>Raised after every bite with the new <see cref="currentIndex"/>; equal to the number of portions when the plate is empty.</summary>
    public GameEvent<int> OnBite { get; } = new();

    public int PortionCount => portions.Length;

    private float Now => (float)Runtime.Time.Time;

    protected override void OnSceneStart()
    {
        var children = Transform.Children.Select(c => c.SceneObject).ToArray();
        portions = children.Length > MaxPortionsWithoutDish ? children[1..] : children;
        currentIndex = Array.FindLastIndex(portions, p => p.ActiveSelf);
        // nothing on show yet: the first bite brings the first portion
        if (currentIndex < 0) currentIndex = portions.Length;
        lastChange = Now;
    }

    protected override void OnEnable()
    {
        // a consumer switched on after a pause starts its count then, not with a bite at once
        lastChange = Now;
    }

    protected override void OnFrame()
    {
        if (Now - lastChange <= interval) return;
        Bite();
        lastChange = Now;
    }

    /// <summary>Hides the portion on show and shows the next; after the last one the plate stays empty for one bite.</summary>
    public void Bite()
    {
        int count = portions.Length;
        if (currentIndex < count && SceneObject.IsAlive(portions[currentIndex])) portions[currentIndex].SetActive(false);
        currentIndex++;
        if (currentIndex > count) currentIndex = 0;
        if (currentIndex < count && SceneObject.IsAlive(portions[currentIndex])) portions[currentIndex].SetActive(true);
        OnBite.Invoke(currentIndex);
    }
}
