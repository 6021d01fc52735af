namespace Tovlabrin.Platform.Character;

/// <summary>What kind of thing an item is; decides where it can be equipped and how it is used.</summary>
public enum ItemType
{
    Consumable = 0,
    MeleeWeapon = 1,
    ShooterWeapon = 2,
    Ammo = 3,
    Armour = 4,
    Helmet = 5,
    Ingredient = 6,
    Book = 7,
    Collectable = 8,
    Currency = 9,
    QuestItem = 10,
}

/// <summary>What an attribute of an item stands for. The numbers are stored in saves, so they never change.</summary>
public enum ItemAttributeKind
{
    Health = 0,
    Stamina = 1,
    MaxHealth = 2,
    MaxStamina = 3,
    Damage = 4,
    StaminaCost = 5,
    DefenseRate = 6,
    DefenseRange = 7,
    AmmoCount = 8,
    MaxAmmo = 9,
    Experience = 10,
    CurrencyIndexInManager = 11,
    SellPriceToVendor = 12,
    BuyPriceFromVendor = 13,
    Speed = 14,
    Duration = 15,
    Hunger = 16,
}
