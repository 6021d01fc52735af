namespace Tovlabrin.Desktop.Audio;

/// <summary>
/// Whether a sound device can be there at all. On Linux, opening a device on a machine without a
/// sound card or sound server makes the sound libraries print a screenful of errors before they
/// give up; asking first keeps that common case (build machines, headless runs) to one quiet line.
/// </summary>
internal static class SoundHardware
{
    public static bool MayHaveOutput()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDirectory = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDirectory) &&
            (File.Exists(Path.Combine(runtimeDirectory, "pulse", "native")) || File.Exists(Path.Combine(runtimeDirectory, "pipewire-0"))))
            return true;
        if (File.Exists("/run/pulse/native")) return true;
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();
    }
}
