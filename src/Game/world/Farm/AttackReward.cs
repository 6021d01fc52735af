namespace Tovlabrin.Game.World;

/// <summary>One line of the farm's result: what was knocked loose and how many times.</summary>
public sealed class AttackReward
{
    public string name;

    /// <summary>Name of the item's icon in the icon library.</summary>
    public string? icon;

    public int amount;

    public AttackReward(string name, string? icon)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.icon = icon;
        amount = 1;
    }

    public override string ToString() => $"{name} x{amount}";
}
