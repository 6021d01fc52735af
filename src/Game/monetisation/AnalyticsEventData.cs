using System.Reflection;
using System.Runtime.InteropServices;

namespace Tovlabrin.Game.Monetisation;

/// <summary>The device facts sent with every purchase event, so a failing store can be traced to a system and a build.</summary>
public static class AnalyticsEventData
{
    private static readonly string AppVersion =
        typeof(AnalyticsEventData).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(AnalyticsEventData).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    public static Dictionary<string, object> GetCommonData() => new()
    {
        ["Platform"] = RuntimeInformation.OSDescription,
        // a desktop has no model name of its own; its kind and processor family say what a phone's model would
        ["DeviceModel"] = "Desktop " + RuntimeInformation.OSArchitecture,
        ["AppVersion"] = AppVersion,
    };
}
