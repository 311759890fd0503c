using System.Globalization;
using Controllers;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Scenes;
using Reedwater.Game.Contract;
using Reedwater.Game.Procedural.Sounds;
using Sound;
using UI;
using Xunit.Abstractions;

namespace Reedwater.Game.Tests.Sound;

/// <summary>
/// A player's session heard through the game's own mixer, frame by frame as a device takes it: a level
/// restarted, left for the start menu and entered again, each from the paused menu. At each switch, and
/// where the next scene's tune comes in, a click detector compares the largest step of the output's second
/// difference (what a cut or a jump of level leaves) just after the moment with the largest of the same
/// output in the 300 ms either side: a cut stands out, a fade does not. (The pause menu's switches and a
/// replaced quack are weighed more finely in the mix measurements.)
/// </summary>
[Collection(SharedStoreCollection.Name)]
public sealed class ClickTests(ITestOutputHelper output)
{
    private const int Rate = AudioSystem.LogicalSampleRate;

    /// <summary>How far a step may stand over the sound around it: the cuts this was made for stood ×2.3 to ×4.4.</summary>
    private const double MostStep = 1.2d;

    private static readonly int Window = Rate / 20;
    private static readonly int Around = (int)(0.3d * Rate);

    [Fact]
    public void No_scene_change_clicks_the_old_music_is_heard_to_fade_and_the_next_tune_comes_in_softly()
    {
        using var game = new GameHarness();
        var device = new CapturedOutput(Rate);
        game.Engine.Audio.Output = device;

        // The tunes are made before they are needed, so that every frame here has its music whole.
        foreach (AudioClip track in SoundBank.Of(game.Engine).MusicTracks)
        {
            _ = track.Samples;
        }

        var moments = new List<(string What, int At)>();
        var fades = new List<(string What, double Before, double Soon, double Later)>();

        game.Engine.Scenes.LoadScene(1);
        game.Step();
        moments.Add(("the first tune comes in", TuneComesIn(game, device, "the first scene")));
        UntilMusicSounds(game);
        // Restart, leave for the start menu and go back in, each from the paused menu with effects still sounding.
        ChangeScene(game, device, "restart", () => game.Engine.FindObjectOfType<MainMenu>()!.Restart(), moments, fades, effects: true);
        ChangeScene(game, device, "level to start menu", () => game.Engine.FindObjectOfType<MainMenu>()!.ReturnToStartMenuScene(), moments, fades, effects: true);
        ChangeScene(game, device, "start menu to level", () => game.Engine.FindObjectOfType<LoadingScene>()!.LoadNewSceneInt(1), moments, fades, effects: false);

        float[] heard = device.Samples.ToArray();
        var rows = moments.Select(m => (m.What, Ratio: StepRatio(heard, m.At))).ToList();
        output.WriteLine("| moment | largest step against the sound around it |");
        output.WriteLine("|---|---|");
        foreach ((string what, double ratio) in rows)
        {
            output.WriteLine($"| {what} | ×{F(ratio)} |");
        }

        output.WriteLine("| scene change | music 100 ms before (dB RMS) | 100 to 200 ms after | 400 to 500 ms after |");
        foreach ((string what, double before, double soon, double later) in fades)
        {
            output.WriteLine($"| {what} | {F(before)} | {F(soon)} | {F(later)} |");
        }

        Assert.All(rows, r => Assert.True(r.Ratio <= MostStep, $"{r.What}: a step ×{F(r.Ratio)} the sound's own"));

        // The fade is heard: the old tune goes on just after the switch, clearly lower within half a second.
        Assert.All(fades, f =>
        {
            Assert.True(f.Soon > f.Before - 6d, $"{f.What}: the music drops from {F(f.Before)} to {F(f.Soon)} dB at once");
            Assert.True(f.Later < f.Before - 6d, $"{f.What}: the music is still at {F(f.Later)} dB half a second on");
        });
    }

