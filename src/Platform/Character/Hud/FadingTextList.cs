using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Character;

/// <summary>
/// Short messages stacked in one place of the HUD: each stays for its time, then fades out, and the
/// ones below move up as it leaves. When more arrive than fit, the oldest goes first. The lines are
/// made once, when the list is created, so showing and fading a message allocates nothing.
/// </summary>
/// <remarks>
/// Messages run on unscaled time: a "Checkpoint" shown as the game pauses still leaves on its own.
/// </remarks>
public abstract class FadingTextList : UiBehaviour
{
    private sealed class Line
    {
        public required Text Text;
        public float Stay;
        public float Fade;
        public float Age;
    }

    private Line[] _lines = [];
    private int _count;

    /// <summary>How many messages are shown at once.</summary>
    public int MaxLines { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>The messages on screen now, oldest first (for tests and scripts).</summary>
    public IEnumerable<string> VisibleTexts
    {
        get
        {
            for (int i = 0; i < _count; i++) yield return _lines[i].Text.Content;
        }
    }

    /// <summary>The newest message still on screen, or null.</summary>
    public string? LastText => _count > 0 ? _lines[_count - 1].Text.Content : null;

    /// <summary>
    /// Makes the lines under this element: <paramref name="maxLines"/> texts of
    /// <paramref name="fontSize"/>, outlined so they read over the 3D world, stacked from the top.
    /// </summary>
    protected void BuildLines(int maxLines, float fontSize, Alignment alignment, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLines);
        MaxLines = maxLines;
        LineHeight = fontSize * 1.5f;
        _lines = new Line[maxLines];
        for (int i = 0; i < maxLines; i++)
        {
            var text = Widgets.Label(Transform, "Line " + (i + 1), "", Vector2.Zero, fontSize, alignment);
            text.Color = color;
            text.Outline = true;
            text.Wrap = false;
            text.RectTransform.AnchorMin = new Vector2(0, 1);
            text.RectTransform.AnchorMax = new Vector2(1, 1);
            text.RectTransform.Pivot = new Vector2(0.5f, 1);
            text.RectTransform.SizeDelta = new Vector2(0, LineHeight);
            text.SceneObject.SetActive(false);
            _lines[i] = new Line { Text = text };
        }
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="stay"/> seconds, then fades it over <paramref name="fade"/> seconds.</summary>
    protected void Show(string text, float stay, float fade)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (_lines.Length == 0) throw new InvalidOperationException($"'{Name}' was not built: it has no lines to show text in.");
        if (_count == _lines.Length) RemoveAt(0);
        var line = _lines[_count++];
        line.Text.Content = text;
        line.Stay = Math.Max(0, stay);
        line.Fade = Math.Max(0, fade);
        line.Age = 0;
        line.Text.Alpha = 1;
        line.Text.SceneObject.SetActive(true);
        Arrange();
    }

    /// <summary>Takes every message off the screen at once.</summary>
    public void Clear()
    {
        while (_count > 0) RemoveAt(0);
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.UnscaledDeltaTime;
        for (int i = 0; i < _count; i++)
        {
            var line = _lines[i];
            line.Age += dt;
            float fading = line.Age - line.Stay;
            if (fading < 0) continue;
            if (fading >= line.Fade)
            {
                RemoveAt(i--);
                continue;
            }
            line.Text.Alpha = 1 - fading / line.Fade;
        }
    }

    private void RemoveAt(int index)
    {
        var gone = _lines[index];
        gone.Text.SceneObject.SetActive(false);
        // the line object is reused at the end, so the array keeps every line exactly once
        Array.Copy(_lines, index + 1, _lines, index, _count - index - 1);
        _lines[--_count] = gone;
        Arrange();
    }

    private void Arrange()
    {
        for (int i = 0; i < _count; i++) _lines[i].Text.RectTransform.AnchoredPosition = new Vector2(0, -i * LineHeight);
    }
}
