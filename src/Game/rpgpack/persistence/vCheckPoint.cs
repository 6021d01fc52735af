using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Physics;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// A trigger volume that saves the game when the player walks in, and becomes the scene's last
/// checkpoint, where a load puts the player back. Just after such a load the player stands in it: that
/// first touch saves nothing, and the checkpoint re-arms after the manager's activation delay of real
/// time (a paused game does not hold it back).
/// </summary>
public sealed class vCheckPoint : Behaviour, ITriggerHandler
{
    public const string PlayerTag = "Player";
    public const string SavedText = "Checkpoint";

    public vPersistenceManager? saver;

    /// <summary>Remove this component once it has saved (its object and trigger stay, and still place the player).</summary>
    public bool DestroyOnSave;

    /// <summary>Ignoring the player until re-armed.</summary>
    public bool stayDisabled;

    public void OnTriggerEnter(Collider other)
    {
        if (stayDisabled || other.SceneObject.Tag != PlayerTag) return;
        SaveGame();
    }

    public void OnTriggerExit(Collider other) { }

    /// <summary>For a leave notification: the player walked out, so the checkpoint may save again.</summary>
    public void TriggerLeave(Collider other)
    {
        if (other.SceneObject.Tag == PlayerTag) stayDisabled = false;
    }

    public void SaveGame()
    {
        if (!IsAlive(saver)) saver = ThirdPersonController.Instance?.GetComponent<vPersistenceManager>();
        if (saver is null) return;

        string scene = Runtime.Scenes.ActiveScene.Name;
        var record = saver.lastCheckPointInScene.Find(c => c is not null && c.scene == scene);
        string? before = record?.checkpointName;
        if (record is not null) record.checkpointName = Name;
        else saver.lastCheckPointInScene.Add(new LastCheckPoint(scene, Name));

        if (saver.JustLoaded)
        {
            if (record is not null && before == Name)
            {
                // the load put the player here: this touch is not a visit
                stayDisabled = true;
                saver.JustLoaded = false;
                StartSequence(DelayCheckpoint());
                return;
            }
            if (record is null) saver.JustLoaded = false;
        }

        saver.Save();
        HudText.Show(Runtime, SavedText);
        if (DestroyOnSave) Destroy(this);
    }

    /// <summary>Re-arms after the activation delay, counted in real time.</summary>
    public IEnumerable<Wait> DelayCheckpoint()
    {
        float remaining = ThirdPersonController.Instance?.GetComponent<vPersistenceManager>()?.checkPointActivationDelay ?? 0f;
        while (remaining > 0)
        {
            yield return Wait.NextFrame;
            remaining -= Runtime.Time.UnscaledDeltaTime;
        }
        stayDisabled = false;
    }
}
