using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell.Ui;

/// <summary>The currency groups at the top of the home: energy, gems and gold, each shown or hidden by the panel on show.</summary>
public sealed class StatusBar : Behaviour
{
    public SceneObject? statusEnerge;
    public SceneObject? statusGem;
    public SceneObject? statusGold;

    public void SetEnerge(bool isShown) => statusEnerge?.SetActive(isShown);
    public void SetGem(bool isShown) => statusGem?.SetActive(isShown);
    public void SetGold(bool isShown) => statusGold?.SetActive(isShown);
}
