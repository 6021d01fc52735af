using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>One tab of the settings page: its button and the panel shown while it is chosen.</summary>
public sealed class vSettingsTab : Behaviour
{
    public vSettingsTabButton? button;
    public SceneObject? panel;
    public Settings setting;

    /// <summary>Chosen: its panel shows.</summary>
    public bool isEnabled;

    /// <summary>Lies inside another tab (a key-binding tab inside the key-bindings tab).</summary>
    public bool childTab;

    private bool _childKnown;

    public bool Selected => isEnabled;

    /// <summary>Whether an object above this one carries a tab; known from the tab's first frame, worked out before it when asked.</summary>
    public bool IsChildTab => _childKnown ? childTab : HasTabAbove();

    protected override void OnSceneStart()
    {
        childTab = HasTabAbove();
        _childKnown = true;
    }

    public void SelectThis()
    {
        button?.Highlight(true);
        panel?.SetActive(true);
        isEnabled = true;
    }

    public void DeSelectThis()
    {
        button?.Highlight(false);
        panel?.SetActive(false);
        isEnabled = false;
    }

    private bool HasTabAbove()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<vSettingsTab>() is not null) return true;
        return false;
    }
}
