using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Menagerie.Engine.Desktop;

/// <summary>
/// Plays the mixer through the sound device. Raylib asks for samples from its audio thread through a stream
/// callback, so sound keeps flowing even when a frame takes long (scene builds). With no device the game runs
/// silent and says so once.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    const int Rate = 48000;
    const int OutChannels = 2;

    // Raylib's pan law leaves 11/16 of the level in each channel at the centre (measured: a quarter-scale tone came
    // back at 0.172); the stream volume gives that back, so the device plays the mix at the level it was mixed.
    const float CentrePanMakeUp = 16f / 11f;

    static RaylibAudioOutput? _active;
    static IAudioOutput? _current;
    static bool _toldSilent;

    AudioStream _stream;
    bool _open;
    int _failures;

    public AudioMixer Mixer { get; }
    public bool IsSilent => false;
    public int SampleRate => Rate;

    RaylibAudioOutput(AudioMixer mixer) { Mixer = mixer; }

    // The sound backends raylib's audio layer opens and closes again on its own. Closing one unmaps its code, but
    // a thread that used it still holds its thread-exit handlers, and that thread crashes when it ends later on
    // (seen as segfaults of pool threads after a start without a sound server). Holding one reference of our own
    // keeps them mapped for the life of the process.
    static readonly string[] AudioBackends = ["libpulse.so.0", "libpulse-simple.so.0", "libasound.so.2", "libjack.so.0"];
    static bool _backendsPinned;

    static void PinAudioBackends()
    {
        if (_backendsPinned) return;
        _backendsPinned = true;
        foreach (var name in AudioBackends) NativeLibrary.TryLoad(name, out _);
    }

    /// <summary>Opens the device and starts streaming the mix; falls back to a silent output when there is no device.</summary>
    public static IAudioOutput Start(AudioMixer mixer)
    {
        Stop();
        if (OperatingSystem.IsLinux()) PinAudioBackends();
        NativeOutput.RouteRaylibLog();
        NativeOutput.Capture(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            if (!_toldSilent) { _toldSilent = true; Log.Info("No audio device: the game runs silent."); }
            _current = new SilentAudioOutput(mixer);
            return _current;
        }
        var output = new RaylibAudioOutput(mixer);
        output._stream = Raylib.LoadAudioStream(Rate, 32, OutChannels);
        _active = output;
        Raylib.SetAudioStreamCallback(output._stream, &Fill);
        Raylib.SetAudioStreamVolume(output._stream, CentrePanMakeUp);
        Raylib.PlayAudioStream(output._stream);
        output._open = true;
        _current = output;
        return output;
    }

    /// <summary>Stops whatever output <see cref="Start"/> made and closes the device.</summary>
    public static void Stop()
    {
        var current = _current;
        _current = null;
        current?.Dispose();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * OutChannels);
        var output = _active;
        if (output == null) { span.Clear(); return; }
        try { output.Mixer.Mix(span, Rate, OutChannels); }
        catch (Exception e)
        {
            // An exception must not cross into the native audio thread; silence this buffer and report.
            span.Clear();
            if (Interlocked.Increment(ref output._failures) == 1) Log.Error($"Audio mixing failed: {e}");
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        _active = null;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