    // Where in the output the active scene's music starts: the frame in which its playhead first moves.
    private static int TuneComesIn(GameHarness game, CapturedOutput device, string what)
    {
        AudioSource music = game.Find(SoundSetup.MusicName).GetComponent<AudioSource>()!;
        for (int frame = 0; frame < 400; frame++)
        {
            int before = device.Samples.Count;
            game.Step();
            if (music.Time > 0f)
            {
                return before;
            }
        }

        throw new Xunit.Sdk.XunitException($"{what}: the music never starts");
    }

    // Where the music of the active scene is past its rise and sounding.
    private static void UntilMusicSounds(GameHarness game)
    {
        AudioSource music = game.Find(SoundSetup.MusicName).GetComponent<AudioSource>()!;
        Assert.True(game.RunUntil(() => music.Time > MusicManager.FirstTuneFadeInSeconds + 0.5f, 600));
    }

    private static void EffectsSounding(GameHarness game)
    {
        if (game.Engine.Find(SoundSetup.QuackSoundName) is not { } quack)
        {
            return;
        }

        quack.GetComponent<QuackAudioManager>()!.PlayRandomSound();
        game.Find(ObjectNames.DuckNests).Transform.GetChild(0).SceneObject.GetComponent<AudioSource>()!.Play();
        game.Step(5);
    }

    // What the device holds before the frame in which the action is taken: that frame's sound is the first that hears it.
    private static int Mark(GameHarness game, CapturedOutput device, Action act)
    {
        int at = device.Samples.Count;
        act();
        game.Step(30);
        return at;
    }

    private static void ChangeScene(GameHarness game, CapturedOutput device, string what, Action leave, List<(string, int)> moments, List<(string, double, double, double)> fades, bool effects)
    {
        int musicAlone = device.Samples.Count;
        if (effects)
        {
            EffectsSounding(game);
        }
        else
        {
            game.Step(5);
        }

        Scene from = game.Engine.Scenes.ActiveScene;
        leave();
        Assert.True(game.RunUntil(() => game.Engine.Scenes.ActiveScene != from, 60));

        // The old scene went at the end of that frame; what is left of it is heard from the next.
        int at = device.Samples.Count;
        moments.Add(($"{what}: the switch", at));
        moments.Add(($"{what}: the next tune comes in", TuneComesIn(game, device, what)));
        UntilMusicSounds(game);

        float[] heard = device.Samples.ToArray();
        fades.Add((what, Rms(heard, musicAlone - Rate / 10, Rate / 10), Rms(heard, at + Rate / 10, Rate / 10), Rms(heard, at + 4 * Rate / 10, Rate / 10)));
    }

    /// <summary>
    /// The largest second difference in the 50 ms from <paramref name="at"/> against the signal's own: the
    /// largest over the 300 ms before and the 300 ms after (the livelier of the two, so a switch to silence or
    /// from it is weighed against the sound that is there).
    /// </summary>
    private static double StepRatio(float[] s, int at)
    {
        double moment = LargestStep(s, at, at + Window);
        double own = Math.Max(LargestStep(s, at - Around, at), LargestStep(s, at + Window, at + Window + Around));
        return own > 0d ? moment / own : moment > 0d ? double.PositiveInfinity : 0d;
    }

    private static double LargestStep(float[] s, int from, int to)
    {
        double largest = 0d;
        for (int i = Math.Max(2, from); i < Math.Min(s.Length, to); i++)
        {
            largest = Math.Max(largest, Math.Abs(s[i] - 2f * s[i - 1] + s[i - 2]));
        }

        return largest;
    }

    private static double Rms(float[] s, int from, int count)
    {
        double sum = 0d;
        for (int i = from; i < from + count; i++)
        {
            sum += s[i] * (double)s[i];
        }

        return 10d * Math.Log10(Math.Max(1e-12d, sum / count));
    }

    private static string F(double value) => value.ToString("0.0#", CultureInfo.InvariantCulture);
}

/// <summary>A device that keeps everything written to it.</summary>
internal sealed class CapturedOutput(int sampleRate) : IAudioOutput
{
    public int SampleRate { get; } = sampleRate;

    public List<float> Samples { get; } = new();

    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (float s in samples)
        {
            Samples.Add(s);
        }
    }
}
