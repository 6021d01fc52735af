using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell.Ui;

/// <summary>A full-screen panel of the home. Closing one always leads back to the home panel.</summary>
public class PanelBase : Behaviour
{
    public virtual void Open() => SceneObject.SetActive(true);

    public virtual void Close()
    {
        SceneObject.SetActive(false);
        if (PlayManager.Instance.CurrentCtr is CtrHome home) home.SetHome();
        else Runtime.Log.Warning($"The panel '{Name}' closed outside the home, so nothing was brought back.");
    }
}

public sealed class PanelHome : PanelBase { }

public sealed class PanelBattlePass : PanelBase { }

public sealed class PanelHeroes : PanelBase { }

public sealed class PanelInventory : PanelBase { }

public sealed class PanelRewardDaily : PanelBase { }

public sealed class PanelRewardWeek : PanelBase { }
