namespace Tovlabrin.Desktop.Window;

/// <summary>
/// Cuts a rectangle out of what the window has drawn so far, scales it to a picture's size on the
/// graphics side and reads that back: a picture of the frame for the cost of a small read, with no
/// second render and no work per pixel on the frame's thread.
/// </summary>
internal sealed unsafe class FrameCut : IDisposable
{
    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlRenderbuffer = 0x8D41;
    private const uint GlRgba8 = 0x8058, GlColorAttachment0 = 0x8CE0, GlFramebufferComplete = 0x8CD5;
    private const uint GlColorBufferBit = 0x4000, GlLinear = 0x2601, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers, _deleteFramebuffers, _genRenderbuffers, _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, uint, int, int, void> _renderbufferStorage;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;

    private uint _framebuffer, _color;
    private int _width, _height;

    public FrameCut(GlLibrary? gl)
    {
        if (gl is null) return;
        nint genF = gl.Get("glGenFramebuffers"), delF = gl.Get("glDeleteFramebuffers"), genR = gl.Get("glGenRenderbuffers"), delR = gl.Get("glDeleteRenderbuffers");
        nint bindF = gl.Get("glBindFramebuffer"), bindR = gl.Get("glBindRenderbuffer"), storage = gl.Get("glRenderbufferStorage");
        nint attach = gl.Get("glFramebufferRenderbuffer"), check = gl.Get("glCheckFramebufferStatus"), blit = gl.Get("glBlitFramebuffer"), read = gl.Get("glReadPixels");
        if (genF == 0 || delF == 0 || genR == 0 || delR == 0 || bindF == 0 || bindR == 0 || storage == 0 || attach == 0 || check == 0 || blit == 0 || read == 0)
            return;
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)genF;
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)delF;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)genR;
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)delR;
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)bindF;
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)bindR;
        _renderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)storage;
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)attach;
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)check;
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
        _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)read;
        Available = true;
    }

    /// <summary>False when the driver lacks what the cut needs (or refused its target); pictures are then rendered on their own.</summary>
    public bool Available { get; private set; }

    /// <summary>
    /// The window's pixels from (<paramref name="x"/>, <paramref name="y"/>) (window coordinates, bottom
    /// row 0) of the given size, scaled to <paramref name="width"/> × <paramref name="height"/>, as RGBA
    /// rows from the top. Flush raylib's batch first, so everything drawn has reached the window.
    /// </summary>
    public byte[]? Read(int x, int y, int cutWidth, int cutHeight, int width, int height)
    {
        if (!Prepare(width, height)) return null;
        _bindFramebuffer(GlReadFramebuffer, 0);
        _bindFramebuffer(GlDrawFramebuffer, _framebuffer);
        // the destination's rows are given top to bottom, which turns the picture over on the way: the
        // window keeps its bottom row first, and so the rows read come top row first
        _blitFramebuffer(x, y, x + cutWidth, y + cutHeight, 0, height, width, 0, GlColorBufferBit, GlLinear);
        _bindFramebuffer(GlReadFramebuffer, _framebuffer);
        var rgba = new byte[width * height * 4];
        fixed (byte* p = rgba) _readPixels(0, 0, width, height, GlRgba, GlUnsignedByte, p);
        _bindFramebuffer(GlFramebuffer, 0);
        return rgba;
    }

    private bool Prepare(int width, int height)
    {
        if (!Available) return false;
        if (_framebuffer != 0 && width == _width && height == _height) return true;
        Release();
        uint f, c;
        _genFramebuffers(1, &f);
        _genRenderbuffers(1, &c);
        _framebuffer = f; _color = c;
        _width = width; _height = height;
        _bindRenderbuffer(GlRenderbuffer, c);
        _renderbufferStorage(GlRenderbuffer, GlRgba8, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        _bindFramebuffer(GlFramebuffer, f);
        _framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, c);
        bool complete = _checkFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        _bindFramebuffer(GlFramebuffer, 0);
        if (complete) return true;
        Release();
        Available = false;
        return false;
    }

    private void Release()
    {
        if (_framebuffer == 0) return;
        uint f = _framebuffer, c = _color;
        _deleteFramebuffers(1, &f);
        _deleteRenderbuffers(1, &c);
        _framebuffer = _color = 0;
    }

    public void Dispose() => Release();
}
