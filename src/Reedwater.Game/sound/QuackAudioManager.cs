namespace Sound;

/// <summary>The duck's quack.</summary>
public sealed class QuackAudioManager : AudioManager;
