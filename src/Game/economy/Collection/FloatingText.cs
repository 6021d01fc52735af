using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Economy;

/// <summary>
/// A label over a scene object, such as "+1 level" above the creature. Its text may come from data
/// that writes line breaks as the two characters backslash and n; they show as real line breaks.
/// </summary>
public sealed class FloatingText : Behaviour
{
    public string content = "";
    public Color color = Color.White;

    /// <summary>A screen label that follows a scene object (a <see cref="FollowLabel"/> on its root).</summary>
    public Template? TextDisplayTemplate;

    /// <summary>The label made from the template; none until it is first shown.</summary>
    public FollowLabel? FU;

    public void SetContent(string text) => content = text ?? throw new ArgumentNullException(nameof(text));

    public void ShowText(Transform followTransform)
    {
        ArgumentNullException.ThrowIfNull(followTransform);
        if (!IsAlive(FU))
        {
            if (TextDisplayTemplate is null)
            {
                Runtime.Log.Error($"{this} cannot show '{content}': it has no label template.");
                return;
            }
            FU = TextDisplayTemplate.Create<FollowLabel>(Transform);
        }
        var label = FU!;
        label.Target = followTransform;
        if (label.Transform.Parent != Transform) label.Transform.SetParent(Transform, worldPositionStays: false);
        if (label.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            text.Content = content.Replace("\\n", "\n", StringComparison.Ordinal);
            text.Color = color;
        }
    }

    public void Stop()
    {
        if (IsAlive(FU)) Destroy(FU!.SceneObject);
        FU = null;
    }
}
