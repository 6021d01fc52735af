/*
 * Keeps one ground showing by toggling scene objects: creation draws the first, then each
 * environment respawn steps on from the stored index.
 */
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Environments;

/// <summary>Shows one of several alternative grounds, a random one at first and the next one on every respawn.</summary>
public sealed class GroundSelector : Behaviour
{
    public SceneObject[] grounds = Array.Empty<SceneObject>();
    public int currentGroundIndex;

    protected override void OnCreate() => SelectRandomGround();

    /// <summary>
    /// Hides nothing, so the other grounds must already be inactive.
    /// </summary>
    public void SelectRandomGround()
    {
        if (grounds.Length == 0) return;
        currentGroundIndex = Runtime.Random.Range(0, grounds.Length);
        Show(currentGroundIndex, true);
    }

    public void SelectNextGround()
    {
        if (grounds.Length == 0) return;
        Show(currentGroundIndex, false);
        // Wraps round: with three grounds, index 2 gives 3 % 3 = 0.
        currentGroundIndex = (currentGroundIndex + 1) % grounds.Length;
        Show(currentGroundIndex, true);
    }

    private void Show(int index, bool active)
    {
        // Skips destroyed grounds and out-of-range indices, which the public fields allow.
        if (index >= 0 && index < grounds.Length && SceneObject.IsAlive(grounds[index])) grounds[index].SetActive(active);
    }
}
