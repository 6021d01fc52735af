using System.Runtime.InteropServices;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// Switches OpenGL multisampling on and off between frames, so a camera that does not allow it
/// (the game's low-quality setting) really draws without it. raylib only asks for it at window creation.
/// </summary>
internal sealed unsafe class Multisampling
{
    private const uint GlMultisample = 0x809D;

    private readonly delegate* unmanaged<uint, void> _enable;
    private readonly delegate* unmanaged<uint, void> _disable;
    private bool? _current;

    public Multisampling()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var handle)
            && NativeLibrary.TryGetExport(handle, "glEnable", out var enable)
            && NativeLibrary.TryGetExport(handle, "glDisable", out var disable))
        {
            _enable = (delegate* unmanaged<uint, void>)enable;
            _disable = (delegate* unmanaged<uint, void>)disable;
        }
    }

    public void Set(bool on)
    {
        if (_current == on || _enable == null) return;
        if (on) _enable(GlMultisample);
        else _disable(GlMultisample);
        _current = on;
    }
}
