/*
 * Sends each navigation call to PlayManager.LoadScene with a scene name from Data, so a press
 * while another load is running is dropped and changes nothing.
 */
namespace Tovlabrin.Game.Shell;

/// <summary>What the navigation buttons call.</summary>
public sealed class SceneController : Singleton<SceneController>
{
    public void GoToHome() => PlayManager.Instance.LoadScene(Data.scene_home);
    public void GoToStart() => PlayManager.Instance.LoadScene(Data.scene_start);
    public void Click_Start() => PlayManager.Instance.LoadScene(Data.scene_play_ground);
    public void Click_Farm() => PlayManager.Instance.LoadScene(Data.scene_farm);
    public void Click_Battle() => PlayManager.Instance.LoadScene(Data.scene_battle);
}
