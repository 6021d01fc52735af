using System.Globalization;
using Tovlabrin.Game.Experience;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Characters;

/// <summary>
/// Joins the player creature's statistics record to its body in a scene. On entering a scene it takes
/// the profile's creature, applies the hunger of the time away, turns experience into levels and
/// pushes the level's health, stamina and speeds into the controller. During play it scales the damage
/// the creature deals by its strength and skills, takes its defence off the damage it receives, keeps
/// track of what it holds, and evolves it into its next model. Every change of the record is saved.
/// </summary>
public sealed class CharacterStatsBridge : Behaviour
{
    /// <summary>The number of levels the experience curve is tuned over.</summary>
    public const int CurveLevels = 40;

    private sealed class SharedItemManager
    {
        public ItemManager? Manager;
    }

    public RPGCharacter character = new();
    public DragonDatabase dragonDatabase = null!;
    public ExperienceFunctionType experienceFunction = ExperienceFunctionType.PowerRule;
    public double firstLevelXP = 1000;
    public int requiredLevelToFire = 8;
    public int requiredLevelToFireBreath = 20;
    public MeleeManager? meleeManager;
    public MeleeWeapon? lastMeleeWeapon;
    public ShooterWeapon? lastRangedWeapon;
    public bool skipAwardExp0;
    public HealthController? healthController;
    public ThirdPersonController? playerController;
    public Dragon dragon = null!;
    public IExperienceCalculatorStrategy requiredXPCalculator = null!;

    /// <summary>Hunger lost per second awake.</summary>
    public float hungerDegenRate;

    public GameEvent<float> onChangeMaxHealth = new();
    public GameEvent<float> onChangeMaxStamina = new();
    public GameEvent<float> onXPChange = new();
    public GameEvent<float> onChangeHunger = new();
    public GameEvent<float> onRequiredXpToNextLevelChange = new();
    public GameEvent<int> onLevelChange = new();
    public GameEvent<int> onRequiredLevelToEvolveChange = new();
    public GameEvent<int> onRequiredLevelToFire = new();
    public GameEvent<int> onRequiredLevelToFireBreath = new();
    public GameEvent<bool> OnEvolveEnabledChange = new();
    public GameEvent<bool> OnFireEnabledChange = new();
    public GameEvent<bool> OnFireBreathEnabledChange = new();
    public GameEvent<SceneObject> OnSpawned = new();

    private bool _recordBound;
    private bool _started;
    private CharacterEquipment? _equipment;
    private readonly List<EquipPoint> _rightArms = new();
    private readonly List<MeleeAttackObject> _members = new();

    /// <summary>The player's item manager, one for all bridges (the first bridge's own).</summary>
    public static ItemManager? itemManager
    {
        get => Runtime.Current.Service<SharedItemManager>().Manager is { } m && IsAlive(m) ? m : null;
        set => Runtime.Current.Service<SharedItemManager>().Manager = value;
    }

    /// <summary>How long the player was away before this scene, and how much of it the creature was awake.</summary>
    public TimeSpan AwayTime { get; private set; }

    public TimeSpan AwakeAwayTime { get; private set; }

    /// <summary>The experience threshold of the next level, on the curve's scale (which starts at <see cref="firstLevelXP"/>).</summary>
    public double requiredXPForNextLevel => Math.Ceiling(requiredXPCalculator.CalculateRequiredXPForNextLevel(character.level + 1));

    /// <summary>The threshold of the current level.</summary>
    public double RequiredXPForCurrentLevel => Math.Ceiling(requiredXPCalculator.CalculateRequiredXPForNextLevel(character.level));

    /// <summary>The level that unlocks the next evolution, or 999 when none is left.</summary>
    public int NextEvolveLevel => dragon.NextEvolveLevel(character.evolveStage);

    /// <summary>How far the creature is through its current level, from 0 to 1: what the level bars show.</summary>
    public double LevelProgress
    {
        get
        {
            double current = RequiredXPForCurrentLevel, width = requiredXPForNextLevel - current;
            return width <= 0 ? 1 : Math.Clamp((firstLevelXP + character.experiencePoints - current) / width, 0, 1);
        }
    }

