using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;

namespace Reedwater.Desktop.Audio;

/// <summary>
/// raylib's audio device as the engine's output. The engine's mixer is the only thing that mixes: each frame
/// its samples are queued here, and raylib's audio thread pulls them through one mono float stream. Where no
/// device opens, the game runs on silently (the engine keeps the same playing state without an output).
/// </summary>
public sealed unsafe class DesktopAudio : IAudioOutput, IDisposable
{
    public const int Rate = 44100;

    /// <summary>What is queued before playback starts: about 46 ms, more than a slow frame.</summary>
    public const int PrimeSamples = 2048;

    // raylib's stream callback is a plain function, so it finds the queue here; there is one audio device per process.
    private static volatile SampleQueue? s_queue;

    private readonly SampleQueue _queue;
    private GameEngine? _engine;
    private AudioStream _stream;
    private bool _disposed;

    private DesktopAudio(AudioStream stream, SampleQueue queue)
    {
        _stream = stream;
        _queue = queue;
    }

    public int SampleRate => Rate;

    /// <summary>Largest sample magnitude written since the last <see cref="ResetPeak"/>.</summary>
    public float Peak { get; private set; }

    /// <summary>Samples the engine has written since the device opened.</summary>
    public long SamplesWritten { get; private set; }

    /// <summary>Samples waiting for the audio thread.</summary>
    public int Queued => _queue.Queued;

    /// <summary>Opens the device and makes it the engine's output; null (after one log line) when there is no device.</summary>
    public static DesktopAudio? Open(GameEngine engine) => Attach(engine, OpenDevice());

    /// <summary>
    /// Opens the device and starts its stream, silent until samples come, for no engine yet (null when there is no
    /// device). It needs no window, so the desktop does it on another thread while its window opens.
    /// </summary>
    public static DesktopAudio? OpenDevice()
    {
        if (s_queue is not null)
        {
            throw new InvalidOperationException("The audio device is already open");
        }

        // A machine without sound answers with dozens of library error lines; the game says it once instead.
        QuietStart.WhileOpening(() =>
        {
            Raylib.InitAudioDevice();
            return true;
        });
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        var queue = new SampleQueue(capacity: 16384, prime: PrimeSamples, maxQueued: 3 * PrimeSamples);
        AudioStream stream = Raylib.LoadAudioStream(Rate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }

        s_queue = queue;
        Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib.PlayAudioStream(stream);
        return new DesktopAudio(stream, queue);
    }

    /// <summary>Makes an opened device the engine's output; with none, says once that sound is off and returns null.</summary>
    public static DesktopAudio? Attach(GameEngine engine, DesktopAudio? audio)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (audio is null)
        {
            engine.Log.Write("Audio device unavailable: sound is off");
            return null;
        }

        audio._engine = engine;
        engine.Audio.Output = audio;
        return audio;
    }

    /// <summary>Largest sample magnitude written since the device opened.</summary>
    public float LoudestPeak { get; private set; }

    public void Write(ReadOnlySpan<float> samples)
    {
        float peak = Peak;
        for (int i = 0; i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
        }

        Peak = peak;
        LoudestPeak = Math.Max(LoudestPeak, peak);
        SamplesWritten += samples.Length;
        _queue.Write(samples);
    }

    public void ResetPeak() => Peak = 0f;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_engine is not null && ReferenceEquals(_engine.Audio.Output, this))
        {
            _engine.Audio.Output = null;
        }

        s_queue = null;
        _engine?.Log.Write($"Audio device closed after {SamplesWritten / (double)Rate:0.0} s of sound, loudest {LoudestPeak:0.00}, {_queue.Underruns} underruns");
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        if (s_queue is { } queue)
        {
            queue.Read(output);
        }
        else
        {
            output.Clear();
        }
    }
}
