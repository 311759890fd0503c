using Reedwater.Engine.Physics;

namespace Reedwater.Game.Contract;

/// <summary>
/// The physics layers of the pond. Loose props and the creatures' senses are kept apart where the sense has no
/// use for the prop: a frog looks only for peas and a beaver only for sticks (neither sees anything else, not
/// even each other's bodies), the alligator only for the duck, and no sense looks for another. A pond strewn
/// with sticks and crowded with beavers then costs the creatures nothing for what they do not care about.
/// Bodies, mouths, bite reaches, nests and the duck stay on the default layer and meet everything; beavers'
/// bodies have a layer of their own only to pass each other by.
/// </summary>
public static class PhysicsLayers
{
    public const int Sticks = 8;
    public const int Peas = 9;

    /// <summary>The alligator's detection volume: it chases the duck and nothing else.</summary>
    public const int DuckSenses = 10;

    /// <summary>A frog's detection volume.</summary>
    public const int PeaSenses = 11;

    /// <summary>A beaver's detection volume.</summary>
    public const int StickSenses = 12;

    /// <summary>
    /// A beaver's body. Two beavers' bodies passing through each other mean nothing to either (a touch only
    /// matters with the duck, a stick or a lodge), and in a crowd around the lodges they would be most of the
    /// pond's pairs: they never meet. Everything else meets them as it meets the default layer.
    /// </summary>
    public const int BeaverBodies = 13;

    private static readonly int[] Senses = [DuckSenses, PeaSenses, StickSenses];

    public static void Install(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        physics.IgnoreLayerCollision(Sticks, DuckSenses);
        physics.IgnoreLayerCollision(Sticks, PeaSenses);
        physics.IgnoreLayerCollision(Peas, DuckSenses);
        physics.IgnoreLayerCollision(Peas, StickSenses);
        for (int layer = 0; layer <= PhysicsWorld.MaxLayer; layer++)
        {
            physics.IgnoreLayerCollision(StickSenses, layer, layer != Sticks);
            physics.IgnoreLayerCollision(PeaSenses, layer, layer != Peas);
        }

        physics.IgnoreLayerCollision(BeaverBodies, BeaverBodies);
        foreach (int a in Senses)
        {
            foreach (int b in Senses)
            {
                physics.IgnoreLayerCollision(a, b);
            }
        }
    }
}
