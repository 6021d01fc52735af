using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Popups;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell.Ui;

/// <summary>
/// A full-screen panel of the home. Closing one always leads back to the home panel; Esc or the pad's
/// B closes it as its close button does, unless a popup or an overlay over it takes the key.
/// </summary>
public class PanelBase : Behaviour
{
    public virtual void Open() => SceneObject.SetActive(true);

    /// <summary>Whether Esc and B close the panel; the home's own panel stays.</summary>
    protected virtual bool ClosesOnCancel => true;

    protected override void OnFrame()
    {
        if (!ClosesOnCancel || !InputBindings.Of(Runtime).WasPressed(InputBindings.Cancel) || PopupStack.Of(Runtime).CancelIsTaken(Runtime)) return;
        Close();
    }

    public virtual void Close()
    {
        SceneObject.SetActive(false);
        if (PlayManager.Instance.CurrentCtr is CtrHome home) home.SetHome();
        else Runtime.Log.Warning($"The panel '{Name}' closed outside the home, so nothing was brought back.");
    }
}

/// <summary>
/// The home panel: the garden's menus. It stays open under the other panels, but its menus step
/// aside while one is on show, so no caption or button peeks out around that panel.
/// </summary>
public sealed class PanelHome : PanelBase
{
    protected override bool ClosesOnCancel => false;

    public void ShowMenus(bool show)
    {
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(show);
    }
}

public sealed class PanelBattlePass : PanelBase { }

public sealed class PanelHeroes : PanelBase { }

public sealed class PanelInventory : PanelBase { }

public sealed class PanelRewardDaily : PanelBase { }

public sealed class PanelRewardWeek : PanelBase { }