    /// <summary>Experience still to gain before the next level.</summary>
    public double ExperienceToNextLevel => Math.Max(0, requiredXPForNextLevel - (firstLevelXP + character.experiencePoints));

    private static UserProfileManager Profiles => UserProfileManager.Instance;

    protected override void OnCreate()
    {
        // a copy made by an evolution starts afresh: it binds the record itself when it starts
        _started = false;
        _recordBound = false;
        meleeManager ??= GetComponent<MeleeManager>();
        healthController ??= GetComponent<HealthController>();
        playerController ??= GetComponent<ThirdPersonController>();
        itemManager ??= GetComponent<ItemManager>();
        if (dragonDatabase is null) throw new InvalidOperationException($"The statistics bridge on '{Name}' has no creature database to find its kind in.");
        dragon = dragonDatabase.Get(Profiles.CurrentUserProfile.characters[0].dragonIndex);
        requiredXPCalculator = ExperienceCalculators.Create(experienceFunction);
        requiredXPCalculator.SetBaseXP(firstLevelXP);
        requiredXPCalculator.SetMaxLevels(CurveLevels);
    }

    protected override void OnEnable() => SubscribeAsListener();

    protected override void OnDisable() => UnsubscribeAsListener();

    protected override void OnSceneStart()
    {
        var profiles = Profiles;
        var profile = profiles.CurrentUserProfile;
        character = profile.characters[0];
        _started = true;
        if (!profiles.RequiresName && !profiles.IsTester) ApplyTimeAway(profile, profiles.LocalNow());
        if (!skipAwardExp0) AwardExp(0);
        BindRecord();
        ReadHeldWeapon();
        LevelChanged();
        onRequiredLevelToFire.Invoke(requiredLevelToFire);
        onRequiredLevelToFireBreath.Invoke(requiredLevelToFireBreath);
    }

    /// <summary>Adds experience, raises as many levels as it buys (announcing each), and saves once.</summary>
    public void AwardExp(int amount)
    {
        character.IncreaseXP(amount);
        double current = RequiredXPForCurrentLevel;
        while (true)
        {
            double next = requiredXPForNextLevel;
            // a curve that stops rising would otherwise hand out levels forever
            if (next > firstLevelXP + character.experiencePoints || next <= current) break;
            character.LevelUp();
            current = next;
        }
        onRequiredXpToNextLevelChange.Invoke((float)(requiredXPForNextLevel - RequiredXPForCurrentLevel));
        onXPChange.Invoke((float)(firstLevelXP + character.experiencePoints - RequiredXPForCurrentLevel));
        character.StatChangeDelegate?.Invoke();
    }

    /// <summary>Saves the profile; listens to every change of the record.</summary>
    public void StatChangeCallback() => Profiles.SaveUserProfilePref(Profiles.CurrentUserProfile);

    /// <summary>Evolves the creature into the model of its next stage, once its level allows.</summary>
    public void Evolve()
    {
        int stage = character.evolveStage;
        if (character.level < dragon.NextEvolveLevel(stage) || stage + 1 >= dragon.StageCount)
        {
            Runtime.Log.Warning($"{character.name} cannot evolve yet: stage {stage} evolves at level {dragon.NextEvolveLevel(stage)}, and it is level {character.level}.");
            return;
        }
        character.Evolve();
        var model = SpawnNewDragon();
        var bridge = model.GetComponent<CharacterStatsBridge>();
        if (bridge is not null) bridge.skipAwardExp0 = true;
        model.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        // the old body leaves at once: two creatures answering the same keys would be two players
        SceneObject.SetActive(false);
        Destroy(SceneObject);
    }

