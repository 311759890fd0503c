/*
 * Tests how rigid bodies take pushes, drag, frozen axes, poses set by code and deactivation. Each
 * test builds its own PhysicsRig, adds objects with a body and a collider, and then alternates
 * between changing them and calling Run, which advances the simulation by a number of fixed steps.
 * The expected numbers use a step of 0.02 seconds, so 50 steps make one second and a speed of 1
 * covers 0.02 per step. Changing the rig's step would invalidate the distances written out here.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using static Reedwater.Engine.Tests.Physics.PhysicsRig;

namespace Reedwater.Engine.Tests.Physics;

public class BodyTests
{
    // Columns: mode, mass, kinematic, push along x, expected change of velocity along x.
    [Theory]
    [InlineData(ForceMode.VelocityChange, 4f, false, 2f, 2f)]
    [InlineData(ForceMode.Impulse, 4f, false, 2f, 0.5f)]
    [InlineData(ForceMode.Impulse, 1f, false, 100f, 100f)]
    [InlineData(ForceMode.Impulse, 2f, false, 100f, 50f)]
    [InlineData(ForceMode.Force, 4f, false, 2f, 0.01f)]
    [InlineData(ForceMode.Acceleration, 4f, false, 2f, 0.04f)]
    [InlineData(ForceMode.Impulse, 1f, true, 100f, 0f)]
    public void Pushes_change_the_velocity_at_once_by_their_mode_and_the_mass(ForceMode mode, float mass, bool kinematic, float push, float expected)
    {
        var rig = new PhysicsRig();
        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        RigidBody body = Body(duck, kinematic, mass);
        Sphere(duck);
        body.Velocity = new Vector3(1f, 0f, 0f);
        // The kinematic row starts at rest, so its expected change of 0 also means that the body
        // stays where it is.
        if (kinematic)
        {
            body.Velocity = Vector3.Zero;
        }

        // One step is taken before the readings, so what follows measures the push alone.
        rig.Run();
        Vector3 before = body.Velocity;
        float x0 = duck.Transform.Position.X;

        // For a push of 2 on mass 4, Impulse gives 2 / 4 = 0.5, Force gives 2 / 4 × 0.02 = 0.01,
        // Acceleration leaves out the mass and gives 2 × 0.02 = 0.04, and VelocityChange gives the
        // full 2. The velocity is read before the next step, so the change must not wait for it.
        body.AddForce(new Vector3(push, 0f, 0f), mode);
        Assert.Equal(before.X + expected, body.Velocity.X, 5);

        // Without drag the step carries the body on at the new speed.
        rig.Run();
        Assert.Equal(before.X + expected, body.Velocity.X, 4);
        Assert.Equal(x0 + ((before.X + expected) * Step), duck.Transform.Position.X, 4);
    }

    [Fact]
    public void A_push_before_the_first_step_is_kept_and_drag_slows_the_body_by_its_rate_per_second()
    {
        var rig = new PhysicsRig();
        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        RigidBody body = Body(duck, mass: 2f);
        body.Drag = 2f;
        Sphere(duck);
        // No step has run yet, and the velocity must still show 20 / 2 = 10 at once.
        body.AddForce(new Vector3(20f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(10f, body.Velocity.X, 5);

        rig.Run(50);

        // Fifty steps are one second, so the speed falls to 10 × e^-2, about 1.353. Multiplying by
        // 1 - 2 × 0.02 at each step would give about 1.299 and fail, so the decay has to be
        // exponential.
        Assert.Equal(10f * MathF.Exp(-2f), body.Velocity.X, 3);
    }

    [Fact]
    public void Frozen_height_and_tilt_hold_a_floating_body_level_against_a_slanted_wall()
    {
        // The same push into a slanted block, once free and once held the way the duck is.
        (Vector3 Position, Vector3 Up, float VerticalSpeed) Run(RigidBodyConstraints constraints)
        {
            var rig = new PhysicsRig();
            SceneObject block = rig.Object("Block", new Vector3(3f, 0f, 0f));
            // Turned about all three axes, the block's face pushes back with a part that lifts and
            // tips, not just sideways.
            block.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0.6f);
            Box(block, new Vector3(1f, 4f, 4f));

            SceneObject duck = rig.Object("Duck", new Vector3(0f, 0.25f, 0f));
            RigidBody body = Body(duck);
            body.Constraints = constraints;
            CapsuleCollider capsule = duck.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1f;

            float verticalSpeed = 0f;
            for (int i = 0; i < 150; i++)
            {
                // Scaling by Step makes this a steady acceleration of 6 along x over the 3 seconds
                // of the run.
                body.AddForce(new Vector3(6f, 0f, 1f) * Step, ForceMode.VelocityChange);
                rig.Run();
                // The peak over the whole run is kept, since a brief hop could be over by the last
                // step.
                verticalSpeed = MathF.Max(verticalSpeed, MathF.Abs(body.Velocity.Y));
            }

            return (duck.Transform.Position, duck.Transform.Up, verticalSpeed);
        }

        var free = Run(RigidBodyConstraints.None);
        // The free run is the control: unless the wall disturbs an unconstrained body, the held
        // run would prove nothing.
        Assert.True(MathF.Abs(free.Position.Y - 0.25f) > 0.01f || Vector3.Dot(free.Up, Vector3.UnitY) < 0.999f, "the wall should lift or tip a free body");

        var held = Run(RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ);
        Assert.Equal(0.25f, held.Position.Y, 4);
        Assert.True(Vector3.Dot(held.Up, Vector3.UnitY) > 0.99999f, $"tilted: up {held.Up}");
        Assert.Equal(0f, held.VerticalSpeed);
        Assert.True(held.Position.X > 1f, "the body should have moved up to the wall");
        Assert.True(held.Position.X < 3f, "the body should not pass the wall");
    }

    [Fact]
    public void A_body_moved_or_turned_by_code_between_steps_goes_on_from_there()
    {
        var rig = new PhysicsRig();
        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        RigidBody body = Body(duck);
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        Sphere(duck);
        body.Velocity = new Vector3(1f, 0f, 0f);
        rig.Run(10);
        Assert.Equal(0.2f, duck.Transform.Position.X, 4);

        Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        duck.Transform.Position = new Vector3(0f, 0f, 5f);
        duck.Transform.Rotation = heading;
        rig.Run();

        // The body goes on from the new place: 0 + 1 × 0.02. Had the step used the old pose, x
        // would be 0.22.
        Assert.Equal(0.02f, duck.Transform.Position.X, 4);
        Assert.Equal(5f, duck.Transform.Position.Z, 4);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(heading, duck.Transform.Rotation)) > 0.99999f);
        Assert.Equal(1f, body.Velocity.X, 4);
    }

    // A creature walked and turned by code each frame, as a navigation agent does, and once sent far off: the
    // transform keeps exactly the pose code gave, the body is still when code stops, and it still meets a
    // trigger it walks into and pushes the duck it walks against.
    [Fact]
    public void A_kinematic_body_moved_by_code_keeps_exactly_the_code_s_pose_and_still_meets_and_pushes()
    {
        var rig = new PhysicsRig();
        SceneObject beaver = rig.Object("Beaver", new Vector3(-3f, 0f, 0f));
        RigidBody body = Body(beaver, kinematic: true);
        Sphere(beaver, 0.4f);
        Box(rig.Object("Door", new Vector3(0f, 0f, 0f)), Vector3.One, trigger: true);
        SceneObject duck = rig.Object("Duck", new Vector3(2f, 0f, 0f));
        Body(duck).Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionY;
        Sphere(duck, 0.4f);

        for (int i = 1; i <= 60; i++)
        {
            // Sixty steps of 0.08 carry the beaver from x = -3 to 1.8, right through the door
            // around 0 and into the duck that starts at 2.
            var pose = new Vector3(-3f + 0.08f * i, 0f, 0f);
            Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f * i);
            beaver.Transform.SetPositionAndRotation(pose, heading);
            // Read back before the step, so the exact comparison is with what the transform holds
            // and not with the quaternion passed in.
            Quaternion held = beaver.Transform.Rotation;
            rig.Run();
            Assert.Equal(pose, beaver.Transform.Position);
            Assert.Equal(held, beaver.Transform.Rotation);
        }

        Assert.Contains("Enter:Beaver", rig.Of("Door"));
        Assert.Contains("Exit:Beaver", rig.Of("Door"));
        Assert.True(duck.Transform.Position.X > 2.1f, $"the duck was not pushed: {duck.Transform.Position}");

        Vector3 stopped = beaver.Transform.Position;
        rig.Run(5);
        Assert.Equal(stopped, beaver.Transform.Position);
        // The velocity must be exactly zero once the pose stops changing, or the body would go on
        // pushing what it touches.
        Assert.Equal(Vector3.Zero, body.Velocity);

        beaver.Transform.Position = new Vector3(0f, 0f, 30f);
        rig.Run();
        Assert.Equal(new Vector3(0f, 0f, 30f), beaver.Transform.Position);
    }

    [Fact]
    public void A_body_on_a_deactivated_object_keeps_its_place_and_velocity_until_it_comes_back()
    {
        var rig = new PhysicsRig();
        SceneObject duck = rig.Object("Duck", Vector3.Zero);
        RigidBody body = Body(duck);
        Sphere(duck);
        body.Velocity = new Vector3(1f, 0f, 0f);
        rig.Run(5);

        duck.SetActive(false);
        rig.Run(20);
        // Five active steps give 0.1 and the twenty inactive ones add nothing. Five more after the
        // return make 0.2; had the pause counted, it would be 0.6.
        Assert.Equal(0.1f, duck.Transform.Position.X, 4);
        Assert.Equal(1f, body.Velocity.X, 4);

        duck.SetActive(true);
        rig.Run(5);
        Assert.Equal(0.2f, duck.Transform.Position.X, 4);
    }
}
