using Reedwater.Engine.Core;

namespace Nest;

/// <summary>
/// A glowing ring on the rock where a nest is to stand, there until the nest is finished, so "this rock" is
/// plain from anywhere on the pond even while the arrow points elsewhere.
/// </summary>
public sealed class NestSpotMarker : Behaviour
{
    public const string MarkerName = "NestSpotRing";

    public NestBuilding nest = null!;

    public SceneObject ring = null!;

    protected override void Update()
    {
        bool wanted = nest.nestDataToSave is not { nestIsFinished: true };
        if (ring.ActiveSelf != wanted)
        {
            ring.SetActive(wanted);
        }
    }
}
