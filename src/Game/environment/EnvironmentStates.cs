using Tovlabrin.Platform.Engine;
using static Tovlabrin.Game.Environments.EnvironmentManager;

namespace Tovlabrin.Game.Environments;

/// <summary>
/// The environment of this run, kept across scene loads so every outdoor scene shows the same
/// forest, season and clock until a respawn draws new ones. Lives in the runtime, as all
/// process-wide state does.
/// </summary>
public static class EnvironmentStates
{
    private sealed class Record
    {
        public bool FirstSet;
        public int Hours, Minutes;
        public EnvironmentType EnvironmentType;
        public EnvironmentEpoch EnvironmentEpoch;
        public DayTime DayTime;
    }

    private static Record State => Runtime.Current.Service<Record>();

    /// <summary>False until the first outdoor scene of the run has drawn an environment.</summary>
    public static bool FirstSet { get => State.FirstSet; set => State.FirstSet = value; }

    public static int Hours { get => State.Hours; set => State.Hours = value; }
    public static int Minutes { get => State.Minutes; set => State.Minutes = value; }
    public static EnvironmentType EnvironmentType { get => State.EnvironmentType; set => State.EnvironmentType = value; }
    public static EnvironmentEpoch EnvironmentEpoch { get => State.EnvironmentEpoch; set => State.EnvironmentEpoch = value; }

    /// <summary>Storing a day time tells every listener the clock changed, so looks that follow it can catch up.</summary>
    public static DayTime DayTime
    {
        get => State.DayTime;
        set
        {
            State.DayTime = value;
            EnvironmentEvents.Singleton.InvokeTimeChangedActions();
        }
    }
}
