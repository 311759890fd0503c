/*
 * Checks the order in which OnDestroy runs when a scene is left, reloaded or ended with the app.
 * The base order is execution order, then creation order, with objects kept across loads last;
 * TeardownAfter wishes can move a behaviour behind others. Tests build a world, step it so
 * start-ups have run, end the scene and compare the call log with the expected labels. Make turns
 * short text entries into objects, while the private Probe subclasses carry fixed orders and
 * wishes for the write-back and loop tests.
 */
using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Tests.Core;

public class TeardownTests
{
    /// <summary>
    /// Its early order would put it ahead of most behaviours, but the test keeps its object across
    /// loads, which outranks the order and sends it last.
    /// </summary>
    [ExecutionOrder(-50)]
    private sealed class StoreLike : Probe
    {
    }

    /// <summary>
    /// Starts very early, yet has to be torn down after the behaviours that write into its Record.
    /// A wish may name an interface, which covers the types implementing it.
    /// </summary>
    [ExecutionOrder(-1000)]
    [TeardownAfter(typeof(IWriteBack), typeof(TaskDriverLike))]
    private sealed class SaveSceneLike : Probe
    {
        /// <summary>
        /// Snapshot of Record taken in OnDestroy. Entries written after that moment would be
        /// missing, which is how a wrong order shows up.
        /// </summary>
        public List<string> Seen { get; } = new();

        public Dictionary<string, int> Record { get; } = new();

        protected internal override void OnDestroy()
        {
            base.OnDestroy();
            // Sorted by key with ordinal comparison, so the result does not depend on the
            // dictionary's own order.
            Seen.AddRange(Record.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}"));
        }
    }

    private interface IWriteBack
    {
    }

    [ExecutionOrder(20)]
    private sealed class NestWriteBack : Probe, IWriteBack
    {
        /// <summary>
        /// Must be set before teardown, since OnDestroy uses it without a null check.
        /// </summary>
        public SaveSceneLike? Save { get; set; }

        protected internal override void OnDestroy()
        {
            base.OnDestroy();
            Save!.Record[Label] = 1;
        }
    }

    [TeardownAfter(typeof(IWriteBack))]
    private sealed class TaskDriverLike : Probe
    {
        public SaveSceneLike? Save { get; set; }

        protected internal override void OnDestroy()
        {
            base.OnDestroy();
            // The count is read before the new entry goes in, so it tells how many write-backs
            // came first and leaves out this one.
            Save!.Record["tasks"] = Save.Record.Count;
        }
    }

    /// <summary>
    /// LoopA and LoopB each wait for the other, so no order can satisfy both wishes.
    /// </summary>
    [TeardownAfter(typeof(LoopB))]
    private sealed class LoopA : Probe
    {
    }

    [TeardownAfter(typeof(LoopA))]
    private sealed class LoopB : Probe
    {
    }

