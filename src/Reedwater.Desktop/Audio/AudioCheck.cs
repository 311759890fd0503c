using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;

namespace Reedwater.Desktop.Audio;

/// <summary>
/// Proves on this machine's audio device that sound really goes out: a tone played through the effects
/// group reaches the engine's mix and raylib's final mix, and with "sound_volume" at −80 dB both stay silent.
/// </summary>
public static unsafe class AudioCheck
{
    private const float Audible = 0.01f;

    // Written by raylib's audio thread: the largest magnitude of the device's final mix, as float bits.
    private static int s_finalPeakBits;

    /// <summary>
    /// Runs the check through the game's mixer (<paramref name="declareMixer"/> declares it), playing through
    /// <paramref name="groupName"/> and muting it by its exposed level <paramref name="volumeParameter"/>;
    /// writes what it finds to <paramref name="log"/> and returns true when both halves hold.
    /// </summary>
    public static bool Run(Log log, Action<AudioMixer> declareMixer, string groupName, string volumeParameter)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var engine = new GameEngine(new EngineOptions { Seed = 1, RethrowExceptions = true });
        engine.Log.AddSink(log.Write);
        declareMixer(engine.Audio.Mixer);
        AudioMixerGroup group = engine.Audio.Mixer.FindGroup(groupName) ?? throw new ArgumentException($"The mixer has no group '{groupName}'", nameof(groupName));
        using DesktopAudio? audio = DesktopAudio.Open(engine);
        if (audio is null)
        {
            log.Write("Audio check failed: no audio device opened");
            return false;
        }

        Raylib.AttachAudioMixedProcessor(&WatchFinalMix);
        try
        {
            AudioSource source = null!;
            engine.Scenes.Open("AudioCheck", e =>
            {
                source = new SceneObject(e, "Tone").AddComponent<AudioSource>();
                source.Output = group;
                source.Clip = Tone(0.6f);
            });

            (float mix, float final) = Listen(engine, audio, source);
            log.Write($"Audio check: effects at 0 dB: mix peak {mix:0.000}, device peak {final:0.000}");
            bool heard = mix >= Audible && final >= Audible;

            engine.Audio.Mixer.SetFloat(volumeParameter, AudioMixerGroup.SilenceDb);
            (mix, final) = Listen(engine, audio, source);
            log.Write($"Audio check: effects at -80 dB: mix peak {mix:0.000000}, device peak {final:0.000000}");
            bool silent = mix == 0f && final < 1e-6f;

            log.Write(heard && silent ? "Audio check passed" : $"Audio check failed: {(heard ? "the muted mix was not silent" : "the tone did not reach the mix")}");
            return heard && silent;
        }
        finally
        {
            Raylib.DetachAudioMixedProcessor(&WatchFinalMix);
            engine.Shutdown();
        }
    }

    /// <summary>Plays the tone to its end in real-time frames, then lets the queue run dry; returns both peaks.</summary>
    private static (float Mix, float Final) Listen(GameEngine engine, DesktopAudio audio, AudioSource source)
    {
        // What was queued before must leave the device first, so each half hears only itself.
        Settle(engine);
        audio.ResetPeak();
        Interlocked.Exchange(ref s_finalPeakBits, 0);

        source.Play();
        for (int frame = 0; frame < 120 && source.IsPlaying; frame++)
        {
            Frame(engine);
        }

        Settle(engine);
        return (audio.Peak, BitConverter.Int32BitsToSingle(Volatile.Read(ref s_finalPeakBits)));
    }

    private static void Settle(GameEngine engine)
    {
        for (int i = 0; i < 12; i++)
        {
            Frame(engine);
        }
    }

    private static void Frame(GameEngine engine)
    {
        engine.Frame(1f / 60f);
        Thread.Sleep(16);
    }

    private static AudioClip Tone(float seconds)
    {
        var samples = new float[(int)(seconds * DesktopAudio.Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / DesktopAudio.Rate);
        }

        return new AudioClip("check tone", samples, DesktopAudio.Rate);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void WatchFinalMix(void* buffer, uint frames)
    {
        // The device's mix is interleaved stereo.
        var mix = new ReadOnlySpan<float>(buffer, (int)frames * 2);
        float peak = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(mix[i]));
        }

        // Raise the shared peak only if nobody (the reset included) changed it meanwhile.
        int seen = Volatile.Read(ref s_finalPeakBits);
        while (peak > BitConverter.Int32BitsToSingle(seen))
        {
            int was = Interlocked.CompareExchange(ref s_finalPeakBits, BitConverter.SingleToInt32Bits(peak), seen);
            if (was == seen)
            {
                break;
            }

            seen = was;
        }
    }
}
