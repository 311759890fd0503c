/*
 * Checks how a camera with PlayerFollow trails its target. The level opens with the camera 6 up
 * and 7 behind a target at the origin, the target then jumps sideways, and the camera is compared
 * with target plus starting offset after one physics step and after many. Its rotation is captured
 * before the jump and must come out equal.
 */
using System.Numerics;
using Controllers;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Rendering;

namespace Reedwater.Game.Tests.Duck;

[Collection(SharedStoreCollection.Name)]
public class PlayerFollowTests
{
    [Fact]
    public void The_camera_eases_halfway_each_physics_step_toward_its_first_offset_and_never_turns()
    {
        using var game = new GameHarness();
        SceneObject target = null!, camera = null!;
        var offset = new Vector3(0f, 6f, -7f);
        game.Open(1, e =>
        {
            target = new SceneObject(e, "Target");
            camera = new SceneObject(e, "Camera");
            camera.Transform.Position = offset;
            camera.Transform.LookAt(Vector3.Zero);
            camera.AddComponent<PlayerFollow>().PlayerTransform = target.Transform;
        });

        // Frames of 0.01 s: every other frame has a physics step, and only those move the camera.
        game.FrameTime = 0.01f;
        game.Step();
        Quaternion look = camera.Transform.Rotation;

        target.Transform.Position = new Vector3(4f, 0f, 2f);
        Vector3 goal = target.Transform.Position + offset;
        Vector3 before = camera.Transform.Position;
        game.Step(2);

        // One step: half the angle between the two position vectors and half their length difference.
        Vector3 after = camera.Transform.Position;
        Assert.Equal(MathX.Angle(before, goal) / 2f, MathX.Angle(before, after), 2);
        // Before is (0, 6, -7), length about 9.22, and the goal is (4, 6, -5), length about 8.77,
        // so one step should land near 9.00.
        Assert.Equal((before.Length() + goal.Length()) / 2f, after.Length(), 3);

        game.Step(60);
        CharacterControlTests.AssertClose(goal, camera.Transform.Position, 1e-3f);
        Assert.Equal(look, camera.Transform.Rotation);
    }
}
