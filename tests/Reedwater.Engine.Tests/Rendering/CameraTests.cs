using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Rendering;
using Reedwater.Engine.Tests.Core;

namespace Reedwater.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void A_point_ahead_lands_where_the_view_shows_it_and_one_behind_the_eye_nowhere()
    {
        var world = new World();
        Camera camera = null!;
        world.Open(e =>
        {
            var eye = new SceneObject(e, "Eye");
            eye.Transform.Position = new Vector3(0f, 2f, 0f);
            camera = eye.AddComponent(new Camera { FieldOfView = 90f });
        });
        var screen = new Vector2(1280f, 720f);

        // With a 90° view, a point as far up as ahead is at the top edge; right of the view's middle is right on screen.
        Assert.True(camera.WorldToScreen(new Vector3(0f, 2f, 5f), screen, out Vector2 middle));
        Assert.Equal(new Vector2(640f, 360f), middle);
        Assert.True(camera.WorldToScreen(new Vector3(0f, 7f, 5f), screen, out Vector2 top));
        Assert.Equal(0f, top.Y, 3);
        Assert.True(camera.WorldToScreen(new Vector3(1f, 1f, 5f), screen, out Vector2 lowRight));
        Assert.True(lowRight.X > 640f && lowRight.Y > 360f, $"{lowRight}");
        Assert.False(camera.WorldToScreen(new Vector3(0f, 2f, -5f), screen, out _));
    }
}
