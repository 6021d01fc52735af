/*
 * Checks how a web link is handed to the operating system: the start information built for it, and
 * what happens when the opener program is missing. Neither test opens a browser.
 */
using System.Diagnostics;
using Tovlabrin.Desktop;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Tests.Rendering;

public class SystemBrowserTests
{
    [Fact]
    public void A_link_goes_to_the_system_opener_as_one_argument_never_through_a_shell()
    {
        // The space and quotes come out percent-encoded in AbsoluteUri, but the semicolon stays,
        // so only passing the link as a single argument keeps a shell from splitting it.
        var uri = new Uri("https://tovlabrin.example.org/a b?x=1&y=\"2\";rm -rf ~");
        var start = SystemBrowser.StartInfo(uri);
        if (OperatingSystem.IsWindows())
        {
            Assert.True(start.UseShellExecute);
            Assert.Equal(uri.AbsoluteUri, start.FileName);
            return;
        }
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.Equal(new[] { uri.AbsoluteUri }, start.ArgumentList);
    }

    [Fact]
    public void Without_an_opener_on_the_system_the_log_says_so_and_the_game_goes_on()
    {
        using var t = new TestRuntime();
        var uri = new Uri("https://tovlabrin.example.org/community");
        // The random name makes sure no such program exists, so starting the process fails on any
        // machine.
        SystemBrowser.Open(uri, t.Runtime.Log, _ => new ProcessStartInfo("tovlabrin-no-such-opener-" + Guid.NewGuid().ToString("N")) { UseShellExecute = false });

        var warning = Assert.Single(t.Runtime.Log.Messages(LogLevel.Warning));
        Assert.Contains(uri.AbsoluteUri, warning);
        Assert.Contains("not available", warning);
    }
}
