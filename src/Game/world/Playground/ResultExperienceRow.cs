using System.Globalization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.World;

/// <summary>
/// The result popup's experience line: what the round paid ("+61 XP") and the level bar filling
/// from where the creature was to where it is now, through every level gained on the way.
/// </summary>
public sealed class ResultExperienceRow : Behaviour
{
    /// <summary>How long the bar takes to fill for one level's width.</summary>
    public const float SecondsPerLevel = 1.2f;

    public Text? AmountText;
    public Text? LevelText;

    /// <summary>A bar from 0 to 1.</summary>
    public Slider? Bar;

    private ExperienceAward? _award;
    private float _shown;

    public bool IsFilling => _award is not null && _shown < Target(_award);

    public static string AmountCaption(int amount) => "+" + amount.ToString("n0", CultureInfo.CurrentCulture) + " XP";

    public static string LevelCaption(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the award and starts the bar; null (no creature was paid) hides the line.</summary>
    public void Show(ExperienceAward? award)
    {
        _award = award;
        SceneObject.SetActive(award is not null);
        if (award is null) return;
        if (IsAlive(AmountText)) AmountText!.Content = AmountCaption(award.Amount);
        _shown = award.LevelBefore + (float)award.ProgressBefore;
        Draw();
    }

    protected override void OnFrame()
    {
        if (_award is null) return;
        float target = Target(_award);
        if (_shown >= target) return;
        // unscaled: the bar fills while an ad or a pause holds the game's time
        _shown = MathF.Min(target, _shown + Runtime.Time.UnscaledDeltaTime / SecondsPerLevel);
        Draw();
    }

    private static float Target(ExperienceAward award) => award.LevelAfter + (float)award.ProgressAfter;

    private void Draw()
    {
        if (_award is null) return;
        bool done = _shown >= Target(_award);
        int level = done ? _award.LevelAfter : (int)MathF.Floor(_shown);
        float fill = done ? (float)_award.ProgressAfter : _shown - MathF.Floor(_shown);
        if (IsAlive(LevelText)) LevelText!.Content = LevelCaption(level);
        if (IsAlive(Bar)) Bar!.Value = fill;
    }
}
