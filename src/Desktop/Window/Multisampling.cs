using Raylib_cs;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Desktop.Window;

/// <summary>
/// Draws a frame with 4× multisampling when its camera allows it, and without when it does not (the
/// game's low-quality setting, and scenes drawn on machines without a graphics card). The window itself
/// has a single sample per pixel: a window that asks for four pays for them in every frame, even with
/// multisampling switched off (under software rendering that doubles the cost of a frame). A frame that
/// wants them is drawn into a multisampled target of the window's size and resolved into the window.
/// </summary>
internal sealed unsafe class Multisampling : IDisposable
{
    public const int Samples = 4;

    private const uint GlMultisample = 0x809D;
    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlRenderbuffer = 0x8D41;
    private const uint GlRgba8 = 0x8058, GlDepth24Stencil8 = 0x88F0;
    private const uint GlColorAttachment0 = 0x8CE0, GlDepthStencilAttachment = 0x821A, GlFramebufferComplete = 0x8CD5;
    private const uint GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    private readonly delegate* unmanaged<uint, void> _enable;
    private readonly delegate* unmanaged<uint, void> _disable;
    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers, _deleteFramebuffers, _genRenderbuffers, _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private readonly bool _available;

    private uint _framebuffer, _color, _depth;
    private int _width, _height;
    private bool _failed, _drawingInto;

    /// <summary>Where a driver without multisampled targets is reported.</summary>
    public Log? Log { get; set; }

    public Multisampling(GlLibrary? gl)
    {
        if (gl is null) return;
        nint F(string name) => gl.Get(name);
        nint enable = F("glEnable"), disable = F("glDisable"), genF = F("glGenFramebuffers"), delF = F("glDeleteFramebuffers");
        nint genR = F("glGenRenderbuffers"), delR = F("glDeleteRenderbuffers"), bindF = F("glBindFramebuffer"), bindR = F("glBindRenderbuffer");
        nint storage = F("glRenderbufferStorageMultisample"), attach = F("glFramebufferRenderbuffer"), check = F("glCheckFramebufferStatus"), blit = F("glBlitFramebuffer");
        _enable = (delegate* unmanaged<uint, void>)enable;
        _disable = (delegate* unmanaged<uint, void>)disable;
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)genF;
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)delF;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)genR;
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)delR;
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)bindF;
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)bindR;
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)storage;
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)attach;
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)check;
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
        _available = enable != 0 && disable != 0 && genF != 0 && delF != 0 && genR != 0 && delR != 0 && bindF != 0 && bindR != 0
            && storage != 0 && attach != 0 && check != 0 && blit != 0;
    }

    /// <summary>Starts a frame of the window's render size: into the multisampled target when <paramref name="on"/>, else straight into the window.</summary>
    public void Begin(bool on, int width, int height)
    {
        _drawingInto = on && Prepare(width, height);
        if (!_drawingInto) return;
        _bindFramebuffer(GlFramebuffer, _framebuffer);
        _enable(GlMultisample);
    }

    /// <summary>Ends the frame: what was drawn into the multisampled target is resolved into the window.</summary>
    public void End()
    {
        if (!_drawingInto) return;
        _drawingInto = false;
        // raylib batches shapes and text; they must reach the target before it is resolved
        Rlgl.DrawRenderBatchActive();
        _disable(GlMultisample);
        _bindFramebuffer(GlReadFramebuffer, _framebuffer);
        _bindFramebuffer(GlDrawFramebuffer, 0);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit, GlNearest);
        _bindFramebuffer(GlFramebuffer, 0);
    }

    private bool Prepare(int width, int height)
    {
        if (!_available || _failed || width <= 0 || height <= 0) return false;
        if (_framebuffer != 0 && width == _width && height == _height) return true;
        Release();
        uint f, c, d;
        _genFramebuffers(1, &f);
        _genRenderbuffers(1, &c);
        _genRenderbuffers(1, &d);
        _framebuffer = f; _color = c; _depth = d;
        _width = width; _height = height;
        _bindRenderbuffer(GlRenderbuffer, c);
        _renderbufferStorageMultisample(GlRenderbuffer, Samples, GlRgba8, width, height);
        _bindRenderbuffer(GlRenderbuffer, d);
        _renderbufferStorageMultisample(GlRenderbuffer, Samples, GlDepth24Stencil8, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        _bindFramebuffer(GlFramebuffer, f);
        _framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, c);
        _framebufferRenderbuffer(GlFramebuffer, GlDepthStencilAttachment, GlRenderbuffer, d);
        bool complete = _checkFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        _bindFramebuffer(GlFramebuffer, 0);
        if (complete) return true;
        Release();
        _failed = true;
        Log?.Warning("raylib: the graphics driver offers no multisampled target; frames are drawn without multisampling.");
        return false;
    }

    private void Release()
    {
        if (_framebuffer == 0) return;
        uint f = _framebuffer, c = _color, d = _depth;
        _deleteFramebuffers(1, &f);
        _deleteRenderbuffers(1, &c);
        _deleteRenderbuffers(1, &d);
        _framebuffer = _color = _depth = 0;
    }

    public void Dispose() => Release();
}
