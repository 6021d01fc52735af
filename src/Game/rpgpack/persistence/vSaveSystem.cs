using System.Security.Cryptography;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>
/// Writes checkpoints and applies the current one: the player file once per game load, the active
/// scene's level file at every scene load. One per runtime, made on first use.
/// </summary>
/// <remarks>
/// A checkpoint is taken at the end of a frame, once it has been drawn, so its thumbnail shows what the
/// player saw. Every failure is logged with its cause and said on the HUD; a failed load still ends
/// the loading, so nothing waits for it forever.
/// </remarks>
public sealed class vSaveSystem : IDisposable
{
    public const int ThumbnailSize = 400;
    public const string SaveFailedText = "The game could not be saved";
    public const string LoadFailedText = "The saved game could not be read";

    private readonly Runtime _runtime;
    private readonly object _gate = new();
    private CheckpointStore? _store;

    public bool loadingPlayer;
    public bool loadingObjects;
    private bool _firstTimeLoadComplete;

    private vSaveSystem(Runtime runtime) => _runtime = runtime;

    public static vSaveSystem Instance => Of(Runtime.Current);

    public static vSaveSystem Of(Runtime runtime) => runtime.Service(() => new vSaveSystem(runtime));

    /// <summary>True once the player file has been applied since the last reset.</summary>
    public static bool firstTimeLoadComplete => Instance._firstTimeLoadComplete;

    public static bool IsLoading => Instance.loadingPlayer || Instance.loadingObjects;

    /// <summary>The game maker's cipher; an error (said once at start) when its configuration is unusable.</summary>
    public SaveCipher Cipher => SaveCipher.Of(_runtime);

    /// <summary>The checkpoints; a write still going on beside the frames is finished first.</summary>
    public CheckpointStore Store
    {
        get
        {
            CompletePending();
            return StoreAsIs;
        }
    }

    private CheckpointStore StoreAsIs => _store ??= new CheckpointStore(_runtime.Application.DataDirectory, Cipher.KeyCheck, Files);

    /// <summary>The file operations checkpoints are written with; tests give ones that fail on purpose.</summary>
    public IFileOperations Files { get; set; } = DiskFileOperations.Instance;

    /// <summary>Checkpoints carry thumbnails; tools that measure the rest switch them off.</summary>
    public bool TakeThumbnails { get; set; } = true;

    /// <summary>The save's numbers after the last successful save.</summary>
    public (int Game, int Checkpoint)? LastSaved { get; private set; }

