using Controllers;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Game.Animation;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using Reedwater.Game.Procedural.Sounds;

namespace Sound;

/// <summary>How the scenes set up their sound: the music object with its playlist, and the duck's sound players and effects.</summary>
public static class SoundSetup
{
    public const string MusicName = "Music";
    public const string DashSoundName = "DashSound";
    public const string QuackSoundName = "QuackSound";
    public const string EatingSoundName = "EatingSound";
    public const string StickSoundName = "StickSound";

    /// <summary>Pause between tracks, and the longest wait before the first.</summary>
    public const float MusicPause = 3f;

    public const float MusicVolume = 0.7f;

    /// <summary>A quack's pitch wanders this far either side of its own, and its level up to this many dB below.</summary>
    public const float QuackPitchVariation = 0.06f;

    public const float QuackLevelVariation = 1.5f;

    /// <summary>The level's music and the duck's sound players under its "Effects" child, held by its <see cref="EffectAccessorDuck"/>; returns the players for the scene to hand on.</summary>
    public static DuckSounds AddToLevel(GameEngine engine, SceneObject duck)
    {
        AddMusic(engine);
        SoundBank bank = SoundBank.Of(engine);
        AudioMixer mixer = GameMixer.Of(engine);
        Transform effectsChild = duck.Transform.Find(ObjectNames.Effects) ?? duck.AddChild(ObjectNames.Effects).Transform;
        SceneObject effects = effectsChild.SceneObject;

        // The clips carry their own balance (see SoundBank), so every player plays at full level.
        DashAudioManager dash = AddPlayer<DashAudioManager>(effects, DashSoundName, mixer, bank.DashWhooshes);
        QuackAudioManager quack = AddPlayer<QuackAudioManager>(effects, QuackSoundName, mixer, bank.Quacks);
        quack.pitchVariation = QuackPitchVariation;
        quack.levelVariation = QuackLevelVariation;
        quack.neverRepeat = true;
        EatingAudioManager eating = AddPlayer<EatingAudioManager>(effects, EatingSoundName, mixer, bank.Gulps);
        StickBreakingAudioManager stick = AddPlayer<StickBreakingAudioManager>(effects, StickSoundName, mixer, [bank.StickSnap]);

        EffectAccessorDuck holder = effects.AddComponent<EffectAccessorDuck>();
        holder.dashEffect = Effects.AddDash(duck);
        holder.quackEffect = Effects.AddQuack(duck);
        holder.stickAudioManager = stick;
        holder.eatingAudioManager = eating;
        return new DuckSounds(holder, dash, quack, eating, stick);
    }

    /// <summary>The start menu plays the same playlist.</summary>
    public static void AddToStartMenu(GameEngine engine) => AddMusic(engine);

    private static void AddMusic(GameEngine engine)
    {
        var music = new SceneObject(engine, MusicName);
        AudioSource source = music.AddComponent<AudioSource>();
        source.Output = engine.Audio.Mixer.Music;
        source.Volume = MusicVolume;
        source.Loop = false;
        MusicManager manager = music.AddComponent<MusicManager>();
        manager.soundClips.AddRange(SoundBank.Of(engine).MusicTracks);
        manager.waitForSeconds = MusicPause;
        music.AddComponent<MusicLooper>();
    }

    private static T AddPlayer<T>(SceneObject effects, string name, AudioMixer mixer, IReadOnlyList<AudioClip> clips) where T : AudioManager, new()
    {
        SceneObject holder = effects.AddChild(name);
        AudioSource source = holder.AddComponent<AudioSource>();
        source.Output = mixer.Effects;
        T player = holder.AddComponent<T>();
        player.soundClips.AddRange(clips);
        return player;
    }
}

/// <summary>The duck's effect holder and sound players as a level sets them up.</summary>
public sealed record DuckSounds(EffectAccessorDuck Holder, DashAudioManager Dash, QuackAudioManager Quack, EatingAudioManager Eating, StickBreakingAudioManager StickBreaking);
