using System.Globalization;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Experience;

/// <summary>
/// The levelling of the RPG add-on's player. Experience comes from the actions the player does at
/// triggers that carry an <see cref="ExperienceComponent"/>, and from game code
/// (<see cref="AddExperience(int)"/>); levels follow the experience curve, and at each level-up the
/// player's statistics grow along their trends. Triggers that carry <see cref="StatComponent"/>s
/// change statistics directly (a strength shrine).
/// </summary>
/// <remarks>
/// The first level manager created is <see cref="Instance"/> and is kept across scene loads with its
/// object; later ones stand aside. When a scene with a new player loads, the kept manager serves that
/// player: it listens to its actions and gives it the statistics reached so far.
/// </remarks>
public sealed class vLevelManager : Behaviour
{
    public const string CurrentStatsName = "Current Stats";

    private int _maximumLevel = 10;
    private bool _started;
    private bool _standsAside;
    private SceneObject? _entryHolder;
    private ThirdPersonController? _player;
    private ActionListener? _listener;
    private readonly List<EquipPoint> _equipPoints = new();

    public static vLevelManager? Instance => ClassInstance<vLevelManager>.Current;

    /// <summary>Base of the experience curve, and where the first level's experience starts.</summary>
    public double baseXP = 100;

    /// <summary>The highest level; the curve is tuned to it, so it takes at least 2.</summary>
    public int maximumLevel
    {
        get => _maximumLevel;
        set
        {
            if (value < 2)
                throw new ArgumentOutOfRangeException(nameof(maximumLevel), value, $"A level manager needs a maximum level of 2 or more (it was given {value}): the experience curve spreads its growth over the levels between the first and the last.");
            _maximumLevel = value;
        }
    }

    /// <summary>Grow the statistics along their trends at each level-up.</summary>
    public bool updateStatsWithLevelUp = true;

    /// <summary>The object holding the <see cref="StatTrend"/>s.</summary>
    public SceneObject? statTrends;

    /// <summary>Write the curve's sample table to the log at start.</summary>
    public bool debugMode;

    public ExperienceFunctionType experienceFunction = ExperienceFunctionType.PowerRule;

    /// <summary>Raised with the new level.</summary>
    public GameEvent<int> onLevelUp { get; } = new();

    /// <summary>Raised with experience gained that did not raise a level.</summary>
    public GameEvent<int> onGainXP { get; } = new();

    /// <summary>Raised with the statistics that changed.</summary>
    public GameEvent<List<StatComponent>> onGainStats { get; } = new();

    public int currentLevel = 1;

    /// <summary>Experience within the current level.</summary>
    public double currentExperience;

    /// <summary>The upper threshold of the current level.</summary>
    public double requiredXPForNextLevel;

    /// <summary>The lower threshold of the current level.</summary>
    public double requiredXPForPreviousLevel;

    public IExperienceCalculatorStrategy? requiredXPCalculator;

    /// <summary>The trends read from <see cref="statTrends"/>.</summary>
    public List<StatTrend> trends = new();

    /// <summary>The player's statistic entries, one (or one per weapon) for each trend.</summary>
    public List<StatComponent> currentStats = new();

    /// <summary>Set once the entries were made from the trends (or given by a save).</summary>
    public bool initialized;

    public int CurrentLevel { get => currentLevel; set => currentLevel = value; }
    public int NextLevel => currentLevel + 1;
    public double CurrentExperience { get => currentExperience; set => currentExperience = value; }
    public double RequiredXPForNextLevel { get => requiredXPForNextLevel; set => requiredXPForNextLevel = value; }
    public double RequiredXPForPreviousLevel { get => requiredXPForPreviousLevel; set => requiredXPForPreviousLevel = value; }
    public List<StatTrend> StatTrends { get => trends; set => trends = value ?? new List<StatTrend>(); }
    public List<StatComponent> CurrentStats { get => currentStats; set => currentStats = value ?? new List<StatComponent>(); }

    /// <summary>How much experience the current level spans.</summary>
    public double LevelWidth => requiredXPForNextLevel - requiredXPForPreviousLevel;

    public bool IsMaximumLevel => currentLevel >= maximumLevel;

    /// <summary>The player this manager serves now, if one is in the scene.</summary>
    public ThirdPersonController? Player => IsAlive(_player) ? _player : null;