    // Each entry: label, execution order, parent label (or "") and whether the object is kept across loads.
    // Objects are made in the order listed; the destroyed calls must follow execution order, then creation.
    public static TheoryData<string[], string[]> Scenes => new()
    {
        // later-made objects with earlier orders go first
        { ["a:0:", "b:-10:", "c:10:", "d:-10:"], ["b", "d", "a", "c"] },

        // a child with an earlier order than its parent goes before it; order beats the tree
        { ["root:5:", "kid:-5:root", "grandkid:0:kid"], ["kid", "grandkid", "root"] },

        // objects kept across loads go last at the app's end, however early their order
        { ["keeper:-100::kept", "level:0:", "late:100:"], ["level", "late", "keeper"] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void At_the_apps_end_a_scene_is_torn_down_in_execution_order_and_survivors_last(string[] objects, string[] expected)
    {
        var w = new World();
        w.Open(e => Make(w, e, objects));
        // One frame brings the objects through start-up, and Take then empties the log, leaving
        // just the teardown calls to compare.
        w.Step();
        w.Take();

        w.Engine.Shutdown();

        Assert.Equal(expected.Select(l => l + ".OnDestroy"), w.Take());
    }

    // Columns: how the scene ends.
    [Theory]
    [InlineData("load another")]
    [InlineData("reload")]
    [InlineData("app end")]
    public void Leaving_reloading_or_ending_tears_a_scene_down_in_the_order_its_start_ups_ran(string how)
    {
        var w = new World();
        // Creation order is x, y, z, keeper, while the orders ask for y (-30), z (0), x (30).
        // Following creation order would therefore fail the test.
        string[] objects = ["x:30:", "y:-30:", "z:0:y", "keeper:-100::kept"];
        w.Engine.Scenes.Add(new SceneDefinition("Level", e => Make(w, e, objects)));
        w.Engine.Scenes.Add(new SceneDefinition("Other", _ => { }));
        w.Engine.Scenes.LoadScene(0);
        w.Step();
        // The keeper is left out because it outlives a load and would not match the scene's own
        // teardown.
        List<string> startUps = w.Take().Where(c => c.EndsWith(".Start", StringComparison.Ordinal) && !c.StartsWith("keeper", StringComparison.Ordinal)).ToList();

        switch (how)
        {
            case "load another":
                w.Engine.Scenes.LoadScene("Other");
                break;
            case "reload":
                w.Engine.Scenes.LoadScene("Level");
                break;
            default:
                w.Engine.Shutdown();
                break;
        }

        // No frame is stepped after the switch, so the old scene must be torn down within the load
        // or shutdown call itself.
        List<string> teardown = w.Calls.Where(c => c.EndsWith(".OnDestroy", StringComparison.Ordinal)).ToList();
        Assert.Equal(["y.Start", "z.Start", "x.Start"], startUps);
        Assert.Equal(
            how == "app end" ? ["y.OnDestroy", "z.OnDestroy", "x.OnDestroy", "keeper.OnDestroy"] : ["y.OnDestroy", "z.OnDestroy", "x.OnDestroy"],
            teardown);
    }

    [Fact]
    public void What_write_backs_and_the_task_driver_store_in_their_teardown_is_there_for_the_save_behaviour()
    {
        var w = new World();
        SaveSceneLike save = null!;
        w.Open(e =>
        {
            // The save behaviour starts first of all and is made first; the write-backs come before and after it.
            save = w.Add<SaveSceneLike>(new SceneObject(e, "SaveScene"), "save");
            w.Add<TaskDriverLike>(new SceneObject(e, "Tasks"), "tasks").Save = save;
            w.Add<NestWriteBack>(new SceneObject(e, "Nest1"), "nest1").Save = save;
            w.Add<Probe>(new SceneObject(e, "Label"), "label");
            w.Add<NestWriteBack>(new SceneObject(e, "Nest2"), "nest2").Save = save;
            var store = new SceneObject(e, "GlobalControl");
            w.Add<StoreLike>(store, "store");
            e.DontDestroyOnLoad(store);
        });
        w.Step();
        Assert.Equal("save.Start", w.Take().First(c => c.EndsWith(".Start", StringComparison.Ordinal)));

        w.Engine.Shutdown();

        // By execution order alone save would go first. Its wish puts it behind both nests and the
        // task driver, and the driver's wish puts that behind the nests. The plain label waits for
        // nothing and leads, and the kept store ends the list.
        Assert.Equal(
            ["label.OnDestroy", "nest1.OnDestroy", "nest2.OnDestroy", "tasks.OnDestroy", "save.OnDestroy", "store.OnDestroy"],
            w.Take());
        // The driver's value 2 shows both nests had written before it, and the three entries show
        // save read the record last.
        Assert.Equal(["nest1=1", "nest2=1", "tasks=2"], save.Seen);
    }

    [Fact]
    public void A_loop_of_teardown_wishes_is_logged_and_falls_back_to_execution_order()
    {
        var w = new World();
        w.Open(e =>
        {
            w.Add<LoopA>(new SceneObject(e, "a"), "A");
            w.Add<Probe>(new SceneObject(e, "p"), "P");
            w.Add<LoopB>(new SceneObject(e, "b"), "B");
        });
        w.Step();
        w.Take();

        w.Engine.Shutdown();

        // P takes no part in the loop and goes first. A and B follow in the order they were made,
        // and both are still torn down despite the unmet wishes.
        Assert.Equal(["P.OnDestroy", "A.OnDestroy", "B.OnDestroy"], w.Take());
        Assert.Contains(w.Engine.Log.Lines, l => l.StartsWith("Teardown order of LoopA on 'a' waits in a loop", StringComparison.Ordinal));
    }

    /// <summary>
    /// Splits each entry at the colons into label, order, parent label and an optional "kept". For
    /// example "kid:-5:root" makes kid with order -5 under root.
    /// </summary>
    private static void Make(World w, GameEngine e, string[] objects)
    {
        var made = new Dictionary<string, SceneObject>();
        foreach (string entry in objects)
        {
            string[] parts = entry.Split(':');
            string label = parts[0];
            int order = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            // A parent has to be listed before its children, because an unknown label makes this
            // lookup throw.
            SceneObject obj = parts[2].Length > 0 ? made[parts[2]].AddChild(label) : new SceneObject(e, label);
            made[label] = obj;
            // The component is handed over ready made, so its label, call log and order are in
            // place before the engine first sees it.
            obj.AddComponent(new OrderedProbe { Label = label, Calls = w.Calls, Rank = order });
            if (parts.Length > 3 && parts[3] == "kept")
            {
                e.DontDestroyOnLoad(obj);
            }
        }
    }

    /// <summary>A probe whose execution order the test sets.</summary>
    private sealed class OrderedProbe : Probe
    {
        public int Rank { get; init; }

        /// <summary>
        /// An attribute is fixed for a type, while overriding the property gives each instance its
        /// own order.
        /// </summary>
        public override int ExecutionOrder => Rank;
    }
}
