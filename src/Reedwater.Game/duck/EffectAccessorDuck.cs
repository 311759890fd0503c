using Reedwater.Engine.Core;
using Reedwater.Engine.Particles;
using Sound;

namespace Controllers;

/// <summary>The duck's effects and sound players in one place, on its "Effects" child, for the dash, the quack and the frog to reach.</summary>
public sealed class EffectAccessorDuck : Behaviour
{
    public ParticleEffect dashEffect = null!;

    public ParticleEffect quackEffect = null!;

    public StickBreakingAudioManager stickAudioManager = null!;

    public EatingAudioManager eatingAudioManager = null!;
}
