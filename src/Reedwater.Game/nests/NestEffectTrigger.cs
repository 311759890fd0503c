/*
 * Plays the assigned particle burst when NestBuilding turns an unfinished nest into a finished
 * one.
 */
using Reedwater.Engine.Core;
using Reedwater.Engine.Particles;

namespace Nest;

/// <summary>Holds the nest's finished burst.</summary>
public sealed class NestEffectTrigger : Behaviour
{
    public ParticleEffect nestIsFinishedEffect = null!;

    public void NestFinishedEffect() => nestIsFinishedEffect.Play();
}
