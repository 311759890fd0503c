/*
 * Prints the course of a ball pushed against a wall, for reading in the test output; it asserts
 * nothing.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using static Reedwater.Engine.Tests.Physics.PhysicsRig;
namespace Reedwater.Engine.Tests.Physics;
public class ScratchDebug(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        var rig = new PhysicsRig();
        Box(rig.Object("Wall", new Vector3(2.5f, 0f, 0f)), new Vector3(1f, 2f, 6f));
        SceneObject ball = rig.Object("Ball", Vector3.Zero);
        RigidBody body = Body(ball);
        Sphere(ball, 0.5f);
        for (int i = 0; i < 150; i++)
        {
            // The wall's face is at x = 2, so the ball's centre meets it at 1.5. The ball is
            // pushed in until step 99, stopped, drawn back during steps 101 to 110, stopped, left
            // alone, and pushed in again from step 117.
            if (i < 100) body.AddForce(new Vector3(0.2f, 0, 0), ForceMode.VelocityChange);
            else if (i == 100) body.Velocity = Vector3.Zero;
            else if (i < 111) body.AddForce(new Vector3(-0.1f, 0, 0), ForceMode.VelocityChange);
            else if (i == 111) body.Velocity = Vector3.Zero;
            else if (i > 116) body.AddForce(new Vector3(0.2f, 0, 0), ForceMode.VelocityChange);
            rig.Run();
            if (i > 95) output.WriteLine($"{i} x={ball.Transform.Position.X:F4} v={body.Velocity.X:F3} contacts={body.State!.Body!.Contacts.Count} {string.Join(",", rig.Events)}");
        }
    }
}
