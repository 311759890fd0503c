using Reedwater.Engine.Maths;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;

namespace Sound;

/// <summary>
/// Moves a mixer level smoothly to a target over a given time, along a straight line in linear volume. The
/// fade works on the mixer's fade stage of the level, so the level the player set (and a mute) stays as it
/// is, and a new scene plays at that level again once the fade stage is cleared.
/// </summary>
public sealed class FadeMusic : Behaviour
{
    /// <summary>
    /// The fade as a routine for the caller to start on one of its behaviours; it advances in real
    /// time read from <paramref name="time"/>, so a fade started from a paused game is heard as one started
    /// in play (the mixer glides each frame's step, so it never clicks). <paramref name="targetVolume"/>
    /// is linear, 0..1; 0 ends at silence (−80 dB). A duration of 0 or less changes nothing.
    /// </summary>
    public static async Routine StartFade(Time time, AudioMixer audioMixer, string exposedParam, float duration, float targetVolume)
    {
        float elapsed = 0f;
        audioMixer.GetFadeFloat(exposedParam, out float startDb);
        float start = DetMath.Pow(10f, startDb / 20f);
        float target = Math.Clamp(targetVolume, 0.0001f, 1f);
        while (elapsed < duration)
        {
            elapsed += time.UnscaledDeltaTime;
            float part = elapsed / duration;

            // The last step lands on the target exactly, not a rounding away from it.
            float v = part >= 1f ? target : start + (target - start) * part;
            // 0.0001 and below is silence exactly, as the mixer counts it.
            audioMixer.SetFadeFloat(exposedParam, AudioMixer.GainToDb(v));
            await Wait.NextFrame;
        }
    }
}
