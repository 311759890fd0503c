/*
 * Checks that the state hash changes when simulated state changes, stays the same for what is no
 * part of it, and keeps a fixed value for a fixed scene. Build makes a small stepped world whose
 * Keeper holds many shapes of data: nested records, lists, arrays, nullables, a boxed number, a
 * dictionary and a loop of references. The theory builds two such worlds, alters one by the named
 * change and compares their hashes. Changing a field or a starting value in these types changes
 * the scene, and so the value the last test expects.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Determinism;
using Reedwater.Engine.Tests.Core;

namespace Reedwater.Engine.Tests.Determinism;

public class StateHashTests
{
    private enum Mood : byte
    {
        Calm,
        Cross,
    }

    private struct Egg
    {
        public float warmth;
        public Mood mood;
        public int? hatchesOn;
    }

    private sealed class Nest
    {
        public int sticks;
        public List<float> eggTimers = new();
        public Egg[] eggs = [new Egg { warmth = 1f }, new Egg { warmth = 2f, hatchesOn = 9 }];
        public List<Egg> laid = [new Egg()];
        /// <summary>
        /// Declared as object but holding a boxed int, so the hash can tell 3 from 4 only by going
        /// by the value's type at run time.
        /// </summary>
        public object carried = 3;
        /// <summary>
        /// Build points this at a second nest whose own mother is the first, so a walk that follows
        /// references without noting where it has been would never end.
        /// </summary>
        public Nest? mother;
        public char mark = 'n';
        public uint seen = 4;
    }

    private sealed class Keeper : Behaviour
    {
        public Nest nest = new();
        public string state = "Idle";
        public Dictionary<string, int> byName = new();
        private double _nextCheck = 2.5;

        /// <summary>
        /// The mark sits on a single field here and on a whole component type at Caption; the hash
        /// has to honour both.
        /// </summary>
        [NotState]
        public Nest? spare;

        public void Later() => _nextCheck += 1;
    }

    // Only shows what is kept elsewhere (a caption naming a key): no part of the state, wherever it is added.
    [NotState]
    private sealed class Caption : Behaviour
    {
        public string text = "Space";
    }

    /// <summary>
    /// Two calls must give worlds with equal hashes, or the rows that expect no difference fail.
    /// Nothing in here may depend on the clock, on chance or on an earlier call.
    /// </summary>
    private static (World W, Keeper Keeper, SceneObject Child) Build()
    {
        var w = new World();
        Keeper keeper = null!;
        SceneObject child = null!;
        w.Open(e =>
        {
            var root = new SceneObject(e, "Nest");
            root.Transform.Position = new Vector3(1f, 0f, 2f);
            keeper = root.AddComponent<Keeper>();
            keeper.nest.eggTimers.AddRange([1f, 2f]);
            keeper.nest.mother = new Nest { mother = keeper.nest };
            child = root.AddChild("Egg", new Vector3(0f, 0.1f, 0f));
        });
        w.Step(3);
        return (w, keeper, child);
    }

    // What changes in an otherwise identical scene, and whether the hash must see it.
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "a transform by one float step", true },
        { "a child's rotation", true },
        { "a field of a record the behaviour holds", true },
        { "an element of a list in that record", true },
        { "a private timer", true },
        { "a creature's state name", true },
        { "a behaviour switched off", true },
        { "the order a dictionary was filled in", false },
        { "a helper kept aside, marked as no state", false },
        { "a value in an array of values", true },
        { "a value's nullable field", true },
        { "a value's state in a list of values", true },
        { "a number held as an object", true },
        { "a record the nest points back from", true },
        { "a component marked as no state added", false },
        { "a plain component added", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_hash_sees_every_part_of_the_simulated_state_and_nothing_else(string change, bool seen)
    {
        // World a is the reference and gets nothing but the dictionary entries; the named change
        // goes to b alone.
        var (a, _, _) = Build();
        var (b, keeper, child) = Build();
        a.Engine.Find("Nest")!.GetComponent<Keeper>()!.byName["x"] = 1;
        a.Engine.Find("Nest")!.GetComponent<Keeper>()!.byName["y"] = 2;
        // Both worlds end up with x=1 and y=2. Just the order of adding differs, which must not
        // reach the hash although enumerating a dictionary can show it.
        if (change == "the order a dictionary was filled in")
        {
            keeper.byName["y"] = 2;
            keeper.byName["x"] = 1;
        }
        else
        {
            keeper.byName["x"] = 1;
            keeper.byName["y"] = 2;
        }

        // The rows "nothing" and the dictionary order have no case, so b stays as it is. A new row
        // needs a case with exactly the same text, or it tests an unchanged world.
        switch (change)
        {
            case "a transform by one float step":
                // The next float above 1, about 1.0000001, so a hash that rounds positions would
                // miss it.
                keeper.Transform.Position = new Vector3(MathF.BitIncrement(1f), 0f, 2f);
                break;
            case "a child's rotation":
                child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.001f, 0f, 0f);
                break;
            case "a field of a record the behaviour holds":
                keeper.nest.sticks = 1;
                break;
            case "an element of a list in that record":
                keeper.nest.eggTimers[1] = 2.5f;
                break;
            case "a private timer":
                keeper.Later();
                break;
            case "a creature's state name":
                keeper.state = "Fleeing";
                break;
            case "a behaviour switched off":
                keeper.Enabled = false;
                break;
            case "a helper kept aside, marked as no state":
                keeper.spare = new Nest { sticks = 3 };
                break;
            case "a value in an array of values":
                keeper.nest.eggs[1].warmth = 2.5f;
                break;
            case "a value's nullable field":
                // From null to 0, which catches a hash that treats a missing value as zero.
                keeper.nest.eggs[0].hatchesOn = 0;
                break;
            case "a value's state in a list of values":
                // A list's indexer returns a copy of a struct, so the element is replaced whole;
                // the array element above can be changed in place.
                keeper.nest.laid[0] = new Egg { mood = Mood.Cross };
                break;
            case "a number held as an object":
                keeper.nest.carried = 4;
                break;
            case "a record the nest points back from":
                keeper.nest.mother!.sticks = 5;
                break;
            case "a component marked as no state added":
                child.AddComponent<Caption>().text = "Q";
                break;
            case "a plain component added":
                child.AddComponent<Keeper>();
                break;
        }

        // A change that must be seen expects the comparison to be false, hence the negation.
        Assert.Equal(!seen, StateHash.Of(a.Engine) == StateHash.Of(b.Engine));
    }

    [Fact]
    public void The_hash_of_a_fixed_scene_keeps_its_value_and_a_second_hash_makes_no_garbage()
    {
        var (w, _, _) = Build();
        ulong first = StateHash.Value(w.Engine);

        // The first hash ran before this reading, so anything it sets up once is not counted. The
        // count is per thread, which keeps tests running in parallel out of it, and it is taken
        // before Of builds its string.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ulong second = StateHash.Value(w.Engine);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(first, second);
        // Stored recordings and CI's replay checks hold values made this way: the way the walk is done may change, the value may not.
        Assert.Equal("6bbbeb33398ca359", StateHash.Of(w.Engine));
        Assert.Equal(0, allocated);
    }
}
