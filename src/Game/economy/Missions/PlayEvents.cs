using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Economy;

/// <summary>Something the player did that play progress (a round's experience, the missions) counts.</summary>
public enum PlayAction
{
    /// <summary>A timed round played to its end; the game names which.</summary>
    RoundPlayed,
    /// <summary>Coins picked up in a round, by their value.</summary>
    CoinsCollected,
    /// <summary>A loot object on the farm struck open.</summary>
    LootStruck,
    /// <summary>A meal eaten up, at home or in a round.</summary>
    DragonFed,
    OpponentDefeated,
    BonusTargetHit,
    /// <summary>A dig, whatever it turned up.</summary>
    Dug,
    WheelSpun,
    /// <summary>The creature's level now; counts as the highest reached, not as a sum.</summary>
    LevelReached,
    /// <summary>An item read for its experience.</summary>
    BookRead,
}

/// <summary>One report of play: what, how much, and in which timed game (null outside one).</summary>
public readonly record struct PlayEvent(PlayAction Action, int Amount, string? Game = null);

/// <summary>
/// Where every part of the game reports what the player did, and what tallies it listens to: the
/// round's experience, the missions. One per process; a report reaches the listeners at once.
/// </summary>
public sealed class PlayEvents
{
    public GameEvent<PlayEvent> Raised { get; } = new();

    public static PlayEvents Of(Runtime runtime) => runtime.Service(() => new PlayEvents());

    public static void Report(Runtime runtime, PlayAction action, int amount = 1, string? game = null)
    {
        if (amount <= 0 && action != PlayAction.LevelReached) return;
        Of(runtime).Raised.Invoke(new PlayEvent(action, amount, game));
    }
}
