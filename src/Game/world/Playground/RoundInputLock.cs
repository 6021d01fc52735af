using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// Holds the player's creature still while the start countdown runs and once time is up, so the
/// round starts on "GO" for everyone and nothing happens behind the result popup. It follows the
/// creature through respawns.
/// </summary>
public sealed class RoundInputLock : Behaviour
{
    public TimerUiManager? timer;

    private PlayerInput? _input;

    protected override void OnFrame()
    {
        if (!IsAlive(timer)) return;
        if (!IsAlive(_input)) _input = PlayerCreatures.Find(Runtime)?.SceneObject.GetComponent<PlayerInput>();
        if (_input is not null) _input.LockInput = !timer!.IsRunning;
    }
}
