/*
 * Counts the bodies left awake with and without a hundred still props, then brings a long-resting
 * prop and a second body together in four ways and reads the event that body hears first. Both
 * tests run StillSteps before they judge, so that the props have had time to fall asleep. In the
 * second test the meeting's name picks the setup, the cause of the contact and the expected event.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using static Reedwater.Engine.Tests.Physics.PhysicsRig;

namespace Reedwater.Engine.Tests.Physics;

/// <summary>Fixed scenery sleeps in the library; nothing that moves ever does, and sleeping changes nothing a behaviour sees.</summary>
public class SleepTests
{
    /// <summary>Long past the library's own second of stillness before a body sleeps.</summary>
    private const int StillSteps = 250;

    [Fact]
    public void Fixed_props_fall_asleep_while_still_and_parked_bodies_stay_awake()
    {
        // Each call builds its own rig, so two results can differ only through the number of
        // props.
        int Awake(int props)
        {
            var rig = new PhysicsRig();
            SceneObject still = rig.Object("Still", new Vector3(-20f, 0f, 0f));
            Body(still, kinematic: true);
            Sphere(still);
            SceneObject parked = rig.Object("Parked", new Vector3(20f, 0f, 0f));
            Body(parked);
            Sphere(parked);
            for (int i = 0; i < props; i++)
            {
                // Even props are triggers and odd ones solid, so both kinds must sleep; prop 37 is
                // solid and stands at (7, 0, 3).
                Box(rig.Object("Prop" + i, new Vector3(i % 10, 0f, i / 10), null), new Vector3(0.5f), trigger: i % 2 == 0);
            }

            rig.Run();
            parked.SetActive(false);
            rig.Run(StillSteps);
            return rig.Engine.Physics.AwakeBodies;
        }

        int bare = Awake(0);
        Assert.Equal(bare, Awake(100));

        // The still body and the parked one are among the awake.
        Assert.True(bare >= 2, $"{bare} bodies awake");
    }

    public static TheoryData<string> Meetings => new() { "pushed ball", "still mover", "parked body", "moved prop" };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void A_prop_asleep_for_seconds_still_meets_what_moves(string meeting)
    {
        var rig = new PhysicsRig();
        SceneObject prop = rig.Object("Prop", new Vector3(2f, 0f, 0f));
        // Only the pushed ball needs something solid to stop it; the other three cases expect a
        // trigger's Enter.
        Box(prop, new Vector3(1f), trigger: meeting != "pushed ball");
        SceneObject duck = rig.Object("Duck", meeting == "parked body" ? new Vector3(2f, 0f, 0f) : Vector3.Zero);
        RigidBody body = Body(duck, kinematic: meeting != "pushed ball");
        body.UseGravity = false;
        Sphere(duck, 0.25f);
        if (meeting == "parked body")
        {
            rig.Run();
            duck.SetActive(false);
            rig.Run();
            // The duck starts inside the prop, so events from before and during parking are
            // dropped; the check for silence below then covers the rest alone.
            rig.Events.Clear();
        }

        rig.Run(StillSteps);
        Assert.Empty(rig.Of("Duck"));

        switch (meeting)
        {
            case "pushed ball":
                body.Velocity = new Vector3(3f, 0f, 0f);
                break;
            case "still mover":
                duck.AddComponent(new Mover { Velocity = new Vector3(3f, 0f, 0f) });
                break;
            case "parked body":
                duck.SetActive(true);
                break;
            case "moved prop":
                prop.Transform.Position = Vector3.Zero;
                break;
        }

        rig.RunUntil(() => rig.Of("Duck").Count > 0, 100);
        Assert.Equal(meeting == "pushed ball" ? "Begin:Prop" : "Enter:Prop", rig.Of("Duck")[0]);
        if (meeting == "pushed ball")
        {
            // Stopped at the face, not through it.
            rig.Run(25);
            // The prop's near face is at 2 - 0.5 = 1.5, so a ball of radius 0.25 rests with its
            // middle near 1.25.
            Assert.InRange(duck.Transform.Position.X, 1f, 1.3f);
        }
    }
}
