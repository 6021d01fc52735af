using Tovlabrin.Game.RpgPack.Persistence;
using Tovlabrin.Platform.Animation;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Spawners;

/// <summary>
/// The register of every object a quest system spawner created that is still its own, grouped by
/// spawner and by template. Objects are not reused: "pool" means the live spawned objects, from which
/// the dead are removed once their death animation has played. One per running game, kept across
/// scene loads; entries whose objects or spawners were destroyed (a scene unloaded, a script removed
/// one) are dropped as they are met, so a spawner's pool empties when its objects are gone, however
/// they went.
/// </summary>
public sealed class vGlobalObjectPool
{
    private readonly Runtime _runtime;
    private Dictionary<vQuestSystemSpawner, Dictionary<vSpawnable, List<SceneObject>>> spawnedPool = new();

    private vGlobalObjectPool(Runtime runtime) => _runtime = runtime;

    /// <summary>The running game's pool, made on first use.</summary>
    public static vGlobalObjectPool Instance => For(Runtime.Current);

    public static vGlobalObjectPool For(Runtime runtime) =>
        runtime.TryGetService<vGlobalObjectPool>(out var pool) ? pool : Create(runtime);

    // kept apart so the lookup above captures nothing: waves ask for the pool every frame
    private static vGlobalObjectPool Create(Runtime runtime) => runtime.Service(() => new vGlobalObjectPool(runtime));

    /// <summary>The register itself: spawner → template → the live list of its objects.</summary>
    public Dictionary<vQuestSystemSpawner, Dictionary<vSpawnable, List<SceneObject>>> ObjectPool => spawnedPool;