    /// <summary>
    /// Makes the creature of the current stage: a copy of this creature (its controller, input, health
    /// and scene wiring) wearing the kind's model for that stage instead of the old one.
    /// </summary>
    public SceneObject SpawnNewDragon()
    {
        // the copy takes its own item manager rather than this one, which is about to go
        if (itemManager is { } shared && shared.SceneObject == SceneObject) itemManager = null;
        var copy = SceneObject.Clone();
        copy.Name = SceneObject.Name;
        foreach (var oldBody in copy.GetComponentsInChildren<DragonModel>(includeInactive: true))
        {
            oldBody.SceneObject.SetActive(false);
            Destroy(oldBody.SceneObject);
        }
        dragon.TemplateFor(character.evolveStage).Create(copy.Transform).Name = PlayerCreature.BodyName;
        PlayerCreature.Fit(copy);
        OnSpawned.Invoke(copy);
        return copy;
    }

    public void SubscribeAsListener()
    {
        _members.Clear();
        if (meleeManager is not null)
        {
            foreach (var member in meleeManager.Members)
            {
                member.AttackObject.OnEnableDamage.AddListener(ApplyMeleeDamageEvent);
                _members.Add(member.AttackObject);
            }
        }
        // the equipment lives with the item manager on the player; a creature without one still has a body to dress
        _equipment = (itemManager?.SceneObject ?? SceneObject).GetComponent<CharacterEquipment>();
        if (_equipment is not null)
        {
            _equipment.OnEquipItem.AddListener(OnEquip);
            _equipment.OnUnequipItem.AddListener(OnUnequip);
            _rightArms.Clear();
            _rightArms.AddRange(_equipment.EquipPoints.Where(p => p.PointName == EquipPoint.RightArm));
            foreach (var point in _rightArms) point.OnWeaponCreated.AddListener(OnRightArmWeaponCreated);
        }
        lastMeleeWeapon?.OnEnableDamage.AddListener(ApplyMeleeDamageEvent);
        lastRangedWeapon?.OnCreateProjectile.AddListener(ApplyRangedDamageEvent);
        healthController?.OnStartReceiveDamage.AddListener(ReduceIncomingDamage);
        if (_started)
        {
            BindRecord();
            ReadHeldWeapon();
        }
    }

    public void UnsubscribeAsListener()
    {
        foreach (var member in _members) member.OnEnableDamage.RemoveListener(ApplyMeleeDamageEvent);
        _members.Clear();
        if (_equipment is not null)
        {
            _equipment.OnEquipItem.RemoveListener(OnEquip);
            _equipment.OnUnequipItem.RemoveListener(OnUnequip);
            foreach (var point in _rightArms) point.OnWeaponCreated.RemoveListener(OnRightArmWeaponCreated);
            _rightArms.Clear();
            _equipment = null;
        }
        lastMeleeWeapon?.OnEnableDamage.RemoveListener(ApplyMeleeDamageEvent);
        lastRangedWeapon?.OnCreateProjectile.RemoveListener(ApplyRangedDamageEvent);
        healthController?.OnStartReceiveDamage.RemoveListener(ReduceIncomingDamage);
        UnbindRecord();
    }

    /// <summary>Scales the strike about to land by the creature's strength and melee skill.</summary>
    public void ApplyMeleeDamageEvent()
    {
        switch (character.equippedWeapon)
        {
            case EntityCombat.EquippedWeaponType.Unarmed:
                if (meleeManager is null) return;
                character.weaponBaseDamage = meleeManager.DefaultDamage.DamageValue;
                character.CalculateDamage(0);
                foreach (var member in meleeManager.Members) member.AttackObject.DamageValue = character.finalDamage;
                break;
            case EntityCombat.EquippedWeaponType.Melee:
                character.CalculateDamage(0);
                if (lastMeleeWeapon is not null) lastMeleeWeapon.DamageValue = character.finalDamage;
                break;
        }
    }

    /// <summary>Scales a fired projectile's damage range by the creature's dexterity and marksmanship.</summary>
    public void ApplyRangedDamageEvent(Projectile projectile)
    {
        if (character.equippedWeapon != EntityCombat.EquippedWeaponType.Ranged || lastRangedWeapon is null) return;
        projectile.MinDamage = character.CalculateDamage(lastRangedWeapon.MinDamage);
        projectile.MaxDamage = character.CalculateDamage(lastRangedWeapon.MaxDamage);
    }

