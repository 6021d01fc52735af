using Tovlabrin.Game.Experience;
using Tovlabrin.Game.RpgPack.Quests;
using Tovlabrin.Platform.Character;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>The player: the one record of a player file, read once per game load.</summary>
public sealed class PlayerSerializedContent : SerializedContent
{
    public int activeQuestID = -1;
    /// <summary>The scene the save was made in: the one a load opens.</summary>
    public string activeSceneName = "";
    public float currentHealth;
    public float currentStamina;
    public float currentMaxHealth;
    public float currentMaxStamina;
    public int currentLevel;
    public double currentExperience;
    public double requiredXPForNextLevel;
    public double requiredXPForPreviousLevel;
    public float healthRecovery;
    public float currentHealthRecoveryDelay;
    public float healthRecoveryDelay;
    public float staminaRecovery;
    public float currentStaminaRecoveryDelay;
    public List<ItemRef> items = new();
    /// <summary>Part of the record layout; always empty.</summary>
    public Dictionary<int, int> equipItemInequipArea = new();
    public List<EquipAreaContent> equippedItems = new();
    /// <summary>The quest records as they stood.</summary>
    public List<vQuestProxy> quests = new();
    public List<LastCheckPoint> lastCheckPointPerScene = new();
    public List<StatComponentSerialized> stats = new();
    /// <summary>One entry per savable object destroyed in play: scene name, "_", the object's guid.</summary>
    public List<string> deletedGOs = new();

    public PlayerSerializedContent() { }
    public PlayerSerializedContent(SerializedContent source) : base(source) { }

    /// <summary>What an equip area had selected.</summary>
    public sealed class EquipAreaContent
    {
        public int areaIndex;
        public int currentEquipItemId;
        public int currentEquipSlotId;
    }
}

/// <summary>A vendor: its stock as it stood.</summary>
public sealed class vItemSellerSerializedContent : SerializedContent
{
    public List<ItemRef> vendorItems = new();

    public vItemSellerSerializedContent() { }
    public vItemSellerSerializedContent(SerializedContent source) : base(source) { }
}

/// <summary>A spawner: its settings, its progress and the live objects it had spawned.</summary>
public sealed class QuestSystemSpawnerSerializedContent : SerializedContent
{
    public int waveCount;
    public int waveInterval;
    public bool waitTillCurrentWaveDestroyed;
    public bool spawnOnEnterRegion;
    public bool spawnOnlyIfQuestIsInProgress;
    public bool destroySpawnedOnQuestFailure;
    public bool drawGizmos;
    /// <summary>Part of the record layout; always 0.</summary>
    public int maxInstanceCount;
    public int currentWaveCount;
    public int currentWaveInstanceCount;
    public int questID = -1;
    /// <summary>Per spawnable template, per live pooled object, one record per component of the object.</summary>
    public List<List<List<SerializedContent>>> pooledObjects = new();
    /// <summary>Per template, its instance prefix; in step with <see cref="pooledObjects"/>.</summary>
    public List<string> pooledSpawners = new();

    public QuestSystemSpawnerSerializedContent() { }
    public QuestSystemSpawnerSerializedContent(SerializedContent source) : base(source) { }
}