    /// <summary>The live list of (spawner, template); made and kept on first request. Callers may change it.</summary>
    public List<SceneObject> GetPoolForSpawner(vQuestSystemSpawner spawner, vSpawnable template)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        ArgumentNullException.ThrowIfNull(template);
        if (!spawnedPool.TryGetValue(spawner, out var byTemplate))
        {
            // a new spawner usually means a new scene: forget the spawners that went with the old one
            ForgetDestroyedSpawners();
            byTemplate = new Dictionary<vSpawnable, List<SceneObject>>();
            spawnedPool[spawner] = byTemplate;
        }
        if (!byTemplate.TryGetValue(template, out var list))
        {
            list = new List<SceneObject>();
            byTemplate[template] = list;
        }
        return list;
    }

    public void AddObjectToPool(vQuestSystemSpawner spawner, vSpawnable template, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        GetPoolForSpawner(spawner, template).Add(obj);
    }

    /// <summary>
    /// The removal of a dead object, as a timed sequence for the caller's frame loop: marks it, waits
    /// for its death state to play far enough on the template's animator layer (at most the template's
    /// time-out), waits the template's fixed time, then takes it out of the pool and destroys it.
    /// </summary>
    public IEnumerable<Wait> RemoveObjectFromPool(vQuestSystemSpawner spawner, vSpawnable template, SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(obj);
        return RemovalSteps(spawner, template, obj);
    }

    private IEnumerable<Wait> RemovalSteps(vQuestSystemSpawner spawner, vSpawnable template, SceneObject obj)
    {
        if (SceneObject.IsAlive(obj) && obj.GetComponent<vMarkedForDeletion>() is null) obj.AddComponent<vMarkedForDeletion>();
        var animator = SceneObject.IsAlive(obj) ? obj.GetComponent<Animator>() : null;
        if (HasDeathLayer(animator, template))
        {
            float waited = 0;
            while (SceneObject.IsAlive(obj) && Component.IsAlive(animator) && !DeathStateReached(animator!, template))
            {
                if (waited >= template.deadAnimationTimeout)
                {
                    _runtime.Log.Warning($"'{obj.Name}' never reached its death state '{template.deadAnimationState}' on animator layer {template.deadAnimationLayer}; removed after {template.deadAnimationTimeout:0.##} s.");
                    break;
                }
                yield return Wait.NextFrame;
                waited += _runtime.Time.DeltaTime;
            }
        }
        if (template.waitNSecondsAfterAnimToDestroy > 0) yield return Wait.Seconds(template.waitNSecondsAfterAnimToDestroy);
        var list = GetPoolForSpawner(spawner, template);
        list.Remove(obj);
        SceneObject.Destroy(obj);
        ForgetDestroyed(list);
    }

    private static bool HasDeathLayer(Animator? animator, vSpawnable template) =>
        Component.IsAlive(animator) && animator!.Controller is not null
        && template.deadAnimationLayer >= 0 && template.deadAnimationLayer < animator.LayerCount;

    private static bool DeathStateReached(Animator animator, vSpawnable template)
    {
        int layer = template.deadAnimationLayer;
        var state = animator.GetCurrentAnimatorStateInfo(layer);
        return state.IsName(template.deadAnimationState)
            && state.NormalizedTime >= template.normalizedTimeToInitiateDestroy
            && !animator.IsInTransition(layer);
    }

    /// <summary>Whether none of the spawner's templates has a live object (leaves an empty list per template behind).</summary>
    public bool IsPoolEmpty(vQuestSystemSpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        var templates = spawner.templates;
        for (int i = 0; i < templates.Count; i++)
        {
            var list = GetPoolForSpawner(spawner, templates[i]);
            ForgetDestroyed(list);
            if (list.Count > 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Shows or hides the spawner's objects (their children follow). Dying objects are left as they
    /// are, so a death plays out in view. False, with the failure logged, when something went wrong.
    /// </summary>
    public bool SetObjectState(vQuestSystemSpawner spawner, bool state)
    {
        try
        {
            var templates = spawner.templates;
            for (int i = 0; i < templates.Count; i++)
            {
                var list = GetPoolForSpawner(spawner, templates[i]);
                ForgetDestroyed(list);
                for (int k = 0; k < list.Count; k++)
                {
                    var obj = list[k];
                    if (obj.GetComponent<vMarkedForDeletion>() is not null) continue;
                    obj.SetActive(state);
                }
            }
            return true;
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"Could not {(state ? "show" : "hide")} the objects of spawner '{spawner?.Name}': {e.Message}");
            return false;
        }
    }

    /// <summary>Destroys every object of the spawner and empties its lists. False, with the failure logged, when something went wrong.</summary>
    public bool DestroyPool(vQuestSystemSpawner spawner)
    {
        try
        {
            var templates = spawner.templates;
            for (int i = 0; i < templates.Count; i++)
            {
                var list = GetPoolForSpawner(spawner, templates[i]);
                for (int k = 0; k < list.Count; k++) SceneObject.Destroy(list[k]);
                list.Clear();
            }
            return true;
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"Could not clear the objects of spawner '{spawner?.Name}': {e.Message}");
            return false;
        }
    }

    /// <summary>Forgets every entry of every spawner; the objects themselves are left alone.</summary>
    public bool DestroyAll()
    {
        spawnedPool.Clear();
        return true;
    }

    /// <summary>Forgets everything, then takes <paramref name="pool"/> (a restored game's) as the register.</summary>
    public void LoadPool(Dictionary<vQuestSystemSpawner, Dictionary<vSpawnable, List<SceneObject>>> pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        DestroyAll();
        spawnedPool = pool;
    }

    private static void ForgetDestroyed(List<SceneObject> list)
    {
        // by index, no predicate: this runs every frame while a wave waits to be cleared
        for (int i = list.Count - 1; i >= 0; i--)
            if (!SceneObject.IsAlive(list[i])) list.RemoveAt(i);
    }

    private void ForgetDestroyedSpawners()
    {
        List<vQuestSystemSpawner>? gone = null;
        foreach (var spawner in spawnedPool.Keys)
            if (spawner.IsDestroyed) (gone ??= new List<vQuestSystemSpawner>()).Add(spawner);
        if (gone is null) return;
        foreach (var spawner in gone) spawnedPool.Remove(spawner);
    }
}
