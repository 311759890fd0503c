using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Numerics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Reedwater.Engine.Physics;

/// <summary>
/// The physics library's warm-ups, made with a world so that play allocates nothing the library would
/// otherwise allocate on first need: its step readied once per process, its sweep queries and tree grown, its
/// contact store and deep-contact solver storage made, room reserved in bodies' shape lists.
/// </summary>
/// <remarks>
/// Sweep and tree warm-up. The library keeps a query for each moving shape it sweeps in a step, and a stack
/// of the free places in its tree of shapes, and grows both only when a step or a move first needs more: many
/// moving shapes arriving at once would grow them in play. A new world grows them at once, with a row of
/// throwaway balls swept through one step and taken out again, last first. The library
/// hands out free places in the tree last-freed first, so the tree gives the level's own shapes the same places,
/// in the same order, as an untouched one would; and the step is as long as the one it takes itself to size
/// the first boxes, so shapes added before the level's first step are boxed as they would be.
/// </remarks>
internal static class LibraryWarmUp
{
    /// <summary>Moving shapes swept at once that need no new query; the tree's free stack gets twice as many.</summary>
    internal const int SweptShapes = 128;

    /// <summary>Solid and trigger contacts the world holds room for from the start.</summary>
    private const int ReservedContacts = 2048;

    /// <summary>The step the library sizes new boxes with before it has taken one of its own.</summary>
    private const float FirstBoxStep = 0.1f;

    private static Task? _libraryReady;

    /// <summary>
    /// Starts the library's first-time work (loading and readying the code of a step, its sweeps and its
    /// contacts) on a worker, in a throwaway world of its own, so that the game's first world is not made
    /// slower by it. Call it once, early; the game's world waits for it to end before it is made, so the
    /// library's shape numbers are all taken before the game's, in the same order every run.
    /// </summary>
    public static void Prepare() => _libraryReady ??= Task.Run(() =>
    {
        using var world = new World();
        WarmSweeps(world);
        WarmContacts(world);
    });

    /// <summary>
    /// A box landing flat on a box and a ball rolling onto the joint of two triangles, in the throwaway world, for a
    /// few steps: the library's contact building (face contacts, the triangle edge filter, a mesh made from
    /// points) is compiled here, not in the frame the duck first bumps into a rock or the shore.
    /// </summary>
    internal static void WarmContacts(World world)
    {
        world.SolveMode = SolveMode.Deterministic;
        world.AllowDeactivation = false;
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        const float Below = -20_000f;
        Vector3[] points = [new(-4f, Below, -4f), new(4f, Below, -4f), new(4f, Below, 4f), new(-4f, Below, 4f)];
        TriangleMesh mesh = TriangleMesh.Create<Vector3>(points, [0, 1, 2, 0, 2, 3], true);
        JRigidBody shore = world.CreateRigidBody();
        shore.MotionType = MotionType.Static;
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            shore.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
        }

        JRigidBody rock = world.CreateRigidBody();
        rock.MotionType = MotionType.Static;
        rock.Position = new JVector(20f, Below, 0f);
        rock.AddShape(new BoxShape(2f));
        JRigidBody box = world.CreateRigidBody();
        box.Position = new JVector(20f, Below + 1.95f, 0f);
        box.AddShape(new BoxShape(2f));
        JRigidBody ball = world.CreateRigidBody();
        ball.Position = new JVector(0f, Below + 0.45f, 0f);
        ball.Velocity = new JVector(1f, 0f, 1f);
        ball.AddShape(new SphereShape(0.5f));
        for (int i = 0; i < 4; i++)
        {
            world.Step(0.02f, false);
        }

