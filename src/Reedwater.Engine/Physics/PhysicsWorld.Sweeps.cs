using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Physics;

/// <summary>
/// Sweep and tree warm-up. The library keeps a query for each moving shape it sweeps in a step, and a stack
/// of the free places in its tree of shapes, and grows both only when a step or a move first needs more: many
/// moving shapes arriving at once would grow them in play. A new world grows them at once, with a row of
/// throwaway balls swept through one step and taken out again, last first. The library
/// hands out free places in the tree last-freed first, so the tree gives the level's own shapes the same places,
/// in the same order, as an untouched one would; and the step is as long as the one it takes itself to size
/// the first boxes, so shapes added before the level's first step are boxed as they would be.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Moving shapes swept at once that need no new query; the tree's free stack gets twice as many.</summary>
    internal const int SweptShapes = 128;

    /// <summary>Shapes reserved on every body with more than one part: a solid skin, a sense or two and a reach.</summary>
    private const int ReservedShapes = 4;

    // Placeholder shapes for reserving room, made with the world after the library's head start: their shape
    // numbers are taken on this thread only.
    private TransformedShape[] _placeholderShapes = [];

    /// <summary>The step the library sizes new boxes with before it has taken one of its own.</summary>
    private const float FirstBoxStep = 0.1f;

    private static Task? _libraryReady;

    /// <summary>
    /// Starts the library's first-time work (loading and readying the code of a step, its sweeps and its
    /// contacts) on a worker, in a throwaway world of its own, so that the game's first world is not made
    /// slower by it. Call it once, early; the game's world waits for it to end before it is made, so the
    /// library's shape numbers are all taken before the game's, in the same order every run.
    /// </summary>
    public static void PrepareLibrary() => _libraryReady ??= Task.Run(() =>
    {
        using var world = new World();
        WarmSweeps(world);
    });

    /// <summary>Waits for <see cref="PrepareLibrary"/>'s work, if it was started; its failure is the game world's to meet.</summary>
    private static void AwaitLibrary()
    {
        try
        {
            _libraryReady?.Wait();
        }
        catch (AggregateException)
        {
            // Only a head start was lost: the game's own world meets the same library and says what is wrong.
        }
    }

    internal static void WarmSweeps(World world)
    {
        // Far below the world: a floor, and a row of balls falling fast onto it, far enough apart that no two
        // make a pair. Each ball's box already covers its fall, so none leaves it and the tree moves none.
        const float Floor = -10_000f;
        JRigidBody floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(2f * SweptShapes, Floor - 0.5f, 0f);
        floor.AddShape(new BoxShape((4f * SweptShapes) + 8f, 1f, 4f));
        var balls = new JRigidBody[SweptShapes];
        for (int i = 0; i < balls.Length; i++)
        {
            JRigidBody ball = world.CreateRigidBody();
            ball.AffectedByGravity = false;
            ball.EnableCcd = true;
            ball.Position = new JVector(4f * i, Floor + 1f, 0f);
            ball.Velocity = new JVector(0f, -100f, 0f);
            ball.AddShape(new SphereShape(0.5f));
            balls[i] = ball;
        }

        world.Step(FirstBoxStep * world.SubstepCount, false);
        for (int i = balls.Length - 1; i >= 0; i--)
        {
            world.Remove(balls[i]);
        }

        world.Remove(floor);
    }

    /// <summary>
    /// Reserves room for <paramref name="total"/> shapes in a body's shape list, ahead of the shapes that join it
    /// in play (a trigger switched on, a pooled copy rented): the library's list only ever grows to what it has
    /// held. Small placeholder balls far below the world are put on the body and taken off again, last first,
    /// before any step: they meet nothing, and the tree takes them back into the places they came from.
    /// </summary>
    private void ReserveShapes(JRigidBody body, int total) => ReserveShapes(body, total, _placeholderShapes);

    internal static void ReserveShapes(JRigidBody body, int total, TransformedShape[] placeholders)
    {
        int count = Math.Min(total - body.Shapes.Count, placeholders.Length);
        for (int i = 0; i < count; i++)
        {
            body.AddShape(placeholders[i], MassInertiaUpdateMode.Preserve);
        }

        for (int i = count - 1; i >= 0; i--)
        {
            body.RemoveShape(placeholders[i], MassInertiaUpdateMode.Preserve);
        }
    }

    internal static TransformedShape[] MakePlaceholderShapes()
    {
        var placeholders = new TransformedShape[8];
        for (int i = 0; i < placeholders.Length; i++)
        {
            placeholders[i] = new TransformedShape(new SphereShape(0.05f), new JVector(10f * i, -100_000f, 0f));
        }

        return placeholders;
    }
}
