/*
 * Fills the page from the first character in the current user profile. Enabling the component runs
 * Show, which looks that character up in the dragon database and then writes to whichever widgets
 * are assigned. Nothing here listens for profile changes, so a later change appears only at the
 * next Show.
 */
using System.Globalization;
using System.Text;
using Tovlabrin.Game.Profile;
using Tovlabrin.Game.World;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Shell;

/// <summary>The heroes panel's page about the player's creature: kind, stage and level, statistics and skills, as they are whenever the page opens.</summary>
public sealed class HeroSheet : Behaviour
{
    public DragonDatabase? dragonDatabase;

    /// <summary>The creature's portrait at its evolution stage.</summary>
    public Image? Portrait;

    public Text? TitleText;
    public Text? LevelText;
    public Text? StatsText;
    public Text? SkillsText;

    protected override void OnEnable() => Show();

    public void Show()
    {
        var characters = UserProfileManager.Instance.CurrentUserProfile.characters;
        // With no characters the method leaves before any write, so the widgets keep what they
        // held.
        if (characters.Count == 0) return;
        var c = characters[0];
        Dragon? dragon = null;
        // A missing database and an unlisted index both give false; dragon is dereferenced only
        // where known is true.
        bool known = dragonDatabase is not null && dragonDatabase.TryGet(c.dragonIndex, out dragon);
        string kind = known ? dragon!.Name : "Dragon";
        if (Portrait is not null)
        {
            // With 3 models a stage of 5 is held to 2. With none, Math.Max keeps the upper bound
            // at 0, since Math.Clamp throws when the maximum is below the minimum.
            Portrait.Icon = known ? DragonPortraits.IconName(dragon!, Math.Clamp(c.evolveStage, 0, Math.Max(0, dragon!.Models.Length - 1))) : null;
            Portrait.Enabled = known;
        }
        var invariant = CultureInfo.InvariantCulture;
        if (TitleText is not null) TitleText.Content = string.Format(invariant, "{0}, stage {1}", kind, c.evolveStage + 1);
        if (LevelText is not null) LevelText.Content = string.Format(invariant, "Level {0}   ·   {1} XP", c.level, c.experiencePoints);
        if (StatsText is not null) StatsText.Content = Lines(c.GetStatList().Select(s => (s.name, s.value)));
        if (SkillsText is not null) SkillsText.Content = Lines(c.GetAttributeList().Select(a => (a.name, a.skill)));
    }

    private static string Lines(IEnumerable<(string Name, int Value)> rows)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in rows)
        {
            // The break goes before every row but the first, so no blank line trails.
            if (text.Length > 0) text.Append('\n');
            text.Append(name).Append(": ").Append(value.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
