/*
 * Checks the engine's lookups by name, tag and type against objects that are inactive, nested, or
 * destroyed but not yet removed. Scenes are built inside World.Open, and queries run either from
 * the test or from a Probe callback during a frame. Destroy only marks an object until the frame
 * ends, so the tests query before and after Step to see both states. The last test also measures
 * that component lookups allocate nothing.
 */
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Core;

public class FindTests
{
    private static World Pond()
    {
        var w = new World();
        w.Open(e =>
        {
            // All three nests carry the same tag but differ in activity: one is active, one is
            // switched off itself, and one is switched off through its parent. A tag lookup that
            // forgot either check would return more than "Nest A".
            var nests = new SceneObject(e, "DuckNests");
            nests.AddChild("Nest A").Tag = "Nest";
            SceneObject b = nests.AddChild("Nest B");
            b.Tag = "Nest";
            b.SetActive(false);
            var hiddenParent = new SceneObject(e, "Hidden");
            hiddenParent.AddChild("Under hidden").Tag = "Nest";
            hiddenParent.SetActive(false);
        });
        return w;
    }

    // Columns: name looked up, found or not.
    [Theory]
    [InlineData("DuckNests", true)]
    [InlineData("Nest A", true)]
    [InlineData("Nest B", false)] // inactive itself
    [InlineData("Under hidden", false)] // inactive through its parent
    [InlineData("Nobody", false)]
    public void Find_by_name_reaches_active_objects_at_any_depth_only(string name, bool found)
    {
        World w = Pond();

        SceneObject? obj = w.Engine.Find(name);

        Assert.Equal(found, obj is not null);
        if (found)
        {
            Assert.Equal(name, obj!.Name);
        }
    }

    [Fact]
    public void Find_by_tag_skips_inactive_objects()
    {
        World w = Pond();
        // FindAllWithTag fills a list the caller owns, whereas FindWithTag returns one object, or
        // null when nothing matches.
        var all = new List<SceneObject>();

        w.Engine.FindAllWithTag("Nest", all);

        Assert.Equal("Nest A", w.Engine.FindWithTag("Nest")!.Name);
        Assert.Equal(["Nest A"], all.Select(o => o.Name));
        Assert.Null(w.Engine.FindWithTag("Frog"));
    }

    [Fact]
    public void A_survivor_wins_over_a_same_named_duplicate_that_destroys_itself_at_creation()
    {
        var w = new World();
        SceneObject keeper = null!;
        w.Open(e =>
        {
            keeper = new SceneObject(e, "GlobalControl");
            // The keeper outlives the second Open, so two objects share the name while the new
            // scene starts.
            e.DontDestroyOnLoad(keeper);
        });

        SceneObject? seenInFrame = null;
        w.Open(e =>
        {
            var duplicate = new SceneObject(e, "GlobalControl");
            Probe p = w.Add<Probe>(duplicate, "Dup");
            // The duplicate marks itself destroyed in Awake but stays until the frame ends. When
            // Map's Start runs its lookup, Find must therefore pass over it and return the keeper.
            p.OnAwake = () => e.Destroy(duplicate);
            w.Add<Probe>(new SceneObject(e, "Map"), "Map").OnStart = () => seenInFrame = e.Find("GlobalControl");
        });
        w.Step();

        Assert.Same(keeper, seenInFrame);
        Assert.Contains("Dup.OnDestroy", w.Calls);
        Assert.Same(keeper, w.Engine.Find("GlobalControl"));
    }

    [Fact]
    public void A_live_object_wins_over_a_same_named_one_destroyed_this_frame_which_is_found_until_the_frame_ends()
    {
        var w = new World();
        SceneObject first = null!, second = null!;
        w.Open(e =>
        {
            first = new SceneObject(e, "Stick") { Tag = "Stick" };
            second = new SceneObject(e, "Stick") { Tag = "Stick" };
        });

        // The first object stays in the scene, marked, but the lookup prefers the live one.
        w.Engine.Destroy(first);
        Assert.Same(second, w.Engine.Find("Stick"));
        Assert.Same(second, w.Engine.FindWithTag("Stick"));

        w.Engine.Destroy(second);
        // With no live match left, a marked object is still returned, here the earlier of the two,
        // until Step removes both.
        Assert.Same(first, w.Engine.Find("Stick"));

        w.Step();
        Assert.Null(w.Engine.Find("Stick"));
    }

    [Fact]
    public void Find_object_of_type_skips_inactive_objects_and_reaches_plain_components()
    {
        var w = new World();
        EarlyProbe live = null!;
        w.Open(e =>
        {
            // The inactive probe is created first, so a lookup that ignored activity would return
            // it instead of the live one.
            var off = new SceneObject(e, "off");
            off.AddComponent<EarlyProbe>();
            off.SetActive(false);
            live = new SceneObject(e, "on").AddComponent<EarlyProbe>();
            new SceneObject(e, "marker").AddComponent<Marker>();
        });

        Assert.Same(live, w.Engine.FindObjectOfType<EarlyProbe>());
        Assert.NotNull(w.Engine.FindObjectOfType<Marker>());
        Assert.Null(w.Engine.FindObjectOfType<LateProbe>());
    }

    [Fact]
    public void A_lookup_by_type_first_meeting_a_pair_of_classes_in_play_finds_by_class_base_and_interface_and_makes_no_garbage()
    {
        // The classes below are looked up nowhere else: every lookup is the first meeting of its pair of classes,
        // as a frog's first visit to the nest is half an hour into a level.
        var w = new World();
        SceneObject stone = null!;
        w.Open(e =>
        {
            stone = new SceneObject(e, "Stone");
            // LilyPad is added before the pebble, so a pebble lookup has to get past a component
            // that does not match.
            stone.AddComponent<LilyPad>();
            stone.AddComponent<RoundPebble>();
        });
        w.Step();

        // Just the five GetComponent calls sit between the two readings. The asserts and the
        // scene-wide lookup come after, so that what they allocate is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        RoundPebble? exact = stone.GetComponent<RoundPebble>();
        Pebble? byBase = stone.GetComponent<Pebble>();
        ICarriedInBill? byInterface = stone.GetComponent<ICarriedInBill>();
        LilyPad? other = stone.GetComponent<LilyPad>();
        // Neither component implements IDisposable, so this covers a search that fails, which must
        // also allocate nothing.
        IDisposable? none = stone.GetComponent<IDisposable>();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Pebble? inScene = w.Engine.FindObjectOfType<Pebble>();

        RoundPebble pebble = Assert.IsType<RoundPebble>(exact);
        Assert.Same(pebble, byBase);
        Assert.Same(pebble, byInterface);
        Assert.Same(pebble, inScene);
        Assert.IsType<LilyPad>(other);
        Assert.Null(none);
        Assert.Equal(0, made);
    }

    private interface ICarriedInBill;

    /// <summary>
    /// RoundPebble gets the interface through this class, so the interface lookup must see
    /// inherited interfaces too.
    /// </summary>
    private class Pebble : Behaviour, ICarriedInBill
    {
    }

    private sealed class RoundPebble : Pebble
    {
    }

    private sealed class LilyPad : Behaviour
    {
    }

    /// <summary>
    /// Derives from Component and not Behaviour, to show that lookup by type is not limited to
    /// behaviours.
    /// </summary>
    private sealed class Marker : Component
    {
    }
}
