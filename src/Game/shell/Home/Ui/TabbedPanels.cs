using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell.Ui;

/// <summary>What the tabbed panels share: one list per tab, its caption coloured by focus, a highlight that glides to the tab.</summary>
internal static class Tabs
{
    public const float FocusSeconds = 0.2f;

    /// <summary>False (with an error) when <paramref name="num"/> is not one of the panel's tabs; nothing changes then.</summary>
    public static bool IsTab(Behaviour panel, int num, int count)
    {
        if (num >= 0 && num < count) return true;
        panel.Runtime.Log.Error($"The panel '{panel.Name}' has no tab {num} (it has {count}); the tab on show stays.");
        return false;
    }

    public static void ShowTab(int num, List<ScrollRect> scrollRect, List<Text> textTap, Color colorDefault, Color colorFocus)
    {
        for (int i = 0; i < scrollRect.Count; i++) scrollRect[i].SceneObject.SetActive(i == num);
        for (int i = 0; i < textTap.Count; i++) textTap[i].Color = i == num ? colorFocus : colorDefault;
    }
}

/// <summary>The missions: daily, weekly and achievement tabs stacked down the side, each with its icon.</summary>
public sealed class PanelMission : PanelBase
{
    public List<ScrollRect> scrollRect = new();
    public List<Text> textTap = new();
    public Transform? focus;
    public List<Transform> menuTransform = new();
    public Color colorDefault = Color.Grey;
    public Color colorFocus = Color.White;
    public List<string> spriteDefault = new();
    public List<string> spriteActive = new();
    public List<Image> iconTap = new();

    public void Click_Tap(int num)
    {
        if (!Tabs.IsTab(this, num, scrollRect.Count)) return;
        for (int i = 0; i < iconTap.Count && i < spriteDefault.Count; i++) iconTap[i].Icon = spriteDefault[i];
        if (num < iconTap.Count && num < spriteActive.Count) iconTap[num].Icon = spriteActive[num];
        Tabs.ShowTab(num, scrollRect, textTap, colorDefault, colorFocus);
        if (focus is not null && num < menuTransform.Count) focus.MoveYTo(menuTransform[num].Position.Y, Tabs.FocusSeconds, Ease.InOutCubic);
    }
}

/// <summary>The rankings, with their tabs stacked down the side.</summary>
public sealed class PanelRanking : PanelBase
{
    public List<ScrollRect> scrollRect = new();
    public List<Text> textTap = new();
    public Transform? focus;
    public List<Transform> menuTransform = new();
    public Color colorDefault = Color.Grey;
    public Color colorFocus = Color.White;

    public void Click_Tap(int num)
    {
        if (!Tabs.IsTab(this, num, scrollRect.Count)) return;
        Tabs.ShowTab(num, scrollRect, textTap, colorDefault, colorFocus);
        if (focus is not null && num < menuTransform.Count) focus.MoveYTo(menuTransform[num].Position.Y, Tabs.FocusSeconds, Ease.InOutCubic);
    }
}

/// <summary>The shop, with its tabs side by side along the top.</summary>
public sealed class PanelShop : PanelBase
{
    public List<ScrollRect> scrollRect = new();
    public List<Text> textTap = new();
    public Transform? focus;
    public Color colorDefault = Color.Grey;
    public Color colorFocus = Color.White;

    public void Click_Tap(int num)
    {
        if (!Tabs.IsTab(this, num, scrollRect.Count)) return;
        Tabs.ShowTab(num, scrollRect, textTap, colorDefault, colorFocus);
        if (focus is not null && num < textTap.Count) focus.MoveXTo(textTap[num].Transform.Position.X, Tabs.FocusSeconds, Ease.InOutCubic);
    }
}