    public void EquipItemEvent(EquipArea area, InventoryItem item)
    {
        if (area.name.Contains("Armour", StringComparison.Ordinal))
        {
            if (ArmourOf(item) is { } armour) character.AdjustArmourScore(armour.value);
            return;
        }
        if (area.name.Contains("Right", StringComparison.Ordinal) && area.indexOfSelectedSlot == 0 && area.currentEquippedItem?.name == item.name)
            SetEquippedType(item);
    }

    public void UnequipItemEvent(EquipArea area, InventoryItem item, Template? itemObject = null)
    {
        if (area.name.Contains("Armour", StringComparison.Ordinal))
        {
            if (ArmourOf(item) is { } armour) character.AdjustArmourScore(-armour.value);
            return;
        }
        if (lastMeleeWeapon is null && lastRangedWeapon is null) return;
        string original = itemObject?.Name ?? item.name;
        switch (character.equippedWeapon)
        {
            case EntityCombat.EquippedWeaponType.Ranged:
                if (lastRangedWeapon is null || !lastRangedWeapon.Name.Contains(original, StringComparison.Ordinal)) return;
                lastRangedWeapon.OnCreateProjectile.RemoveListener(ApplyRangedDamageEvent);
                break;
            case EntityCombat.EquippedWeaponType.Melee:
                if (lastMeleeWeapon is null || !lastMeleeWeapon.Name.Contains(original, StringComparison.Ordinal)) return;
                lastMeleeWeapon.OnEnableDamage.RemoveListener(ApplyMeleeDamageEvent);
                break;
        }
        character.equippedWeapon = EntityCombat.EquippedWeaponType.Unarmed;
        lastMeleeWeapon = null;
        lastRangedWeapon = null;
        if (meleeManager is not null) character.weaponBaseDamage = meleeManager.DefaultDamage.DamageValue;
    }

    /// <summary>The weapon class an item makes the creature fight with; an absent item changes nothing.</summary>
    public static EntityCombat.EquippedWeaponType? EquippedTypeOf(InventoryItem? item) => item?.type switch
    {
        null => null,
        ItemType.MeleeWeapon => EntityCombat.EquippedWeaponType.Melee,
        ItemType.ShooterWeapon => EntityCombat.EquippedWeaponType.Ranged,
        _ => EntityCombat.EquippedWeaponType.Unarmed,
    };

    private void SetEquippedType(InventoryItem? item)
    {
        if (EquippedTypeOf(item) is { } type) character.equippedWeapon = type;
    }

    private static ItemAttribute? ArmourOf(InventoryItem item) =>
        item.attributes.FirstOrDefault(a => a is not null && a.name.ToString().ToLowerInvariant().Contains("armour", StringComparison.Ordinal));

    private void OnEquip(EquipChange change) => EquipItemEvent(change.Area, change.Item);

    private void OnUnequip(EquipChange change) => UnequipItemEvent(change.Area, change.Item, change.ItemObject);

    private void OnRightArmWeaponCreated(SceneObject created)
    {
        var shooter = created.GetComponentInChildren<ShooterWeapon>(includeInactive: true);
        var melee = created.GetComponentInChildren<MeleeWeapon>(includeInactive: true);
        if (character.equippedWeapon == EntityCombat.EquippedWeaponType.Unarmed)
        {
            if (shooter is not null) character.equippedWeapon = EntityCombat.EquippedWeaponType.Ranged;
            else if (melee is not null) character.equippedWeapon = EntityCombat.EquippedWeaponType.Melee;
        }
        if (character.equippedWeapon == EntityCombat.EquippedWeaponType.Melee && melee is not null)
        {
            melee.OnEnableDamage.AddListener(ApplyMeleeDamageEvent);
            character.weaponBaseDamage = melee.DamageValue;
            lastMeleeWeapon = melee;
        }
        else if (character.equippedWeapon == EntityCombat.EquippedWeaponType.Ranged && shooter is not null)
        {
            // remembered so that its projectiles are scaled like melee strikes are
            shooter.OnCreateProjectile.AddListener(ApplyRangedDamageEvent);
            lastRangedWeapon = shooter;
        }
    }

