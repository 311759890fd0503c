/*
 * Checks that layers decide which colliders meet, by stepping a real engine through PhysicsRig.
 * Both tests place objects that overlap in space at some point, run physics steps, and read the
 * log of "receiver:Phase:other" lines that the rig's objects write. The first sets an ignored pair
 * before anything is placed; the second changes the ignored pairs and an object's layer during an
 * overlap and expects the following steps to show it.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using static Reedwater.Engine.Tests.Physics.PhysicsRig;

namespace Reedwater.Engine.Tests.Physics;

public class LayerTests
{
    private const int Props = 8;
    private const int Senses = 9;

    // A kinematic creature with a trigger sense glides through a fixed trigger and a fixed solid ball standing
    // side by side; the layers of the sense and of the props decide what it meets.
    // Columns: sense layer, prop layer, ignored pair (or -1 for none), whether they meet.
    [Theory]
    [InlineData(0, 0, -1, true)]
    [InlineData(Senses, Props, -1, true)]
    [InlineData(Senses, Props, Props, false)]
    [InlineData(Senses, Senses, Senses, false)]
    [InlineData(Senses, 0, Props, true)]
    public void Ignored_layers_never_meet_and_others_do(int senseLayer, int propLayer, int ignoredWithSenses, bool meet)
    {
        var rig = new PhysicsRig();
        if (ignoredWithSenses >= 0)
        {
            rig.Engine.Physics.IgnoreLayerCollision(Senses, ignoredWithSenses);
        }

        SceneObject stick = rig.Object("Stick", new Vector3(0f, 0f, 0f));
        stick.Layer = propLayer;
        Box(stick, Vector3.One, trigger: true);
        SceneObject pebble = rig.Object("Pebble", new Vector3(0f, 0f, 1.5f));
        pebble.Layer = propLayer;
        Sphere(pebble, 0.3f);

        SceneObject beaver = rig.Object("Beaver", new Vector3(-4f, 0f, 0.75f));
        beaver.Layer = senseLayer;
        Body(beaver, kinematic: true);
        Sphere(beaver, 1f, trigger: true);
        // Speed 5 at 0.02 a step is 0.1 a step, so 100 steps carry the beaver from x = -4 to 6,
        // clear of both props again. At z = 0.75 its radius of 1 reaches the stick's face at z =
        // 0.5 and the pebble's edge at z = 1.2.
        beaver.AddComponent<Mover>().Velocity = new Vector3(5f, 0f, 0f);
        rig.Run(100);

        Assert.Equal(meet, rig.Of("Stick").Contains("Enter:Beaver"));
        Assert.Equal(meet, rig.Of("Pebble").Contains("Enter:Beaver"));
        Assert.Equal(meet ? 2 : 0, rig.Of("Beaver").Count(e => e.StartsWith("Exit:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Ignoring_a_pair_of_layers_mid_overlap_ends_it_with_a_leave_and_a_new_layer_pairs_the_object_afresh()
    {
        var rig = new PhysicsRig();
        SceneObject stick = rig.Object("Stick", Vector3.Zero);
        stick.Layer = Props;
        Box(stick, Vector3.One, trigger: true);
        SceneObject duck = rig.Object("Duck", new Vector3(0.2f, 0f, 0f));
        Body(duck);
        Sphere(duck, 0.3f);
        rig.Run(2);
        Assert.Equal(["Enter:Duck", "Stay:Duck", "Stay:Duck"], rig.Of("Stick"));

        // The duck's layer was never set, and it counts as layer 0. Of the two steps that follow,
        // the first brings the leave and the second adds nothing.
        rig.Engine.Physics.IgnoreLayerCollision(0, Props);
        rig.Run(2);
        Assert.Equal(["Enter:Duck", "Stay:Duck", "Stay:Duck", "Exit:Duck"], rig.Of("Stick"));

        // Moved to a layer the duck's still meets: in again.
        stick.Layer = Senses;
        rig.Run();
        Assert.Equal(["Enter:Duck", "Stay:Duck", "Stay:Duck", "Exit:Duck", "Enter:Duck", "Stay:Duck"], rig.Of("Stick"));

        // Asked in the opposite order to the one it was set in: an ignored pair has no direction.
        Assert.True(rig.Engine.Physics.GetIgnoreLayerCollision(Props, 0));
        Assert.False(rig.Engine.Physics.GetIgnoreLayerCollision(Senses, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => stick.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Engine.Physics.IgnoreLayerCollision(-1, 0));
    }
}
