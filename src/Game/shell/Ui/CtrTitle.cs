namespace Tovlabrin.Game.Shell.Ui;

/// <summary>The interface shell's title: the same opening, but the player signs in on a panel before the start button shows.</summary>
public sealed class CtrTitle : TitleDriver
{
    protected override void AfterDownload() => panelLogin.Show(this);

    protected override string NextScene() => Data.scene_home;
}
