/*
 * Tests how DrawList turns a scene into batches: what is drawn, how copies are grouped, how
 * see-through draws are sorted and what the camera's view leaves out. The first class builds a
 * Pond, which records the draws it expects in Visible while it creates its props, and compares
 * that record with the flattened batches. Its tests pass no aspect to Collect, so props are kept
 * wherever they stand. The second class places a single prop before a camera and does pass an
 * aspect, so each check comes down to whether that one prop was drawn or counted as out of view.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Maths;
using Reedwater.Engine.Rendering;
using Reedwater.Engine.Tests.Core;

namespace Reedwater.Engine.Tests.Rendering;

public class DrawListTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    private static readonly Color Glass = new(1f, 1f, 1f, 0.5f);

    // A pond of props: two meshes (the first with two sub-meshes), copies in a few colours, one nested, and
    // every way a prop can be out of the picture.
    private sealed class Pond
    {
        public readonly Mesh TwoParts = MeshWith(subMeshes: 2);
        public readonly Mesh OnePart = MeshWith(subMeshes: 1);
        /// <summary>
        /// The expected draws, one entry per sub-mesh with its world position. A test that changes
        /// the scene must change this list to match.
        /// </summary>
        public readonly List<(Mesh Mesh, int SubMesh, Color Color, Vector3 At)> Visible = new();
        public readonly GameEngine Engine;
        public SceneObject Camera = null!;
        public SceneObject Sun = null!;

        public Pond()
        {
            var world = new World();
            Engine = world.Engine;
            world.Open(Build);
        }

        private void Build(GameEngine e)
        {
            // Made before the real camera and switched off, so a list that just took the first
            // camera it met would pick the wrong one.
            var unusedCamera = new SceneObject(e, "OffCamera");
            unusedCamera.AddComponent(new Camera());
            unusedCamera.SetActive(false);
            Camera = new SceneObject(e, "Camera");
            Camera.AddComponent(new Camera());
            Sun = new SceneObject(e, "Sun");
            Sun.AddComponent(new Light());
            // Comes after Sun, so the test can tell that the first of two active lights is chosen.
            new SceneObject(e, "SecondSun").AddComponent(new Light());

            Prop(e, "a1", TwoParts, new Vector3(1, 0, 0), [Color.White]);
            Prop(e, "b1", OnePart, new Vector3(2, 0, 0), [Red]);
            Prop(e, "a2", TwoParts, new Vector3(3, 0, 0), [Color.White]);
            Prop(e, "b2", OnePart, new Vector3(4, 0, 0), [Blue]);
            SceneObject parent = Prop(e, "b3", OnePart, new Vector3(5, 0, 0), [Red]);
            // Its local x of 1 under a parent at 5 gives a world x of 6. Prop records no draws for
            // children, because it knows only the local position, so both sub-meshes are added by
            // hand.
            SceneObject nested = Prop(e, "a3", TwoParts, new Vector3(1, 0, 0), [Color.White], parent: parent);
            Visible.Add((TwoParts, 0, Color.White, new Vector3(6, 0, 0)));
            Visible.Add((TwoParts, 1, Color.White, new Vector3(6, 0, 0)));
            _ = nested;

            // Its second sub-mesh is painted fully clear: only the first is drawn.
            Prop(e, "a4", TwoParts, new Vector3(7, 0, 0), [Blue, new Color(0f, 0f, 0f, 0f)], visible: false);
            Visible.Add((TwoParts, 0, Blue, new Vector3(7, 0, 0)));

            // Here visible: false only keeps Prop from recording the draw. The glass is drawn, and
            // its entries follow by hand.
            Prop(e, "glassNear", OnePart, new Vector3(0, 0, 2), [Glass], visible: false);
            Prop(e, "glassFar", OnePart, new Vector3(0, 0, 9), [Glass], visible: false);
            Visible.Add((OnePart, 0, Glass, new Vector3(0, 0, 2)));
            Visible.Add((OnePart, 0, Glass, new Vector3(0, 0, 9)));

            // From here on nothing may be drawn, and each prop is hidden for a different reason:
            // itself inactive, under an inactive parent, renderer disabled, destroyed, a mesh
            // without sub-meshes, or a filter without a mesh.
            Prop(e, "inactive", OnePart, new Vector3(20, 0, 0), [Red], visible: false).SetActive(false);
            SceneObject off = Prop(e, "offParent", OnePart, new Vector3(21, 0, 0), [Red], visible: false);
            Prop(e, "underOff", OnePart, new Vector3(1, 0, 0), [Red], parent: off, visible: false);
            off.SetActive(false);
            Prop(e, "disabled", OnePart, new Vector3(22, 0, 0), [Red], visible: false).GetComponent<MeshRenderer>()!.Enabled = false;
            e.Destroy(Prop(e, "destroyed", OnePart, new Vector3(23, 0, 0), [Red], visible: false));
            Prop(e, "empty", new Mesh(), new Vector3(24, 0, 0), [Red], visible: false);
            var noMesh = new SceneObject(e, "noMesh");
            noMesh.AddComponent(new MeshFilter());
            noMesh.AddComponent(new MeshRenderer());
        }

        /// <summary>
        /// Creates a prop and, if it is visible and has no parent, records one expected draw per
        /// sub-mesh. The visible flag changes the record only and hides nothing; callers do the
        /// hiding themselves. For a child, the position given is local to the parent.
        /// </summary>
        public SceneObject Prop(GameEngine e, string name, Mesh mesh, Vector3 at, Color[] colors, SceneObject? parent = null, bool visible = true)
        {
            var obj = new SceneObject(e, name, parent?.Transform);
            obj.Transform.LocalPosition = at;
            obj.AddComponent(new MeshFilter { Mesh = mesh });
            obj.AddComponent(new MeshRenderer { Colors = colors });
            if (visible && parent is null)
            {
                for (int s = 0; s < mesh.SubMeshCount; s++)
                {
                    // A sub-mesh beyond the end of the colours takes the last one: a1 has two
                    // sub-meshes and one colour, so both are expected in white. The array must
                    // hold at least one colour, or the index would be -1.
                    Visible.Add((mesh, s, colors[Math.Min(s, colors.Length - 1)], at));
                }
            }

            return obj;
        }

        /// <summary>
        /// Each sub-mesh gets the same triangle, since these tests look at the grouping of draws
        /// and not at their shape.
        /// </summary>
        private static Mesh MeshWith(int subMeshes)
        {
            var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ] };
            for (int s = 0; s < subMeshes; s++)
            {
                mesh.SetTriangles([0, 1, 2], s);
            }

            return mesh;
        }
    }

    /// <summary>
    /// Flattens the batches back into single draws, opaque first, reading each copy's place from
    /// the translation of its world matrix.
    /// </summary>
    private static List<(Mesh Mesh, int SubMesh, Color Color, Vector3 At)> Drawn(DrawList list)
    {
        var drawn = new List<(Mesh, int, Color, Vector3)>();
        foreach (DrawBatch batch in list.Opaque.Concat(list.Transparent))
        {
            foreach (Matrix4x4 world in list.Worlds(batch))
            {
                drawn.Add((batch.Mesh, batch.SubMesh, batch.Color, world.Translation));
            }
        }

        return drawn;
    }

    private static void SameDraws(Pond pond, DrawList list)
    {
        // Sorting the keys leaves the order of drawing out of the comparison, while a missing,
        // extra or doubled draw still makes the sequences differ.
        static string Key((Mesh Mesh, int SubMesh, Color Color, Vector3 At) d) => $"{d.Mesh.GetHashCode()}/{d.SubMesh}/{d.Color}/{d.At}";
        Assert.Equal(pond.Visible.Select(Key).Order(), Drawn(list).Select(Key).Order());
    }

    [Fact]
    public void Every_visible_sub_mesh_is_drawn_once_and_nothing_hidden_is()
    {
        var pond = new Pond();
        var list = new DrawList();
        list.Collect(pond.Engine);

        SameDraws(pond, list);
        Assert.Same(pond.Camera.GetComponent<Camera>(), list.Camera);
        Assert.Same(pond.Sun.GetComponent<Light>(), list.Light);
    }

    [Fact]
    public void Copies_of_a_mesh_in_one_colour_make_one_batch_in_the_order_the_scene_first_shows_them()
    {
        var pond = new Pond();
        var list = new DrawList();
        list.Collect(pond.Engine);

        // Columns: mesh, sub-mesh, colour, copies, first copy's place.
        (Mesh, int, Color, int, float)[] expected =
        [
            (pond.TwoParts, 0, Color.White, 3, 1f),
            (pond.TwoParts, 1, Color.White, 3, 1f),
            (pond.OnePart, 0, Red, 2, 2f),
            (pond.OnePart, 0, Blue, 1, 4f),
            (pond.TwoParts, 0, Blue, 1, 7f),
        ];
        // White copies come from a1, a2 and a3, and red ones from b1 and b3. Blue b2 has its own
        // batch, and so does a4, whose blue first sub-mesh cannot join the white ones.
        Assert.Equal(expected, list.Opaque.Select(b => (b.Mesh, b.SubMesh, b.Color, b.Count, list.Worlds(b)[0].Translation.X)));

        // Within a batch the copies keep the scene's order (the nested one last, at 5 + 1).
        Assert.Equal([1f, 3f, 6f], list.Worlds(list.Opaque[0]).ToArray().Select(m => m.Translation.X));
    }

    [Fact]
    public void See_through_draws_come_one_by_one_farthest_from_the_camera_first()
    {
        var pond = new Pond();
        var list = new DrawList();
        list.Collect(pond.Engine);
        // Both panes share mesh and colour but must stay apart, as joining them would lose the
        // order from far to near. The camera is at the origin, so z = 9 comes before z = 2.
        Assert.Equal([9f, 2f], list.Transparent.Select(b => list.Worlds(b)[0].Translation.Z));
        Assert.All(list.Transparent, b => Assert.Equal(1, b.Count));

        // From z = 20 the distances turn round: the pane at 2 is 18 away and the one at 9 only 11.
        pond.Camera.Transform.Position = new Vector3(0, 0, 20);
        list.Collect(pond.Engine);
        Assert.Equal([2f, 9f], list.Transparent.Select(b => list.Worlds(b)[0].Translation.Z));
    }

    [Fact]
    public void Gathering_again_follows_the_scene_and_a_steady_scene_allocates_nothing()
    {
        var pond = new Pond();
        var list = new DrawList();
        list.Collect(pond.Engine);

        // A prop moves, one is switched off, one gets a new colour, one is added: the next frame shows exactly that.
        SceneObject a1 = pond.Engine.Find("a1")!;
        a1.Transform.Position = new Vector3(1, 5, 0);
        // Takes out both sub-meshes of a1. The nested a3 also has a local position of (1, 0, 0),
        // but it is recorded at its world place, (6, 0, 0), and stays.
        pond.Visible.RemoveAll(d => d.At == new Vector3(1, 0, 0));
        pond.Visible.Add((pond.TwoParts, 0, Color.White, new Vector3(1, 5, 0)));
        pond.Visible.Add((pond.TwoParts, 1, Color.White, new Vector3(1, 5, 0)));
        pond.Engine.Find("b1")!.SetActive(false);
        pond.Visible.RemoveAll(d => d.At == new Vector3(2, 0, 0));
        pond.Engine.Find("b2")!.GetComponent<MeshRenderer>()!.Colors = [Red];
        pond.Visible.RemoveAll(d => d.At == new Vector3(4, 0, 0));
        pond.Visible.Add((pond.OnePart, 0, Red, new Vector3(4, 0, 0)));
        // Adds far more props than the first Collect saw, so storage sized for the small scene has
        // to grow. Prop records each of them in Visible.
        for (int i = 0; i < 300; i++)
        {
            pond.Prop(pond.Engine, "more", pond.OnePart, new Vector3(30 + i, 0, 0), [Blue]);
        }

        list.Collect(pond.Engine);
        SameDraws(pond, list);

        // A further pass over the unchanged scene, so that any growth or first-time work is over
        // before the bytes are counted.
        list.Collect(pond.Engine);
        // Counts this thread's allocations only, so tests running on other threads don't disturb
        // it. SameDraws allocates and therefore stays outside the measured stretch.
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Collect(pond.Engine);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        SameDraws(pond, list);
    }
}

/// <summary>
/// Each test here keeps one prop in the scene and moves the prop, its parent, the camera or the
/// mesh across an edge of the view.
/// </summary>
public class DrawListViewTests
{
    // A mesh whose bounding sphere is centred on its object, radius √3; seen by a camera at the origin looking
    // along +z with a square picture and a 90° view, so that the view's sides are the planes |x| = z and |y| = z.
    private static (GameEngine Engine, SceneObject Camera, SceneObject Prop) Scene(Vector3 at, float scale)
    {
        var world = new World();
        SceneObject camera = null!, prop = null!;
        world.Open(e =>
        {
            camera = new SceneObject(e, "Camera");
            camera.AddComponent(new Camera { FieldOfView = 90f, Near = 0.1f, Far = 400f });
            prop = new SceneObject(e, "Prop");
            prop.Transform.Position = at;
            prop.Transform.LocalScale = new Vector3(scale);
            // The first two corners span a box from -1 to 1 on each axis, so its centre is the
            // object's origin and half its diagonal is √3. The third lies on that box and only
            // gives the triangle an area.
            var mesh = new Mesh { Vertices = [new(-1, -1, -1), new(1, 1, 1), new(1, -1, 1)] };
            mesh.SetTriangles([0, 1, 2], 0);
            prop.AddComponent(new MeshFilter { Mesh = mesh });
            prop.AddComponent(new MeshRenderer());
        });
        return (world.Engine, camera, prop);
    }

    /// <summary>
    /// Collects into a fresh list, so nothing carries over between calls. It also checks that the
    /// one prop is either drawn or counted in OutOfView, never both or neither.
    /// </summary>
    private static bool Drawn(GameEngine engine, float aspect = 1f)
    {
        var list = new DrawList();
        list.Collect(engine, aspect);
        Assert.Equal(list.Opaque.Count == 0 ? 1 : 0, list.OutOfView);
        return list.Opaque.Count == 1;
    }

    // Columns: where the prop stands, its scale, whether any of it can be in the picture.
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)] // behind the camera
    [InlineData(12f, 0f, 10f, 1f, true)] // its middle is past the right side, its edge reaches in
    [InlineData(-13f, 0f, 10f, 1f, false)] // wholly past the left side
    [InlineData(-13f, 0f, 10f, 2f, true)] // as big again, it reaches in
    [InlineData(0f, 12f, 10f, 1f, true)]
    [InlineData(0f, -13f, 10f, 1f, false)] // below the bottom
    [InlineData(0f, 0f, -1.5f, 1f, true)] // reaches past the near plane
    [InlineData(0f, 0f, -2f, 1f, false)]
    [InlineData(0f, 0f, 401.5f, 1f, true)] // reaches back inside the far plane
    [InlineData(0f, 0f, 402f, 1f, false)]
    public void A_prop_wholly_outside_the_view_is_left_out_and_one_reaching_in_is_kept(float x, float y, float z, float scale, bool drawn)
    {
        (GameEngine engine, _, _) = Scene(new Vector3(x, y, z), scale);
        // The radius is 1.73 times the scale. At x = 12, z = 10 the middle is (12 - 10) / √2 =
        // 1.41 past the side plane, so the prop reaches in; at x = -13 it is 2.12 past, too far at
        // scale 1 but not at scale 2, where the radius is 3.46. Near the ends, z = -1.5 is 1.6
        // before the near plane and kept, while z = 402 is 2 beyond the far plane and dropped.
        Assert.Equal(drawn, Drawn(engine));
    }

    [Fact]
    public void The_view_follows_the_camera_the_picture_and_the_props_parent()
    {
        (GameEngine engine, SceneObject camera, SceneObject prop) = Scene(new Vector3(0, 0, -10), 1f);
        Assert.False(Drawn(engine));
        Assert.True(Drawn(engine, aspect: 0f)); // no picture size given: nothing is left out

        // Half a turn about y points the camera along -z, straight at the prop.
        camera.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        Assert.True(Drawn(engine));

        // Wider picture, wider view: x = 18 at z = 10 is outside a square picture and inside a 2:1 one.
        camera.Transform.Rotation = Quaternion.Identity;
        var holder = new SceneObject(engine, "Holder");
        holder.Transform.Position = new Vector3(9, 0, 5);
        // With worldPositionStays off, the local position set next adds to the holder's: (9, 0, 5)
        // twice gives (18, 0, 10).
        prop.Transform.SetParent(holder.Transform, worldPositionStays: false);
        prop.Transform.LocalPosition = new Vector3(9, 0, 5);
        Assert.False(Drawn(engine));
        Assert.True(Drawn(engine, aspect: 2f));
    }

    [Fact]
    public void A_turned_child_of_a_stretched_parent_is_seen_as_far_as_its_skewed_shape_reaches()
    {
        // A stick along (1, -1, 0), turned by its object onto its parent's x, which is stretched four times:
        // in the world it reaches 4 from its middle, while none of its matrix's axes is longer than 2.92.
        // The camera turned by 45 degrees sees everything with x >= 0; the stick's middle is at x = -3.5.
        (GameEngine engine, SceneObject camera, SceneObject prop) = Scene(Vector3.Zero, 1f);
        camera.Transform.Rotation = MathX.Euler(0f, 45f, 0f);
        float a = MathF.Sqrt(0.5f);
        Mesh stick = prop.GetComponent<MeshFilter>()!.Mesh!;
        // The third corner is shifted by a mere 0.001 so that the stick is a triangle with some
        // area and not a bare line.
        stick.Vertices = [new(-a, a, 0), new(a, -a, 0), new(a, -a, 0.001f)];
        var parent = new SceneObject(engine, "Stretched");
        parent.Transform.Position = new Vector3(-3.5f, 0, 10);
        parent.Transform.LocalScale = new Vector3(4, 1, 1);
        prop.Transform.SetParent(parent.Transform, worldPositionStays: false);
        prop.Transform.LocalPosition = Vector3.Zero;
        prop.Transform.LocalRotation = MathX.Euler(0f, 0f, 45f);
        // Checks the set-up itself: the turn brings this end to local x = 1, the stretch makes it
        // 4, and -3.5 + 4 = 0.5 is just inside the view.
        Vector3 tip = Vector3.Transform(new Vector3(a, -a, 0), prop.Transform.LocalToWorld);
        Assert.True(tip.X is > 0.4f and < 0.6f, $"the tip is at {tip}");
        Assert.True(Drawn(engine));

        // The tip is now at -4.2 + 4 = -0.2, just outside, so a reach guessed too generously fails
        // here as one too short fails above.
        parent.Transform.Position = new Vector3(-4.2f, 0, 10);
        Assert.False(Drawn(engine));
    }

    [Fact]
    public void A_mesh_edited_to_reach_into_the_view_is_drawn_from_the_next_frame()
    {
        (GameEngine engine, _, SceneObject prop) = Scene(new Vector3(-13, 0, 10), 1f);
        Assert.False(Drawn(engine));

        Mesh mesh = prop.GetComponent<MeshFilter>()!.Mesh!;
        mesh.Vertices[1] = new Vector3(12, 1, 1);
        // Writing one element doesn't go through the Vertices setter, so the mesh has to be told.
        // The moved corner is at -13 + 12 = -1 in x and 11 in z, well within the view.
        mesh.MarkChanged();
        Assert.True(Drawn(engine));

        // Assigning the whole set needs no MarkChanged: the old bounds must be gone at the next
        // Collect.
        mesh.Vertices = [new(-1, -1, -1), new(1, 1, 1), new(1, -1, 1)];
        Assert.False(Drawn(engine));
    }
}
