using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell;

/// <summary>
/// Base of the managers that exist once. <see cref="Instance"/> finds the one in the loaded scenes,
/// or makes it on a new object kept across scene loads. A destroyed instance counts as absent, so
/// the next access finds or makes a fresh one.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    // one slot per runtime: what a static field would be in a single process
    private sealed class Slot
    {
        public readonly object Lock = new();
        public T? Instance;
    }

    public static T Instance
    {
        get
        {
            var runtime = Runtime.Current;
            var slot = runtime.Service<Slot>();
            lock (slot.Lock)
            {
                if (IsAlive(slot.Instance)) return slot.Instance!;
                var found = runtime.Scenes.FindObjectsOfType<T>();
                slot.Instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    runtime.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                }
                else if (slot.Instance is null)
                {
                    var holder = new SceneObject("(Singleton) " + typeof(T).FullName);
                    slot.Instance = holder.AddComponent<T>();
                    SceneObject.KeepAcrossLoads(holder);
                }
                return slot.Instance!;
            }
        }
    }

    /// <summary>Whether a live instance is recorded, without making one.</summary>
    public static bool HasInstance => Runtime.HasCurrent && Runtime.Current.TryGetService<Slot>(out var slot) && IsAlive(slot.Instance);
}
