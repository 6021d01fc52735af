using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

/// <summary>A fresh runtime with a window, one canvas and an event system; the pointer is driven frame by frame.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 800, bool withEventSystem = true)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "tovlabrin-ui-tests") });
        Runtime.Application.ReportScreenSize(width, height);
        Canvas = Widgets.Canvas();
        if (withEventSystem) Widgets.EventSystem();
    }

    public Runtime Runtime { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;
    public UiSystem Ui => UiSystem.Of(Runtime);
    public EventSystem? Events => Ui.EventSystem;
    public InputState Input => Runtime.Input;

    /// <summary>This frame's interface commands.</summary>
    public List<UiDrawCommand> Drawn => Runtime.Service<RenderList>().Ui;

    public void Frame(Action<InputState>? input = null)
    {
        Input.BeginFrame();
        input?.Invoke(Input);
        Runtime.Step();
    }

    public void MoveTo(Vector2 p) => Frame(i => i.SetPointer(p));

    public void Press(Vector2 p) => Frame(i =>
    {
        i.SetPointer(p);
        i.SetButton(MouseButton.Left, true);
    });

    public void Release(Vector2 p) => Frame(i =>
    {
        i.SetPointer(p);
        i.SetButton(MouseButton.Left, false);
    });

    public void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    public void Type(string text) => Frame(i => i.Type(text));

    public void Tap(Key key) => Frame(i => i.Tap(key));

    /// <summary>An image of a size at an anchored position under <paramref name="parent"/> (the canvas by default).</summary>
    public Image Box(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var image = new SceneObject(name, parent ?? Root).AddComponent<Image>();
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = position;
        return image;
    }

    public List<UiDrawCommand> TextsDrawn() => Drawn.Where(c => c.Kind == UiDrawKind.Text).ToList();

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes every pointer event it gets as "name:event".</summary>
internal sealed class PointerLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Sink { get; set; } = new();

    public void OnPointerEnter(PointerEventData e) => Sink.Add($"{Name}:enter");
    public void OnPointerExit(PointerEventData e) => Sink.Add($"{Name}:exit");
    public void OnPointerDown(PointerEventData e) => Sink.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => Sink.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData e) => Sink.Add($"{Name}:click");
}

/// <summary>Ten window pixels per character at font size 20, whatever the text, so wrapping is easy to reason about.</summary>
internal sealed class HalfEmMeasurer : ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