        world.Remove(ball);
        world.Remove(box);
        world.Remove(rock);
        world.Remove(shore);
    }

    /// <summary>Waits for <see cref="Prepare"/>'s work, if it was started; its failure is the game world's to meet.</summary>
    public static void Await()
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
    /// The library makes the working storage of its deep-contact solver the first time two shapes sink well into
    /// each other, once for the thread that steps: a box and a ball set deep into each other here make it with
    /// the world, not on the first crowded step of the first level.
    /// </summary>
    public static void WarmDeepContacts()
    {
        // Two balls meet by a shortcut of their own; a box and a ball take the solver's way.
        var box = new BoxShape(1f);
        var ball = new SphereShape(1f);
        NarrowPhase.MprEpa(box, ball, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.3f, 0.1f, 0f), out _, out _, out _, out _, 0f);
    }

    /// <summary>
    /// Grows the simulation's store of contacts now, while the world is made: pairs made and let go go back to
    /// the library's own pool, so a crowded moment in play later takes them from there instead of growing it.
    /// </summary>
    public static void ReserveContacts(World world)
    {
        JRigidBody first = world.CreateRigidBody();
        JRigidBody second = world.CreateRigidBody();
        var made = new Arbiter[ReservedContacts];
        for (int i = 0; i < made.Length; i++)
        {
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)(2 * i), ulong.MaxValue - (ulong)(2 * i) - 1, first, second, out made[i]);
        }

        foreach (Arbiter arbiter in made)
        {
            world.Remove(arbiter);
        }

        world.Remove(first);
        world.Remove(second);
    }

    /// <summary>
    /// Reserves room for <paramref name="total"/> shapes in a body's shape list, ahead of the shapes that join it
    /// in play (a trigger switched on, a pooled copy rented): the library's list only ever grows to what it has
    /// held. Small placeholder balls far below the world are put on the body and taken off again, last first,
    /// before any step: they meet nothing, and the tree takes them back into the places they came from.
    /// </summary>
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

/// <summary>
/// Contact warm-up. The library allocates a body's own contact list the first time the body touches
/// something, inside a step: a body first bumped into in play would allocate then. So each body that may touch
/// anything gets one contact with a warm-up partner (a body with no shapes that nothing hears of) for the first
/// step after it is made; the contact is removed after that step and the list stays allocated. The contact
/// has no points, so the solver does nothing with it, and no pair of ours is keyed like it, so no event tells of it.
/// </summary>
internal sealed class ContactWarmUp
{
    /// <summary>Keys of the warm-up contacts count down from here, far from any shape's number.</summary>
    private const ulong WarmUpKeys = ulong.MaxValue / 2;

    private readonly List<JRigidBody> _awaitingWarmUp = new(256);
    private readonly List<Arbiter> _warming = new(256);

    // A fixed partner for moving bodies and a moving one for fixed bodies: the library pairs nothing fixed with fixed.
    private JRigidBody? _fixedWarmUpPartner;
    private JRigidBody? _movingWarmUpPartner;

    public void MakePartners(World world)
    {
        _fixedWarmUpPartner = world.CreateRigidBody();
        _fixedWarmUpPartner.MotionType = MotionType.Static;
        _movingWarmUpPartner = PhysicsWorld.NeverSleeping(world.CreateRigidBody());
        _movingWarmUpPartner.MotionType = MotionType.Kinematic;
        _movingWarmUpPartner.AffectedByGravity = false;
    }

    /// <summary>A body just made that may touch something: its contact list is allocated at the next step.</summary>
    public void Queue(JRigidBody body) => _awaitingWarmUp.Add(body);

    public void Begin(World world)
    {
        ulong key = WarmUpKeys;
        foreach (JRigidBody body in _awaitingWarmUp)
        {
            if (!body.IsValid)
            {
                continue;
            }

            JRigidBody partner = body.MotionType == MotionType.Static ? _movingWarmUpPartner! : _fixedWarmUpPartner!;
            world.GetOrCreateArbiter(key - 1, key, partner, body, out Arbiter contact);
            _warming.Add(contact);
            key -= 2;
        }

        _awaitingWarmUp.Clear();
    }

    public void End(World world)
    {
        foreach (Arbiter contact in _warming)
        {
            // Still the warm-up contact it was made as (the library hands contacts it let go out again).
            if (!contact.Handle.IsZero && contact.Handle.Data.Key.Key2 > WarmUpKeys / 2)
            {
                world.Remove(contact);
            }
        }

        _warming.Clear();
    }
}
