namespace Sound;

/// <summary>The dash's whoosh.</summary>
public sealed class DashAudioManager : AudioManager;
