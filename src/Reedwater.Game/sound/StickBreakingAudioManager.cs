namespace Sound;

/// <summary>A stick snapping; held by the duck's effect holder for the scene's own use.</summary>
public sealed class StickBreakingAudioManager : AudioManager;
