using BenchmarkDotNet.Attributes;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Game.Procedural.Sounds;
using Sound;

namespace Reedwater.Bench;

/// <summary>
/// The cost of mixing one 60 Hz frame of level 1's sound (735 samples at 44.1 kHz) and what it allocates.
/// "Silent" (nothing playing: the buffer cleared and the master's limiter run) is the floor; "Music" is the
/// tune alone; "Busy" is the tune with every effect started again every eighth frame, so clips are replaced
/// and fade under the new ones and the limiter works on the overlaps.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class MixBenchmarks
{
    private const int Rate = 44100;

    private readonly float[] _frame = new float[Rate / 60];
    private BenchWorld _world = null!;
    private AudioMixer _mixer = null!;
    private AudioManager[] _players = [];
    private AudioSource _nest = null!;
    private int _count;

    [Params("Silent", "Music", "Busy")]
    public string Mix { get; set; } = "Busy";

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld("mix", 1f / 60f);
        GameEngine engine = _world.Engine;
        _world.EnterLevel1(() => _world.Host.StepOne());
        _mixer = engine.Audio.Mixer;
        foreach (AudioSource source in engine.Audio.Sources)
        {
            source.Stop();
        }

        _players =
        [
            engine.Find(SoundSetup.QuackSoundName)!.GetComponent<QuackAudioManager>()!,
            engine.Find(SoundSetup.DashSoundName)!.GetComponent<DashAudioManager>()!,
            engine.Find(SoundSetup.EatingSoundName)!.GetComponent<EatingAudioManager>()!,
            engine.Find(SoundSetup.StickSoundName)!.GetComponent<StickBreakingAudioManager>()!,
        ];
        _nest = engine.Find("DuckNests")!.Transform.GetChild(0).SceneObject.GetComponent<AudioSource>()!;
        if (Mix != "Silent")
        {
            AudioSource music = engine.Find(SoundSetup.MusicName)!.GetComponent<AudioSource>()!;
            music.Clip = SoundBank.Of(engine).MusicTracks[1];
            music.Loop = true;
            music.Play();
        }

        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Close();

    [Benchmark(Description = "mix one frame")]
    public void Frame()
    {
        if (Mix == "Busy" && _count++ % 8 == 0)
        {
            foreach (AudioManager player in _players)
            {
                player.PlayRandomSound();
            }

            _nest.Play();
        }

        _mixer.Render(_frame, Rate);
    }
}
