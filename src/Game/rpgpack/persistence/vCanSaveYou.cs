using System.Security.Cryptography;
using System.Text;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// Marks a scene object as savable: the persistence manager saves and restores it with every checkpoint,
/// and when play destroys it (a wolf killed, a barrel broken) the player's save remembers, so it stays
/// gone after a load.
/// </summary>
public sealed class vCanSaveYou : Behaviour
{
    private string _guid = "";

    /// <summary>
    /// The object's identity in deleted-object entries: unique in its scene and the same on every load.
    /// Scene data may set it; left empty, it is made from the scene's name and the object's place in the
    /// scene (its path of names and sibling indices), which is the same every time the scene is built.
    /// </summary>
    public string guid
    {
        // not kept once made: a copy of the object (a spawned creature) has a place, and so an identity, of its own
        get => _guid.Length > 0 ? _guid : StableGuid(SceneObject);
        set => _guid = value ?? "";
    }

    /// <summary>The object's state includes the legacy clip animation on it or on an ancestor.</summary>
    public bool ObjectHasLegacyAnimations;

    /// <summary>Its legacy animation has played to the end.</summary>
    public bool finishedPlaying;

    /// <summary>For the end of the legacy animation (an animation event).</summary>
    public void SetPlayingFinished() => finishedPlaying = true;

    protected override void OnDestroy()
    {
        // only what play destroys counts: not what goes with its scene's unloading, nor anything while the game quits
        if (!SceneObject.Scene.IsLoaded || Runtime.Application.QuitRequested) return;
        if (vPersistenceManager.Instance is { } manager) manager.AddToDeletedList(this);
    }

    public static string StableGuid(SceneObject target)
    {
        var path = new StringBuilder();
        for (var t = target.Transform; t is not null; t = t.Parent)
            path.Insert(0, $"/{t.SceneObject.Name}#{t.GetSiblingIndex()}");
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(target.Scene.Name + path));
        return new Guid(hash.AsSpan(0, 16)).ToString("N");
    }
}

/// <summary>Marks an object (typically one kept across scene loads) that must not survive the return to the main menu.</summary>
public sealed class vDestroyAtTitleScreen : Component
{
}
