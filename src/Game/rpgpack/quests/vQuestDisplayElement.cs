using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>Where on the status display a line goes.</summary>
public enum QuestDisplayComponent
{
    Name = 0,
    Desc = 1,
    Objective = 2,
    Custom = 3,
}

/// <summary>
/// One line of the quest status display: it fades in, stays (until its quest reaches a state, with the
/// running time of a timed quest after it, or for a few seconds), fades out and removes itself. All
/// times are game time, so a paused game holds the line where it is.
/// </summary>
public sealed class vQuestDisplayElement : Behaviour
{
    private const float FadeInSeconds = 0.5f;

    private string _baseText = "";
    private Action<vQuestDisplayElement>? _onEnd;

    public Text? Message;
    public int questID = -1;
    public bool inUse;

    /// <summary>True once the display let go of the line (it is being removed).</summary>
    internal bool Discarded { get; private set; }

    /// <summary>Empty and fully transparent at once.</summary>
    public void Init()
    {
        _baseText = "";
        if (Message is null) return;
        Message.Content = "";
        Message.Alpha = 0;
    }

    public void ShowFadingText(int questId, string message, float timeToStay, float timeToFadeOut) =>
        Show(questId, message, FadingSequence(timeToStay, timeToFadeOut), null);

    public void ShowStayingText(int questId, string message, vQuestState stateToWaitFor, float timeToStay, float timeToFadeOut) =>
        Show(questId, message, StayingSequence(stateToWaitFor, timeToStay, timeToFadeOut), null);

    internal void Show(int questId, string message, IEnumerable<Wait> sequence, Action<vQuestDisplayElement>? onEnd)
    {
        questID = questId;
        inUse = true;
        _onEnd = onEnd;
        UpdateMessage(message);
        StartSequence(sequence);
    }

    /// <summary>Shows another message on a line already on screen and runs its sequence from the start.</summary>
    internal void Restart(string message, IEnumerable<Wait> sequence)
    {
        StopAllSequences();
        UpdateMessage(message);
        StartSequence(sequence);
    }

    internal IEnumerable<Wait> FadingSequence(float timeToStay, float timeToFadeOut)
    {
        yield return Wait.For(Fade(1, FadeInSeconds));
        yield return Wait.Seconds(timeToStay);
        yield return Wait.For(FadeOutAndEnd(timeToFadeOut));
    }

    internal IEnumerable<Wait> StayingSequence(vQuestState stateToWaitFor, float timeToStay, float timeToFadeOut)
    {
        yield return Wait.For(Fade(1, FadeInSeconds));
        if (Quests is { } manager)
        {
            bool Done() => manager.GetQuestState(questID) == stateToWaitFor || manager.GetQuestState(questID) == vQuestState.Failed;
            float duration = manager.GetDuration(questID);
            if (duration <= 0)
            {
                yield return Wait.Until(Done);
            }
            else
            {
                while (manager.GetElapsedDuration(questID) <= duration && !Done())
                {
                    float elapsed = manager.GetElapsedDuration(questID);
                    ShowText(elapsed == 0 ? _baseText : _baseText + " " + FormatRemaining(duration - elapsed));
                    yield return Wait.NextFrame;
                }
            }
        }
        yield return Wait.Seconds(timeToStay);
        yield return Wait.For(FadeOutAndEnd(timeToFadeOut));
    }

    /// <summary>
    /// Replaces the line's text. On a timed line the running time follows the new text, so a counter
    /// that changes while the clock runs ("1/3", "2/3") shows.
    /// </summary>
    public void UpdateMessage(string message)
    {
        _baseText = message ?? "";
        ShowText(_baseText);
    }

    /// <summary>The time left as "MM:SS:mmm"; the minutes are all of them (90 minutes show as 90, not 30).</summary>
    public static string FormatRemaining(float seconds)
    {
        var left = TimeSpan.FromSeconds(Math.Max(0, (double)seconds));
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D3}", (int)left.TotalMinutes, left.Seconds, left.Milliseconds);
    }

    /// <summary>The display lets go of the line at once (switching the active quest clears all staying lines).</summary>
    internal void Discard()
    {
        Discarded = true;
        inUse = false;
        Destroy(SceneObject);
    }

    private IEnumerable<Wait> FadeOutAndEnd(float timeToFadeOut)
    {
        yield return Wait.For(Fade(0, timeToFadeOut));
        yield return Wait.Seconds(timeToFadeOut + 0.1f);
        inUse = false;
        Discarded = true;
        _onEnd?.Invoke(this);
        Destroy(SceneObject);
    }

    private IEnumerable<Wait> Fade(float to, float seconds)
    {
        if (Message is null) yield break;
        float from = Message.Alpha;
        for (float t = 0; t < seconds; t += Runtime.Time.DeltaTime)
        {
            Message.Alpha = from + (to - from) * (t / seconds);
            yield return Wait.NextFrame;
        }
        Message.Alpha = to;
    }

    private void ShowText(string text)
    {
        if (Message is not null) Message.Content = text;
    }

    private static vQuestSystemManager? Quests => vQuestSystemManager.TryGetInstance(out var m) ? m : null;
}