    /// <summary>The gait speeds of <see cref="Player"/> as it was built.</summary>
    public MovementSpeeds? BaseSpeeds { get; private set; }

    /// <summary>Whether this manager is a later copy that stood aside for <see cref="Instance"/>.</summary>
    public bool StandsAside => _standsAside;

    protected override void OnCreate()
    {
        if (!ClassInstance<vLevelManager>.TryClaim(this))
        {
            _standsAside = true;
            Enabled = false;
            return;
        }
        SceneObject.KeepAcrossLoads(Transform.Root.SceneObject);
    }

    protected override void OnEnable()
    {
        if (!_standsAside) Runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable() => Runtime.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void OnDestroy()
    {
        Unbind();
        ClassInstance<vLevelManager>.Release(this);
    }

    protected override void OnSceneStart()
    {
        EnsureStarted();
        BindPlayer();
        var hud = vExperienceHUD.Instance;
        hud?.InitXPSlider(0);
        hud?.UpdateXPSlider();
    }

    private void OnSceneLoaded(Scene scene)
    {
        BindPlayer();
        vExperienceHUD.Instance?.UpdateXPSlider();
    }

    /// <summary>Builds the curve and the first level's thresholds, once; every operation does this first.</summary>
    public void EnsureStarted()
    {
        if (_started) return;
        if (_maximumLevel < 2) throw new InvalidOperationException($"A level manager needs a maximum level of 2 or more (it has {_maximumLevel}).");
        requiredXPCalculator = ExperienceCalculators.Create(experienceFunction);
        requiredXPCalculator.SetBaseXP(baseXP);
        // the curve is tuned to the levels there are; without them the power rule's widths fall and turn negative
        requiredXPCalculator.SetMaxLevels(maximumLevel);
        if (debugMode) requiredXPCalculator.DisplaySampleLevels();
        requiredXPForPreviousLevel = baseXP;
        requiredXPForNextLevel = Math.Ceiling(requiredXPCalculator.CalculateRequiredXPForNextLevel(currentLevel + 1));
        _started = true;
        CheckWidth();
    }

    /// <summary>
    /// Adds experience. Each time the experience exceeds the level's width, the width is taken off and
    /// the level goes up, as long as the rest still exceeds the next width; at the maximum level the
    /// experience is kept. Amounts of 0 or less are ignored.
    /// </summary>
    public void AddExperience(int experience)
    {
        EnsureStarted();
        if (experience <= 0) return;
        currentExperience += experience;
        double width = LevelWidth;
        if (currentExperience > width && !IsMaximumLevel && CheckWidth())
        {
            do
            {
                currentExperience -= width;
                LevelUp(0);
                width = LevelWidth;
            }
            while (currentExperience > width && !IsMaximumLevel && CheckWidth());
            HudTextDisplay.Instance?.ShowText("You have reached Level " + currentLevel.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            onGainXP.Invoke(experience);
            HudTextDisplay.Instance?.ShowText(experience.ToString(CultureInfo.InvariantCulture) + " XP Gained");
        }
        vExperienceHUD.Instance?.UpdateXPSlider();
    }

    /// <summary>Adds the experience of the trigger's <see cref="ExperienceComponent"/>, taking a single-use one off; nothing at the maximum level.</summary>
    public void AddExperience(ActionTrigger trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        if (IsMaximumLevel) return;
        if (trigger.GetComponent<ExperienceComponent>() is not { IsDestroyed: false } experience) return;
        if (experience.destroyAfterUse) Destroy(experience);
        AddExperience(experience.experienceCost);
    }

    /// <summary>
    /// Raises the level: by one for 0, to <paramref name="explicitLevel"/> when that is higher, never past
    /// <see cref="maximumLevel"/>. At the maximum already, nothing changes and nothing is raised.
    /// </summary>
    public void LevelUp(int explicitLevel)
    {
        EnsureStarted();
        int target = explicitLevel == 0 ? currentLevel + 1 : explicitLevel;
        if (target <= currentLevel) return;
        if (IsMaximumLevel)
        {
            currentLevel = maximumLevel;
            return;
        }
        target = Math.Min(target, maximumLevel);
        var calculator = requiredXPCalculator!;
        // a jump of several levels starts its level where the curve puts it, not where the old one ended
        requiredXPForPreviousLevel = target == currentLevel + 1 ? requiredXPForNextLevel : Math.Ceiling(calculator.CalculateRequiredXPForNextLevel(target));
        currentLevel = target;
        requiredXPForNextLevel = Math.Ceiling(calculator.CalculateRequiredXPForNextLevel(currentLevel + 1));
        onLevelUp.Invoke(currentLevel);
        if (!updateStatsWithLevelUp) return;
        UpdateStats(currentStats, true);
        onGainStats.Invoke(currentStats);
    }

    public void ChangeLevel(int level) => LevelUp(level);

    /// <summary>
    /// Calculates and applies each statistic of <paramref name="stats"/> in order (a level-up's growth,
    /// or a trigger's changes), then gives the weapon in hand its values. A statistic that fails is
    /// reported in the log and the others still apply.
    /// </summary>
    public void UpdateStats(List<StatComponent> stats, bool levelUp)
    {
        ArgumentNullException.ThrowIfNull(stats);
        EnsureStarted();
        EnsureInitialized();
        foreach (var stat in stats.ToList())
        {
            try
            {
                var strategy = GetStatHandler(stat.type);
                strategy.CalculateStat(currentLevel, stat, levelUp, requiredXPCalculator!);
                if (CurrentStat(stat.trendID) is { } current) strategy.ApplyStat(current);
            }
            catch (StatException e)
            {
                Runtime.Log.Error(e.Message + $" (stat \"{stat.trendID}\")");
            }
            RemoveIfUsedUp(stat);
        }
        ResetEquippedWeapon();
    }

    /// <summary>
    /// Applies the <see cref="StatComponent"/>s on the trigger. Ones whose id has no trend or no entry
    /// of the player are left out with a warning. Nothing at the maximum level.
    /// </summary>
    public void UpdateStats(ActionTrigger trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        var carried = trigger.SceneObject.GetComponents<StatComponent>().Where(s => !s.IsDestroyed).ToList();
        if (carried.Count == 0 || IsMaximumLevel) return;
        EnsureStarted();
        EnsureInitialized();
        var usable = new List<StatComponent>();
        foreach (var stat in carried)
        {
            if (Trend(stat.trendID) is not null && CurrentStat(stat.trendID) is not null) usable.Add(stat);
            else Runtime.Log.Warning($"The stat \"{stat.trendID}\" on '{trigger.Name}' has no trend or no current value in the level manager; it is left out.");
        }
        if (usable.Count == 0) return;
        UpdateStats(usable, false);
        onGainStats.Invoke(usable);
    }

    /// <summary>Makes <paramref name="stats"/> the player's statistics (a save being loaded) and applies each.</summary>
    public void SetStats(List<StatComponent> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        ReadTrends();
        foreach (var old in currentStats)
            if (!stats.Contains(old) && IsAlive(old)) Destroy(old);
        currentStats = stats.ToList();
        foreach (var stat in currentStats)
        {
            try
            {
                GetStatHandler(stat.type).ApplyStat(stat);
            }
            catch (StatException e)
            {
                Runtime.Log.Error(e.Message + $" (stat \"{stat.trendID}\")");
            }
            RemoveIfUsedUp(stat);
        }
        ResetEquippedWeapon();
        initialized = true;
    }

    /// <summary>Makes the player's entries for <paramref name="statTrendList"/>.</summary>
    public void InitStats(List<StatTrend> statTrendList)
    {
        ArgumentNullException.ThrowIfNull(statTrendList);
        foreach (var trend in statTrendList)
        {
            try
            {
                currentStats.AddRange(GetStatHandler(trend.type).Initialize(trend));
            }
            catch (StatException e)
            {
                Runtime.Log.Error(e.Message + $" (trend \"{trend.trendID}\")");
            }
        }
    }

    /// <summary>Gives the weapon in hand (a melee weapon first, else a shooter) the values of its statistics.</summary>
    public void ResetEquippedWeapon()
    {
        if (Player?.GetComponent<ItemManager>() is not { } items) return;
        var point = items.GetCurrentlyEquippedWeapon(ItemType.MeleeWeapon) ?? items.GetCurrentlyEquippedWeapon(ItemType.ShooterWeapon);
        if (point?.EquippedObject is { } weapon) ApplyStatOnInstantiateWeapon(weapon);
    }

    /// <summary>
    /// Gives a weapon just taken in hand the values of the statistics its markers follow. A marker of a
    /// trend the player has no entry for yet (a weapon first picked up now) gets one, started from the weapon.
    /// </summary>
    public void ApplyStatOnInstantiateWeapon(SceneObject weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        EnsureStarted();
        EnsureInitialized();
        if (weapon.GetComponentInChildren<MeleeWeapon>(includeInactive: true) is { } melee)
        {
            foreach (var marker in weapon.GetComponentsInChildren<MeleeWeaponStatComponent>(includeInactive: true))
            {
                if (EntryForMarker(weapon, marker) is not MeleeWeaponStatComponent entry) continue;
                var trend = CheckWeaponEntry(entry) as MeleeWeaponDamageTrend ?? throw new StatException(WeaponTrendMessage);
                double v = entry.NumericValue;
                switch (trend.monitoredStat)
                {
                    case MeleeWeaponStatTypes.DamageValue:
                        melee.DamageValue = (int)v;
                        break;
                    case MeleeWeaponStatTypes.StaminaBlockCost:
                        if (entry.isPercentage) melee.StaminaBlockCost = (int)v;
                        break;
                    case MeleeWeaponStatTypes.StaminaRecoveryDelay:
                        melee.StaminaRecoveryDelay = (int)v;
                        break;
                }
            }
        }
        if (weapon.GetComponentInChildren<ShooterWeapon>(includeInactive: true) is { } shooter)
        {
            foreach (var marker in weapon.GetComponentsInChildren<ShooterWeaponStatComponent>(includeInactive: true))
            {
                if (EntryForMarker(weapon, marker) is not ShooterWeaponStatComponent entry) continue;
                var trend = CheckWeaponEntry(entry) as ShooterWeaponDamageTrend ?? throw new StatException(WeaponTrendMessage);
                if (trend.monitoredStat == ShooterWeaponStatTypes.MaxDamage) shooter.MaxDamage = (int)entry.NumericValue;
                else shooter.MinDamage = (int)entry.NumericValue;
            }
        }
    }

    public const string WeaponNumericMessage = "Stat needs to be numeric";
    public const string WeaponTrendMessage = "Unable to find the trend in the stats holder in Level Manager";
    public const string UnknownStatTypeMessage = "Stat Handler not implemented for given Stat Type";

    /// <summary>A new strategy for the kind of statistic.</summary>
    public IStatStrategy GetStatHandler(BaseStatTypes type) => type switch
    {
        BaseStatTypes.Health => new MaxHealthStrategy(this),
        BaseStatTypes.Stamina => new MaxStaminaStrategy(this),
        BaseStatTypes.MeleeBaseDamage => new MeleeBaseDamageStrategy(this),
        BaseStatTypes.MovementSpeed => new MovementSpeedStrategy(this),
        BaseStatTypes.AnimatorParameter => new AnimatorParameterStrategy(this),
        BaseStatTypes.MeleeWeapon => new MeleeWeaponDamageStrategy(this),
        BaseStatTypes.ShooterWeapon => new ShooterWeaponDamageStrategy(this),
        _ => throw new StatException(UnknownStatTypeMessage),
    };

    /// <summary>The player's first entry with that id.</summary>
    public StatComponent? CurrentStat(string trendID) => currentStats.Find(s => s.trendID == trendID);

    /// <summary>The first trend with that id.</summary>
    public StatTrend? Trend(string trendID) => trends.Find(t => t.trendID == trendID);

    /// <summary>A new entry of the player's statistics (the strategies make them here).</summary>
    public T NewEntry<T>() where T : StatComponent, new()
    {
        if (!SceneObject.IsAlive(_entryHolder)) _entryHolder = new SceneObject(CurrentStatsName, Transform);
        return _entryHolder!.AddComponent<T>();
    }

    /// <summary>The objects of the weapons of that kind the player owns that can be looked at: those in hand, and catalogue patterns.</summary>
    public IEnumerable<SceneObject> OwnedWeaponObjects(ItemType kind)
    {
        if (Player is not { } player) yield break;
        var items = player.GetComponent<ItemManager>();
        var seen = new HashSet<SceneObject>();
        foreach (var point in player.GetComponentsInChildren<EquipPoint>(includeInactive: true))
        {
            var area = items?.Inventory.equipAreas.Find(a => a.name == point.PointName);
            if (point.EquippedObject is { IsDestroyed: false } held && area?.currentEquippedItem?.type == kind && seen.Add(held)) yield return held;
        }
        if (items is null) yield break;
        foreach (var item in items.Items)
            if (item.type == kind && item.originalObject?.Source is { IsDestroyed: false } pattern && seen.Add(pattern)) yield return pattern;
    }

    private StatComponent? EntryForMarker(SceneObject weapon, StatComponent marker)
    {
        if (CurrentStat(marker.trendID) is { } entry) return entry;
        if (Trend(marker.trendID) is not { } trend) return null;
        IWeaponStatStrategy strategy = marker is MeleeWeaponStatComponent ? new MeleeWeaponDamageStrategy(this) : new ShooterWeaponDamageStrategy(this);
        var made = strategy.EntryFor(weapon, trend);
        if (made is not null) currentStats.Add(made);
        return made;
    }

    private StatTrend? CheckWeaponEntry(StatComponent entry)
    {
        if (!entry.isNumeric) throw new StatException(WeaponNumericMessage);
        return Trend(entry.trendID);
    }

    private void EnsureInitialized()
    {
        if (initialized) return;
        if (statTrends is null) return;
        ReadTrends();
        InitStats(trends);
        initialized = true;
    }

    private void ReadTrends()
    {
        if (trends.Count > 0 || statTrends is null) return;
        trends = statTrends.GetComponents<StatTrend>().ToList();
    }

    private void RemoveIfUsedUp(StatComponent stat)
    {
        // the player's own entries are never used up; only what a trigger carried is taken off it
        if (!stat.destroyAfterUse || currentStats.Contains(stat) || stat.IsDestroyed) return;
        Destroy(stat);
    }

    /// <summary>False, with an error, when the current level spans no experience: nothing could ever fill it.</summary>
    private bool CheckWidth()
    {
        if (LevelWidth > 0) return true;
        Runtime.Log.Error($"Level {currentLevel} spans {LevelWidth.ToString(CultureInfo.InvariantCulture)} experience ({requiredXPForPreviousLevel.ToString(CultureInfo.InvariantCulture)} to {requiredXPForNextLevel.ToString(CultureInfo.InvariantCulture)}); no level-up is possible until the curve is fixed.");
        return false;
    }

    /// <summary>
    /// Serves the current player (<see cref="ThirdPersonController.Instance"/>): listens to its actions
    /// and gives it the statistics reached so far. Done at scene start and after every scene load; a
    /// game that makes its player later (a respawn) calls it once the player exists.
    /// </summary>
    public void BindPlayer()
    {
        var player = ThirdPersonController.Instance;
        if (player == Player) return;
        Unbind();
        _player = player;
        if (player is null) return;
        BaseSpeeds = MovementSpeeds.Of(player);
        _listener = player.GetComponent<ActionListener>() ?? player.SceneObject.AddComponent<ActionListener>();
        _listener.OnDoAction.AddListener(OnPlayerAction);
        _equipPoints.AddRange(player.GetComponentsInChildren<EquipPoint>(includeInactive: true));
        foreach (var point in _equipPoints) point.OnWeaponCreated.AddListener(OnWeaponCreated);
        // a player arriving from another scene is built afresh: give it what it has earned so far
        if (initialized) SetStats(currentStats);
    }

    private void Unbind()
    {
        _listener?.OnDoAction.RemoveListener(OnPlayerAction);
        _listener = null;
        foreach (var point in _equipPoints) point.OnWeaponCreated.RemoveListener(OnWeaponCreated);
        _equipPoints.Clear();
        _player = null;
        BaseSpeeds = null;
    }

    private void OnPlayerAction(ActionTrigger trigger)
    {
        AddExperience(trigger);
        UpdateStats(trigger);
    }

    private void OnWeaponCreated(SceneObject weapon)
    {
        try
        {
            ApplyStatOnInstantiateWeapon(weapon);
        }
        catch (StatException e)
        {
            Runtime.Log.Error(e.Message + $" (weapon '{weapon.Name}')");
        }
    }
}
