using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Desktop.Audio;

/// <summary>
/// Plays the runtime's mix through the sound card. Raylib's audio thread asks for samples through
/// a callback and the mix renders straight into its buffer, so sound keeps flowing while a frame
/// is slow and nothing needs feeding from the game loop. Without a device (no sound card, as on
/// a build machine) it says so once and the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IHostModule, IDisposable
{
    // The device callback is a bare function pointer with nowhere to carry state, so the mix it
    // pulls from lives here; one output plays at a time.
    private static volatile AudioEngine? s_engine;
    private static int s_channels;

    // the device's thread cannot write the game's log; the first failure waits here for the frame loop
    private static Exception? s_failure;
    private Runtime? _runtime;
    private bool _failureReported;

    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streamOpen;

    /// <summary>True while samples are going to a device.</summary>
    public bool IsPlaying => _streamOpen;

    public void Start(Runtime runtime)
    {
        if (_deviceOpen || _streamOpen) throw new InvalidOperationException("The audio output is already started.");
        if (s_engine is not null) throw new InvalidOperationException("Another audio output is already playing.");
        var engine = runtime.Service<AudioEngine>();
        _runtime = runtime;
        if (!SoundHardware.MayHaveOutput())
        {
            RunSilent();
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            // a device that failed to open has already been let go; closing it again only warns
            RunSilent();
            return;
        }
        _deviceOpen = true;
        // 32-bit samples are floats to raylib, the format the mix renders in
        _stream = Raylib.LoadAudioStream((uint)engine.SampleRate, 32, (uint)engine.Channels);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Stop();
            RunSilent();
            return;
        }
        s_channels = engine.Channels;
        s_engine = engine;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _streamOpen = true;
    }

    public void Stop()
    {
        if (_streamOpen)
        {
            // unloading waits for a callback in progress, so the mix is not pulled after this
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamOpen = false;
        }
        s_engine = null;
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    /// <summary>The audio thread pulls samples itself; the frame loop only says, once, that mixing failed.</summary>
    public void Update()
    {
        if (_failureReported || s_failure is not { } failure || _runtime is null) return;
        _failureReported = true;
        _runtime.Log.Error($"The sound mix failed and plays silence where it fails ({failure.GetType().Name}: {failure.Message}); this is said once.");
    }

    public void Dispose() => Stop();

    private static void RunSilent() => Console.WriteLine("Audio: no output device, running silent.");

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, (int)frames * s_channels);
        try
        {
            if (s_engine is { } engine) engine.Render(samples);
            else samples.Clear();
        }
        catch (Exception e)
        {
            // an exception must not reach the device's thread; a moment of silence is the lesser harm
            samples.Clear();
            Interlocked.CompareExchange(ref s_failure, e, null);
        }
    }
}