    /// <summary>
    /// Reads the cipher's configuration when the game starts, so an unusable key is said there, clearly,
    /// and not at the first save. False (with the error in the log) when saves cannot work.
    /// </summary>
    public static bool CheckAtStart(Runtime runtime)
    {
        try
        {
            SaveCipher.Of(runtime);
            return true;
        }
        catch (SaveCipherException e)
        {
            runtime.Log.Error("The adventure's saves are off: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Runs the save path once on another core, on records of its own, so the first checkpoint of a game
    /// does not wait for the code to be compiled. Once per runtime.
    /// </summary>
    public void Prewarm()
    {
        if (_prewarmed) return;
        _prewarmed = true;
        SaveCipher cipher;
        try
        {
            cipher = Cipher;
        }
        catch (SaveCipherException)
        {
            return; // said at start; nothing to warm
        }
        _ = Task.Run(() =>
        {
            // the strategies and the store are compiled ahead; then the format, the cipher, the PNG and the manifest run once
            foreach (var type in typeof(vSaveSystem).Assembly.GetTypes())
            {
                if (type.Namespace != typeof(vSaveSystem).Namespace || type.IsGenericTypeDefinition) continue;
                foreach (var method in type.GetMethods(System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    try
                    {
                        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException)
                    {
                        // a method the runtime will not compile ahead is compiled when first called, as usual
                    }
                }
            }
            var records = new List<SerializedContent> { new PlayerSerializedContent { name = "warm-up" }, new NpcSerializedContent(), new DoorSerializedContent() };
            SaveFile.Decode(SaveFile.Encode(records, cipher), cipher, "warm-up");
            // a whole thumbnail, so the first real one finds the encoder and the compressor set up
            var picture = new byte[ThumbnailSize * ThumbnailSize * 4];
            for (int i = 0; i < picture.Length; i++) picture[i] = (byte)(i * 7 ^ i >> 9);
            Png.EncodeRgb(ThumbnailSize, ThumbnailSize, picture);
            var manifest = new CheckpointManifest();
            manifest.Add(CheckpointStore.PlayerFile, new byte[8]);
            CheckpointManifest.Parse(manifest.ToBytes(), out _);
        });
    }

    private bool _prewarmed;
    private bool _captureWarmed;

    /// <summary>
    /// Asks for one thumbnail and drops it, in a frame that is slow anyway (the first of a scene), so the first
    /// checkpoint's frame does not also pay for setting the capture up. Once per runtime.
    /// </summary>
    public void PrewarmCapture()
    {
        if (_captureWarmed || !TakeThumbnails || Camera.MainOf(_runtime) is not { } camera) return;
        _captureWarmed = true;
        FrameCapture.Of(_runtime).RequestRgba(camera, ThumbnailSize, ThumbnailSize);
    }

    /// <summary>
    /// Waits for the end of the frame and takes one checkpoint of <paramref name="behaviours"/>; run it on a
    /// component. What lives in the scene is captured in that frame; encoding the thumbnail and writing the
    /// files go on beside the next frames, and the checkpoint's numbers are taken when they are done.
    /// </summary>
    public IEnumerable<Wait> Save(List<Component> behaviours)
    {
        // held across the waits, so a save is never interleaved with another thread's; the frame thread re-enters
        Monitor.Enter(_gate);
        try
        {
            yield return Wait.EndOfFrame;
            PendingSave? started = null;
            try
            {
                started = BeginSave(behaviours, fromFrame: true);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReportSaveFailure(e);
            }
            if (started is not null)
            {
                while (!started.Write.IsCompleted) yield return Wait.NextFrame;
                Finish(started, report: true);
            }
        }
        finally
        {
            Monitor.Exit(_gate);
        }
    }

    /// <summary>Writes one checkpoint now: the player file, the active scene's level file, the thumbnails.</summary>
    public void SaveBehaviours(List<Component> behaviours)
    {
        lock (_gate) Finish(BeginSave(behaviours, fromFrame: false), report: false);
    }

    /// <summary>A checkpoint captured in its frame, being written on another core.</summary>
    private sealed class PendingSave(Task<(int Game, int Checkpoint)> write, vQuestSystemLevelLoader loader, FramePicture? thumbnail)
    {
        public Task<(int Game, int Checkpoint)> Write { get; } = write;
        public FramePicture? Thumbnail { get; } = thumbnail;
        public vQuestSystemLevelLoader Loader { get; } = loader;
        public bool Finished { get; set; }
    }

    private PendingSave? _pending;

    /// <summary>
    /// Captures the checkpoint on the frame's thread and starts writing it; a write still going on is finished
    /// first. <paramref name="fromFrame"/>: the save waits for the frame to be drawn, and the thumbnail is
    /// taken from it (the window draws the main camera anyway) rather than rendered a second time.
    /// </summary>
    private PendingSave BeginSave(List<Component> behaviours, bool fromFrame)
    {
        CompletePending();
        var loader = vQuestSystemLevelLoader.instance
            ?? throw new CheckpointException("There is no level loader to say which game this is, so nothing was saved.");
        var (players, objects) = Split(behaviours);
        string scene = _runtime.Scenes.ActiveScene.Name;
        var playerFile = Encode(players, CheckpointStore.PlayerFile);
        var levelFile = objects.Count > 0 ? Encode(objects, CheckpointStore.LevelFile(scene)) : null;
        var thumbnail = TakeThumbnails ? RequestThumbnail(fromFrame) : null;
        long fileTime = DateTime.UtcNow.ToFileTimeUtc();
        int game = loader.currentGameID;
        var store = StoreAsIs;
        var write = Task.Run(async () =>
        {
            // a picture the window could not take leaves the checkpoint without one, never unsaved
            var pixels = thumbnail is null ? null : await thumbnail.Pixels.ConfigureAwait(false);
            return store.Write(game, new CheckpointContents
            {
                PlayerFile = playerFile,
                SceneName = scene,
                LevelFile = levelFile,
                Thumbnail = pixels is null ? null : Png.EncodeRgb(ThumbnailSize, ThumbnailSize, pixels),
                FileTime = fileTime,
            });
        });
        return _pending = new PendingSave(write, loader, thumbnail);
    }

    /// <summary>Takes the written checkpoint's numbers into the loader, or (with <paramref name="report"/>) says why it failed.</summary>
    private void Finish(PendingSave save, bool report)
    {
        if (save.Finished) return;
        save.Finished = true;
        if (_pending == save) _pending = null;
        (int Game, int Checkpoint) numbers;
        try
        {
            // waited for on the frame's thread before the frame is drawn, the picture is rendered now
            save.Thumbnail?.CompleteNow();
            numbers = save.Write.GetAwaiter().GetResult();
        }
        catch (Exception e) when (report && e is not OutOfMemoryException)
        {
            ReportSaveFailure(e);
            return;
        }
        // only now: a save that failed must not leave the loader on a number that was never written
        if (Component.IsAlive(save.Loader))
        {
            save.Loader.UpdateGameID(numbers.Game);
            save.Loader.UpdateCheckPointID(numbers.Checkpoint);
        }
        LastSaved = numbers;
    }

    /// <summary>Finishes a write still going on beside the frames.</summary>
    private void CompletePending()
    {
        if (_pending is { } save) Finish(save, report: true);
    }

    /// <summary>Waits for a checkpoint still being written and takes its numbers (or says why it failed).</summary>
    public void FinishWriting() => CompletePending();

    /// <summary>The game is closing: the checkpoint the player was told about is written before it goes.</summary>
    public void Dispose()
    {
        if (_pending is { } save)
        {
            save.Finished = true;
            // the window has closed by now; a picture it never drew is left out
            save.Thumbnail?.Abandon();
            try
            {
                save.Write.Wait();
            }
            catch (AggregateException)
            {
                // the runtime is going away; there is no one left to tell
            }
        }
    }

    private void ReportSaveFailure(Exception e)
    {
        _runtime.Log.Error($"The checkpoint could not be saved: {e.Message}");
        HudText.Show(_runtime, SaveFailedText);
    }

    /// <summary>Waits until the player, its first items and its first quests are there, then applies the current slot.</summary>
    public IEnumerable<Wait> StartLoading(List<Component> markedToSave, bool noItemManager, bool noQuestManager)
    {
        yield return Wait.Until(() => ThirdPersonController.Instance is not null);
        var player = ThirdPersonController.Instance!;
        var items = player.GetComponent<ItemManager>();
        var log = player.GetComponent<vQuestManager>();
        // a player without one is not waited for (it would be for ever), whatever the flags say
        if (!noItemManager && items is not null)
            yield return Wait.Until(() => !Component.IsAlive(items) || items.StartItemsGranted || items.startItems.Count == 0);
        if (!noQuestManager && log is not null)
            yield return Wait.Until(() => !Component.IsAlive(log) || StartQuestsAdded(log));
        Load(markedToSave);
    }

    // the start quests the master list has, each once: the log can never hold more of them
    private static bool StartQuestsAdded(vQuestManager log) =>
        log.quests.Count >= log.startQuests.Where(s => s is not null && log.questListData?.Find(s.id) is not null).Select(s => s.id).Distinct().Count();

    /// <summary>Applies the current slot: the player (once per game load) and the given savable components.</summary>
    public void Load(List<Component> behaviours)
    {
        var loader = vQuestSystemLevelLoader.instance;
        if (loader is null)
        {
            loadingPlayer = loadingObjects = false;
            if (ThirdPersonController.Instance?.GetComponent<vPersistenceManager>() is { } manager) manager.JustLoaded = false;
            return;
        }
        int game = loader.currentGameID, checkpoint = loader.currentCheckpoint;
        try
        {
            var (players, objects) = Split(behaviours);
            if (!_firstTimeLoadComplete && game >= 0)
                Apply(players, game, checkpoint, CheckpointStore.PlayerFile);
            if (objects.Count > 0 && game >= 0)
                Apply(objects, game, checkpoint, CheckpointStore.LevelFile(_runtime.Scenes.ActiveScene.Name));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a save that cannot be read must not leave everything waiting for the end of the loading
            _runtime.Log.Error($"Checkpoint {game}/{checkpoint} could not be loaded: {e.Message}");
            HudText.Show(_runtime, LoadFailedText);
        }
        loadingPlayer = loadingObjects = false;
        _firstTimeLoadComplete = true;
        ForceStartPlayer();
        RehearseCapture(behaviours);
    }

    private bool _captureRehearsed;

    /// <summary>
    /// Once per runtime, when the first load is done (a slow frame anyway): captures and encodes the scene's
    /// records as a checkpoint would, and drops them, so the first checkpoint's frame does not also pay for
    /// the first run of the capture (its code, the reflection behind the format, the cipher).
    /// </summary>
    private void RehearseCapture(List<Component> behaviours)
    {
        if (_captureRehearsed) return;
        _captureRehearsed = true;
        try
        {
            var (players, objects) = Split(new List<Component>(behaviours));
            Encode(players, CheckpointStore.PlayerFile);
            if (objects.Count > 0) Encode(objects, CheckpointStore.LevelFile(_runtime.Scenes.ActiveScene.Name));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // nothing is kept from a rehearsal; a real checkpoint says what is wrong
        }
    }

    private void Apply(List<Component> components, int game, int checkpoint, string file)
    {
        var bytes = Store.ReadFile(game, checkpoint, file);
        if (bytes is null) return;
        var formatter = new SaveFormatter($"{game}/{checkpoint}/{file}");
        using var stream = QuestSystemSerializationHelper.GetCryptoStream(new MemoryStream(bytes), CryptoStreamMode.Read, Cipher);
        Serializer.DeserializeInto(ref components, formatter, stream, SerializationMode.List);
    }

    /// <summary>Opens the current slot's player file and loads the scene it was saved in; a new game loads the start scene.</summary>
    public static void LoadGame() => TryLoadGame(Runtime.Current);

    /// <summary>As <see cref="LoadGame"/>; false (with the cause logged and said on the HUD) when no scene could be loaded.</summary>
    public static bool TryLoadGame(Runtime runtime)
    {
        var loader = vQuestSystemLevelLoader.instance;
        if (loader is null)
        {
            runtime.Log.Error("No game can be loaded: there is no level loader.");
            return false;
        }
        try
        {
            var system = Of(runtime);
            int game = loader.currentGameID, checkpoint = loader.currentCheckpoint;
            var bytes = game >= 0 ? system.Store.ReadFile(game, checkpoint, CheckpointStore.PlayerFile) : null;
            if (bytes is null) return runtime.Scenes.LoadSceneAsync(loader.startScene) is not null;
            var formatter = new SaveFormatter($"{game}/{checkpoint}/{CheckpointStore.PlayerFile}");
            using var stream = QuestSystemSerializationHelper.GetCryptoStream(new MemoryStream(bytes), CryptoStreamMode.Read, system.Cipher);
            bool loading = false;
            foreach (var record in Serializer.DeserializeContentOnly(formatter, stream).OfType<PlayerSerializedContent>())
                loading |= runtime.Scenes.LoadSceneAsync(record.activeSceneName) is not null;
            return loading;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            runtime.Log.Error($"The game could not be loaded: {e.Message}");
            HudText.Show(runtime, LoadFailedText);
            return false;
        }
    }

    /// <summary>Leaves the game for the main menu: what must not outlive the game goes with the scene, a paused game is resumed.</summary>
    public static void LoadMainMenu()
    {
        var runtime = Runtime.Current;
        var holder = new SceneObject("DestroyedAtTitleScreen");
        holder.SetActive(false);
        foreach (var marked in runtime.Scenes.FindObjectsOfType<vDestroyAtTitleScreen>(includeInactive: true))
            marked.Transform.SetParent(holder.Transform);
        if (ThirdPersonController.Instance is { } player)
        {
            // reached from anywhere, not only the pause screen: resume a paused game, never pause a running one
            foreach (var pause in player.SceneObject.GetComponents<IPausable>())
                if (pause.IsPaused) pause.Resume();
            player.GetComponent<vPersistenceManager>()?.DetachFromScene();
        }
        if (runtime.Time.TimeScale == 0) runtime.Time.TimeScale = 1;
        ResetInitialLoad();
        var menu = vQuestSystemLevelLoader.instance?.mainMenuScene ?? vQuestSystemLevelLoader.DefaultMainMenuScene;
        runtime.Scenes.LoadScene(menu);
    }

    public static void ResetInitialLoad() => Instance._firstTimeLoadComplete = false;

    /// <summary>Lets the quests start now that the restore is done, and says so to whoever listens.</summary>
    public void ForceStartPlayer()
    {
        if (vQuestSystemManager.TryGetInstance(out var quests)) quests.ForceStartQuests();
        if (ThirdPersonController.Instance?.GetComponent<vPersistenceManager>() is { } manager) manager.onPlayerLoaded.Invoke();
    }

    /// <summary>Writes a thumbnail of the main camera's view to <paramref name="path"/>; false when there is no camera to take it from.</summary>
    public bool Screenshot(string path)
    {
        var picture = CaptureThumbnail();
        if (picture is null) return false;
        AtomicFile.WriteAllBytes(path, picture);
        return true;
    }

    /// <summary>The main camera's view as a 400 × 400 RGB PNG; null (with a warning) without a main camera.</summary>
    public byte[]? CaptureThumbnail() => CapturePixels() is { } pixels ? Png.EncodeRgb(ThumbnailSize, ThumbnailSize, pixels) : null;

    /// <summary>The main camera's view as 400 × 400 RGBA pixels; null (with a warning) without a main camera.</summary>
    private byte[]? CapturePixels() => MainCamera() is { } camera ? FrameCapture.Of(_runtime).CaptureRgba(camera, ThumbnailSize, ThumbnailSize) : null;

    /// <summary>The checkpoint's thumbnail, from the frame being drawn or taken now; null (with a warning) without a main camera.</summary>
    private FramePicture? RequestThumbnail(bool fromFrame)
    {
        if (MainCamera() is not { } camera) return null;
        var capture = FrameCapture.Of(_runtime);
        return fromFrame ? capture.RequestRgba(camera, ThumbnailSize, ThumbnailSize) : FramePicture.Done(capture.CaptureRgba(camera, ThumbnailSize, ThumbnailSize));
    }

    private Camera? MainCamera()
    {
        var camera = Camera.MainOf(_runtime);
        if (camera is null) _runtime.Log.Warning("The checkpoint has no thumbnail: the scene has no main camera.");
        return camera;
    }

    /// <summary>Copies the directory tree <paramref name="source"/> to <paramref name="dest"/>, replacing files of the same names.</summary>
    public void CopySlotToNewSlot(string source, string dest)
    {
        source = Path.GetFullPath(source);
        dest = Path.GetFullPath(dest);
        if (dest.StartsWith(source.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new IOException($"{dest} lies inside {source}; a folder cannot be copied into itself.");
        foreach (var directory in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(dest, Path.GetRelativePath(source, directory)));
        Directory.CreateDirectory(dest);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            AtomicFile.WriteAllBytes(Path.Combine(dest, Path.GetRelativePath(source, file)), File.ReadAllBytes(file));
    }

    /// <summary>The live entries split into the player (alone, as the player file holds it) and the other objects.</summary>
    private static (List<Component> Players, List<Component> Objects) Split(List<Component> behaviours)
    {
        behaviours.RemoveAll(c => !Component.IsAlive(c));
        var players = new List<Component>();
        if (ThirdPersonController.Instance is { } player) players.Add(player);
        var objects = behaviours.Where(c => c.GetComponent<ThirdPersonController>() is null).ToList();
        return (players, objects);
    }

    private byte[] Encode(List<Component> components, string file)
    {
        using var bytes = new MemoryStream();
        using (var stream = QuestSystemSerializationHelper.GetCryptoStream(bytes, CryptoStreamMode.Write, Cipher))
            Serializer.Serialize(components, new SaveFormatter(file), stream);
        return bytes.ToArray();
    }
}

/// <summary>Something on the player that can pause the game (the pause action of the menus).</summary>
public interface IPausable
{
    bool IsPaused { get; }

    /// <summary>Ends the pause and gives the game its time scale back.</summary>
    void Resume();
}
