using System.Globalization;
using System.Security.Cryptography;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>What the command line offers game makers around saves: starting from a checkpoint, and reading a save file.</summary>
public static class SaveTools
{
    /// <summary>The adventure's scene: where a new game starts.</summary>
    public const string AdventureScene = "RpgDemo";

    /// <summary>"G/C": a game and a checkpoint number.</summary>
    public static bool TryParseSlot(string text, out int game, out int checkpoint)
    {
        game = checkpoint = -1;
        var parts = text.Split('/');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out game)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out checkpoint);
    }

    /// <summary>
    /// Starts the adventure from checkpoint <paramref name="checkpoint"/> of game <paramref name="game"/>, as the
    /// menus will: the level loader takes the numbers and loads the scene of the slot's player file. False (with
    /// the reason logged) when the slot cannot be loaded; nothing is loaded then.
    /// </summary>
    public static bool StartFrom(Runtime runtime, int game, int checkpoint, string startScene)
    {
        var loader = vQuestSystemLevelLoader.instance;
        if (loader is null)
        {
            loader = new SceneObject("LevelLoader").AddComponent<vQuestSystemLevelLoader>();
            loader.startScene = startScene;
        }
        loader.UpdateGameID(game);
        loader.UpdateCheckPointID(checkpoint);
        if (vSaveSystem.Of(runtime).Store.Inspect(game, checkpoint) is not { } info)
        {
            runtime.Log.Error($"There is no checkpoint {game}/{checkpoint} in {vSaveSystem.Of(runtime).Store.SaveRoot}.");
            return false;
        }
        if (!info.IsLoadable)
        {
            runtime.Log.Error($"Checkpoint {game}/{checkpoint} cannot be loaded: it is {CheckpointStore.Describe(info)}.");
            return false;
        }
        vSaveSystem.ResetInitialLoad();
        return vSaveSystem.TryLoadGame(runtime);
    }

    /// <summary>A save file's records as indented JSON; reads the file and changes nothing.</summary>
    public static string DumpAsJson(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"{path} does not exist or is not a file.", path);
        if (info.Length > SaveFormatter.MaxBytes) throw new SaveFormatException(path, -1, $"is {info.Length} bytes long, far more than any save");
        var cipher = SaveCipher.LoadShipped();
        using var stream = QuestSystemSerializationHelper.GetCryptoStream(new MemoryStream(File.ReadAllBytes(path)), CryptoStreamMode.Read, cipher);
        return ObjectGraphJson.Write(new SaveFormatter(path).Deserialize(stream), SaveRecords.Table);
    }
}