    /// <summary>A weapon already in the right hand counts as equipped.</summary>
    private void ReadHeldWeapon()
    {
        var arm = meleeManager?.Member(BodyPart.RightLowerArm);
        if (arm is null) return;
        var weapon = arm.Transform.SceneObject.GetComponentsInChildren<MeleeWeapon>(includeInactive: true).FirstOrDefault();
        if (weapon is null) return;
        character.weaponBaseDamage = weapon.DamageValue;
        SetEquippedType(weapon.Item);
    }

    /// <summary>Who the log lines are about: the record's name, else its kind's, else the object's.</summary>
    public string CreatureName =>
        !string.IsNullOrWhiteSpace(character.name) ? character.name
        : dragon is { Name.Length: > 0 } kind ? Template.StripCloneSuffix(kind.Name)
        : Template.StripCloneSuffix(Name);

    /// <summary>The defence takes its share off a hit before the health controller applies it.</summary>
    private void ReduceIncomingDamage(Damage damage)
    {
        int incoming = damage.DamageValue;
        if (incoming == 0) return;
        float defence = character.CalculateDefense();
        int reduced = character.ApplyDamageReduction(incoming, defence);
        damage.DamageValue = reduced;
        // one line a hit: only when asked for (--verbose)
        if (Runtime.Log.Verbose)
            Runtime.Log.Detail(CreatureName + " takes " + reduced.ToString(CultureInfo.InvariantCulture) + " damage. ("
                + defence.ToString(CultureInfo.InvariantCulture) + "% DMG Reduction)");
    }

    private void ApplyTimeAway(UserProfile profile, DateTime now)
    {
        if (profile.UsableSnapshotTime(now, out var problem) is not { } lastSave)
        {
            // a save time the clock cannot use counts as "just now"; the save below writes a good one
            Runtime.Log.Warning($"The save time in {Platform.Storage.DeviceSaveStore.Of(Runtime).PathFor(UserProfile.PrefKey)} cannot be used ({problem}); the time away counts from now.");
            lastSave = now;
        }
        AwayTime = now > lastSave ? now - lastSave : TimeSpan.Zero;
        AwakeAwayTime = TimeAway.AwakeBetween(lastSave, now);
        onChangeHunger.Invoke(-(float)AwakeAwayTime.TotalSeconds * hungerDegenRate);
        // the absence is settled: saving moves the snapshot to now, so the next scene (or a respawn)
        // does not charge the same hours again
        StatChangeCallback();
    }

    private void BindRecord()
    {
        if (_recordBound) return;
        character.StatChangeDelegate ??= new GameEvent();
        character.StatChangeDelegate.AddListener(StatChangeCallback);
        character.onLevelChange ??= new GameEvent<int>();
        character.onLevelChange.AddListener(OnRecordLevelChange);
        _recordBound = true;
    }

    private void UnbindRecord()
    {
        if (!_recordBound) return;
        character.StatChangeDelegate?.RemoveListener(StatChangeCallback);
        character.onLevelChange?.RemoveListener(OnRecordLevelChange);
        _recordBound = false;
    }

    private void OnRecordLevelChange(int level)
    {
        onLevelChange.Invoke(level);
        LevelChanged();
    }

    /// <summary>Pushes everything that depends on the level to the controller and the listeners.</summary>
    private void LevelChanged()
    {
        int evolveAt = NextEvolveLevel;
        OnEvolveEnabledChange.Invoke(character.level >= evolveAt);
        OnFireEnabledChange.Invoke(character.level >= requiredLevelToFire);
        OnFireBreathEnabledChange.Invoke(character.level >= requiredLevelToFireBreath);
        onRequiredLevelToEvolveChange.Invoke(evolveAt);

        float hp = character.newHP;
        character.SetMaxHP(HealthRole.For(healthController));
        onChangeMaxHealth.Invoke(character.newHP - hp);
        float stamina = character.newStamina;
        var controller = ControllerRole.For(playerController);
        character.SetMaxStamina(controller);
        onChangeMaxStamina.Invoke(character.newStamina - stamina);
        character.SetMovementSpeed(controller);
    }
}
