/*
 * Loads scenes at once and over several frames, and checks what is swapped, destroyed, kept,
 * logged and announced. Most tests start from Build, which opens StartMenu and empties the call
 * log. Probes write their calls to that log under their label, as in "Level1.Start", and Take
 * hands over the calls so far and clears them, so a test takes before the stretch it wants to
 * judge. LoadScene swaps within the call, while LoadSceneAsync needs steps to get on.
 */
using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;
using Reedwater.Engine.Tests.Core;

namespace Reedwater.Engine.Tests.Scenes;

public class SceneLoadTests
{
    // A build list of a menu and two levels; each scene holds one probe named after it.
    private static World Build()
    {
        var w = new World();
        foreach (string name in new[] { "StartMenu", "Level1", "Level2" })
        {
            // The lambda runs when the scene is loaded, not here; each pass of the loop has its
            // own name, so each scene makes its own probe.
            w.Engine.Scenes.Add(new SceneDefinition(name, e => w.Add<Probe>(new SceneObject(e, name + " object"), name)));
        }

        w.Engine.Scenes.LoadScene(0);
        w.Step();
        // Drops the calls of the opening frame, so a StartMenu.Update found later proves the menu
        // ran after Build.
        w.Take();
        return w;
    }

    [Fact]
    public void An_async_load_reports_progress_up_to_point_nine_and_waits_while_activation_is_held()
    {
        World w = Build();
        SceneManager scenes = w.Engine.Scenes;

        SceneLoad load = scenes.LoadSceneAsync("Level2")!;
        // Held before the first step, so the load can't swap in before the test has watched it
        // wait.
        load.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            w.Step();
            progress.Add(load.Progress);
        }

        // Equal to its own sorted copy means that progress never went back from one frame to the
        // next.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress[0] > 0f);
        Assert.Equal(0.9f, progress[^1], 5);
        Assert.False(load.IsDone);
        Assert.Equal("StartMenu", scenes.ActiveScene.Name);
        // The old scene goes on ticking while the next one waits.
        Assert.Contains("StartMenu.Update", w.Calls);

