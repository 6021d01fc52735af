using System.Numerics;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Tweening;

namespace Tovlabrin.Game.Shell.Ui;

/// <summary>
/// The home screen's frame: one full-screen panel at a time over the home panel, and the status
/// bar's groups shown to suit the panel. Panel 0 is the home panel and stays open under the others,
/// its menus hidden while another panel is on show.
/// </summary>
public sealed class CtrHome : CtrBase
{
    private const float SettleSeconds = 1.5f;
    private const float StartScale = 1.05f;

    /// <summary>What each panel index shows on the status bar: energy, gems, gold. Ten and above leave it as it is.</summary>
    private static readonly (bool Energe, bool Gem, bool Gold)[] StatusByPanel =
    {
        (true, true, true),
        (false, true, true),
        (false, false, true),
        (true, true, true),
        (false, true, true),
        (false, false, false),
        (false, false, false),
        (false, true, true),
        (false, false, false),
        (false, false, false),
    };

    public Transform? backGround;
    public StatusBar? statusBar;
    public List<PanelBase> panelBase = new();
    public int panelNum;

    protected override void OnSceneStart()
    {
        if (backGround is not null)
        {
            // the home settles into place instead of popping up
            backGround.StopTweens();
            backGround.LocalScale = new Vector3(StartScale, StartScale, StartScale);
            backGround.ScaleTo(1, SettleSeconds, Ease.Linear);
        }
        Click_Panel(0);
    }

    /// <summary>Closes the panel on show (which brings back the home panel) and opens panel <paramref name="num"/>.</summary>
    public void Click_Panel(int num)
    {
        if (num == panelNum) return;
        if (num < 0 || num >= panelBase.Count)
        {
            // checked before anything closes, so a wrong index never leaves the home without a panel
            Runtime.Log.Error($"The home has no panel {num} (it has {panelBase.Count}); the panel on show stays.");
            return;
        }
        if (panelNum >= 0 && panelNum < panelBase.Count) panelBase[panelNum].Close();
        panelNum = num;
        if (num < StatusByPanel.Length)
        {
            var (energe, gem, gold) = StatusByPanel[num];
            SetStatus(energe, gem, gold);
        }
        panelBase[num].Open();
        if (panelBase[0] is PanelHome home) home.ShowMenus(num == 0);
    }

    public void SetStatus(bool isEnerge, bool isGem, bool isGold)
    {
        if (statusBar is null) return;
        statusBar.SetEnerge(isEnerge);
        statusBar.SetGem(isGem);
        statusBar.SetGold(isGold);
    }

    /// <summary>Back to the home panel with every status group shown.</summary>
    public void SetHome()
    {
        panelNum = 0;
        if (panelBase.Count > 0) panelBase[0].Open();
        if (panelBase.Count > 0 && panelBase[0] is PanelHome home) home.ShowMenus(true);
        SetStatus(true, true, true);
    }
}
