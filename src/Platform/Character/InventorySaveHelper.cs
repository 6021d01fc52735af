using System.Text.Json;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Storage;

namespace Tovlabrin.Platform.Character;

/// <summary>Writes the inventory record to the device save store as one JSON text, and reads it back.</summary>
public static class InventorySaveHelper
{
    /// <summary>Writes the record under <paramref name="key"/>; an empty text is never written. True when written.</summary>
    public static bool Save(Runtime runtime, string key, InventoryRecord record)
    {
        var text = JsonSerializer.Serialize(record, DeviceSaveStore.JsonOptions);
        if (string.IsNullOrWhiteSpace(text)) return false;
        var store = DeviceSaveStore.Of(runtime);
        try
        {
            store.SaveText(key, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"The inventory could not be saved under \"{key}\" in {store.Directory} ({e.Message}); the previous save is kept.");
            return false;
        }
    }

    /// <summary>
    /// The record stored under <paramref name="key"/>, or null when there is none or it cannot be
    /// read (the store then names the key and the file in the log and keeps the file aside).
    /// </summary>
    public static InventoryRecord? Load(Runtime runtime, string key)
    {
        var store = DeviceSaveStore.Of(runtime);
        if (!store.HasKey(key)) return null;
        try
        {
            // an empty text is what an inventory that was never written looks like, not damage
            if (string.IsNullOrWhiteSpace(store.LoadText(key))) return null;
            return store.Load<InventoryRecord>(key);
        }
        catch (StoreReadException)
        {
            return null;
        }
    }
}