        load.AllowSceneActivation = true;
        // Preparation was already finished at 0.9, so a single step after the release has to
        // complete the swap.
        w.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(("Level2", 2), (scenes.ActiveScene.Name, scenes.ActiveScene.BuildIndex));
        // Counts the build list, not the scenes that are open: still three, though only Level2 is
        // active.
        Assert.Equal(3, scenes.SceneCount);
        Assert.NotNull(w.Engine.Find("Level2 object"));
        Assert.Null(w.Engine.Find("StartMenu object"));
    }

    [Fact]
    public void A_load_by_index_swaps_in_as_soon_as_it_is_ready()
    {
        World w = Build();

        SceneLoad load = w.Engine.Scenes.LoadSceneAsync(1)!;
        int frames = 0;
        // The limit of 100 makes a load that never ends fail the range check below instead of
        // hanging the test.
        while (!load.IsDone && frames < 100)
        {
            w.Step();
            frames++;
        }

        // At least two frames, so the load may not finish within its first step.
        Assert.InRange(frames, 2, 10);
        Assert.Equal("Level1", w.Engine.Scenes.ActiveScene.Name);
        w.Step();
        Assert.Contains("Level1.Start", w.Calls);
    }

    // A level of many behaviours leaves at once. Afterwards the lists hold exactly what survives, in order: the
    // object kept across loads, one made and kept while the level was going, and the next level's; each ticks
    // once a frame, and nothing of the old level does.
    [Fact]
    public void A_scene_that_leaves_takes_all_its_behaviours_off_the_lists_and_the_rest_keep_ticking()
    {
        var w = new World();
        w.Engine.Scenes.Add(new SceneDefinition("Level1", e =>
        {
            var sticks = new SceneObject(e, "Sticks");
            for (int i = 0; i < 50; i++)
            {
                w.Add<Probe>(new SceneObject(e, "Stick", sticks.Transform), "stick");
            }

            var kept = new SceneObject(e, "Kept");
            w.Add<Probe>(kept, "kept");
            e.DontDestroyOnLoad(kept);
            // This callback runs while Level1 is being torn down; the object it makes outlives the
            // scene only because it is marked to be kept.
            w.Add<Probe>(new SceneObject(e, "Last"), "last").OnDestroyed = () =>
            {
                var late = new SceneObject(e, "Late");
                w.Add<Probe>(late, "late");
                e.DontDestroyOnLoad(late);
            };
        }));
        w.Engine.Scenes.Add(new SceneDefinition("Level2", e => w.Add<Probe>(new SceneObject(e, "Next"), "next")));
        w.Engine.Scenes.LoadScene("Level1");
        w.Step(2);
        // Two frames of 50 sticks give 100 updates, halved to 50 for each frame.
        Assert.Equal(50, w.Take().Count(c => c == "stick.Update") / 2);

        w.Engine.Scenes.LoadScene("Level2");
        w.Step(2);
        // Throws away the calls around the load, so the next step alone is judged and a behaviour
        // listed twice would show up twice.
        w.Take();
        w.Step();

        Assert.Equal(["kept.Update", "late.Update", "next.Update"], w.Take().Where(c => c.EndsWith(".Update", StringComparison.Ordinal)));
        // Kept was registered with Level1, late during its teardown and next when Level2 was built
        // after that, which gives this order.
        Assert.Equal(["kept", "late", "next"], w.Engine.Behaviours.OfType<Probe>().Select(p => p.Label));
    }

    // Columns: the name or index asked for, the log line expected.
    [Theory]
    [InlineData("Level9", -1, "Scene 'Level9' couldn't be loaded because it has not been added to the build list")]
    [InlineData(null, 3, "Scene with build index 3 couldn't be loaded because it is not in the build list (3 scenes)")]
    [InlineData(null, -1, "Scene with build index -1 couldn't be loaded because it is not in the build list (3 scenes)")]
    public void A_scene_not_in_the_build_list_is_logged_and_nothing_changes(string? name, int index, string line)
    {
        World w = Build();
        SceneManager scenes = w.Engine.Scenes;

        // A null name picks the overload by index; in the row with a name the index is not used.
        SceneLoad? asyncLoad = name is null ? scenes.LoadSceneAsync(index) : scenes.LoadSceneAsync(name);
        bool loaded = name is null ? scenes.LoadScene(index) : scenes.LoadScene(name);
        // Steps on for a while, so that a swap put off to a later frame would be caught too.
        w.Step(5);

        Assert.Null(asyncLoad);
        Assert.False(loaded);
        Assert.Contains(line, w.Engine.Log.Lines);
        Assert.Equal("StartMenu", scenes.ActiveScene.Name);
        Assert.Contains("StartMenu.Update", w.Calls);
    }

    [Fact]
    public void A_load_destroys_the_old_scene_with_its_destroyed_calls_and_keeps_the_survivors()
    {
        World w = Build();
        GameEngine e = w.Engine;
        var keeper = new SceneObject(e, "GlobalControl");
        w.Add<Probe>(keeper, "Keeper");
        SceneObject keptChild = keeper.AddChild("kept child");
        e.DontDestroyOnLoad(keeper);
        string? sceneDuringDestroyedCall = null;
        // Notes which scene counts as active at the moment the old probe is destroyed; the check
        // below expects it to be the leaving one still.
        e.Find("StartMenu object")!.GetComponent<Probe>()!.OnDestroyed = () => sceneDuringDestroyedCall = e.Scenes.ActiveScene.Name;
        w.Step();
        w.Take();

        e.Scenes.LoadScene("Level1");
        w.Step();

        List<string> calls = w.Take();
        Assert.Contains("StartMenu.OnDestroy", calls);
        Assert.DoesNotContain("Keeper.OnDestroy", calls);
        Assert.Contains("Keeper.Update", calls);
        Assert.Equal("StartMenu", sceneDuringDestroyedCall);
        Assert.Same(keeper, e.Find("GlobalControl"));
        Assert.Same(keptChild, e.Find("kept child"));
        // Only the parent was marked to be kept; its child has to move to the persistent scene
        // along with it.
        Assert.Same(e.Scenes.Persistent, keptChild.Scene);
        Assert.NotNull(e.Find("Level1 object"));
    }

    [Fact]
    public void Objects_made_by_destroyed_calls_of_a_dying_scene_go_with_it()
    {
        World w = Build();
        GameEngine e = w.Engine;
        // Unlike an object marked with DontDestroyOnLoad, the straggler belongs to the scene that
        // is going and must not turn up in Level1.
        e.Find("StartMenu object")!.GetComponent<Probe>()!.OnDestroyed = () => w.Add<Probe>(new SceneObject(e, "straggler"), "Straggler");

        e.Scenes.LoadScene(1);
        w.Step(2);

        Assert.Null(e.Find("straggler"));
        Assert.DoesNotContain(w.Calls, c => c == "Straggler.Update");
    }
    [Fact]
    public void Loads_reloads_and_the_apps_end_announce_the_scene_by_name_and_build_index_while_it_is_whole()
    {
        World w = Build();
        GameEngine e = w.Engine;
        var heard = new List<string>();
        e.Scenes.SceneLoaded += s => heard.Add($"loaded {s.Name} {s.BuildIndex} objects={s.Roots.Count}");
        // Finding the scene's own object shows that the announcement comes before anything is
        // destroyed. The count covers earlier scenes only: when Level1 first leaves it is 1, for
        // StartMenu's probe.
        e.Scenes.SceneUnloading += s => heard.Add($"unloading {s.Name} {s.BuildIndex} found={e.Find(s.Name + " object") is not null} destroyed={w.Calls.Count(c => c.EndsWith(".OnDestroy", StringComparison.Ordinal))}");

        e.Scenes.LoadScene("Level1");
        // Index 1 is Level1, already active, so this is a reload: the scene is unloaded, destroyed
        // and built anew, with both announcements.
        e.Scenes.LoadScene(1);
        SceneLoad load = e.Scenes.LoadSceneAsync(2)!;
        w.RunUntilDone(load);
        // Shutdown announces Level2's unloading with no load after it; by then three probes are
        // gone, StartMenu's and Level1's two.
        e.Shutdown();

        Assert.Equal(
            [
                "unloading StartMenu 0 found=True destroyed=0",
                "loaded Level1 1 objects=1",
                "unloading Level1 1 found=True destroyed=1",
                "loaded Level1 1 objects=1",
                "unloading Level1 1 found=True destroyed=2",
                "loaded Level2 2 objects=1",
                "unloading Level2 2 found=True destroyed=3",
            ],
            heard);
    }

    [Fact]
    public void A_scene_listener_that_throws_is_reported_and_the_other_listeners_still_hear_of_the_scene()
    {
        // With rethrow off, the listener's exception is counted and logged instead of failing the
        // test.
        var w = new World(rethrow: false);
        w.Engine.Scenes.Add(new SceneDefinition("StartMenu", _ => { }));
        var heard = new List<string>();
        // Subscribed first, so the second listener hears of the scene only if the engine carries
        // on past the exception.
        w.Engine.Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
        w.Engine.Scenes.SceneLoaded += s => heard.Add(s.Name);

        w.Engine.Scenes.LoadScene(0);

        Assert.Equal(["StartMenu"], heard);
        Assert.Equal(1, w.Engine.ExceptionCount);
        // Checks the two ends of the log line and leaves the text between them open.
        Assert.Contains(w.Engine.Log.Lines, l => l.StartsWith("InvalidOperationException in SceneLoaded listener", StringComparison.Ordinal) && l.EndsWith("for scene StartMenu: listener broke", StringComparison.Ordinal));
    }
}
