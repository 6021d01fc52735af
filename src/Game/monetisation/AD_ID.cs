namespace Tovlabrin.Game.Monetisation;

/// <summary>The kinds of rewarded ad the game offers; each has its own ad unit and its own loaded ad.</summary>
public enum AD_ID
{
    DIG_LOOT_REWARD = 0,
    DOUBLE_REWARDS = 1,
    TIMED_REWARD = 2,
}
