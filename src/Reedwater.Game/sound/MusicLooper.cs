using Reedwater.Engine.Core;

namespace Sound;

/// <summary>Marks the music's object; it does no work of its own.</summary>
public sealed class MusicLooper : Behaviour;
