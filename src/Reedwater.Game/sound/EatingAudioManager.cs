namespace Sound;

/// <summary>The duck swallowing a frog.</summary>
public sealed class EatingAudioManager : AudioManager;
