using System.Runtime.InteropServices;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// The system's OpenGL library, for the few functions raylib does not expose. Open it once the window
/// (and so the context) exists: on Windows the functions past OpenGL 1.1 come from the current context.
/// </summary>
internal sealed unsafe class GlLibrary
{
    private readonly nint _library;
    private readonly delegate* unmanaged<byte*, nint> _wglGetProcAddress;

    private GlLibrary(nint library)
    {
        _library = library;
        if (OperatingSystem.IsWindows() && NativeLibrary.TryGetExport(library, "wglGetProcAddress", out var w))
            _wglGetProcAddress = (delegate* unmanaged<byte*, nint>)w;
    }

    /// <summary>The library, or null on a machine without one.</summary>
    public static GlLibrary? Open()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out var library) ? new GlLibrary(library) : null;
    }

    /// <summary>The function's address, or 0 when the driver has none of that name.</summary>
    public nint Get(string name)
    {
        if (_wglGetProcAddress != null)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes)
            {
                nint p = _wglGetProcAddress(b);
                if (p != 0) return p;
            }
        }
        return NativeLibrary.TryGetExport(_library, name, out var e) ? e : 0;
    }
}
