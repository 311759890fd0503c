/*
 * Pins down the order of a scene load by having builders, prepare work and probe callbacks write
 * into one call list that is compared as a whole. A load passes through Build, Prepare and Create,
 * then returns to None; work handed to Prepare is queued during the build and run after it.
 * LoadScene leaves the load to the next step, whereas the world's Open helper has finished it on
 * return, so results can be read without stepping.
 */
using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Engine.Scenes;
using Reedwater.Engine.Tests.Core;

namespace Reedwater.Engine.Tests.Scenes;

/// <summary>A scene load's stages: build, prepare, create, then start with the next frame.</summary>
public class ScenePreparationTests
{
    [Fact]
    public void Declared_work_runs_after_every_builder_and_before_any_creation_call_in_the_order_declared()
    {
        var w = new World();
        SceneManager scenes = w.Engine.Scenes;
        w.Engine.Scenes.Add(new SceneDefinition("Level", e =>
        {
            w.Calls.Add("build " + scenes.Stage);
            Probe first = w.Add<Probe>(new SceneObject(e, "first"), "First");
            first.OnAwake = () => w.Calls.Add("awake in " + scenes.Stage);
            // Declared between the two objects, yet it runs after "built", because declaring
            // queues the work instead of running it.
            scenes.Prepare(_ =>
            {
                w.Calls.Add("prepare A " + scenes.Stage);
                // C joins the end of the queue while A is running, so it comes after B, which was
                // declared during the build.
                scenes.Prepare(_ => w.Calls.Add("prepare C, declared while preparing"));
            });
            w.Add<Probe>(new SceneObject(e, "second"), "Second");
            scenes.Prepare(_ => w.Calls.Add("prepare B"));
            w.Calls.Add("built");
        }));

        scenes.LoadScene(0);
        // LoadScene has merely requested the load; the stages run inside the step below.
        Assert.Equal(LoadStage.None, scenes.Stage);
        w.Step();

        // The step also runs a frame, so its Update and OnGUI calls are filtered out, while the
        // Start calls stay to show that they follow creation.
        Assert.Equal(
            [
                "build Build", "built", "prepare A Prepare", "prepare B", "prepare C, declared while preparing",
                "First.Awake", "awake in Create", "Second.Awake", "First.Start", "Second.Start",
            ],
            w.Take().Where(c => !c.EndsWith("Update", StringComparison.Ordinal) && !c.EndsWith("OnGUI", StringComparison.Ordinal)));
    }

    [Fact]
    public void Work_can_be_declared_only_while_a_scene_is_built_or_prepared()
    {
        var w = new World();
        SceneManager scenes = w.Engine.Scenes;
        string? inCreation = null;
        w.Open(e =>
        {
            Probe p = w.Add<Probe>(new SceneObject(e, "o"), "P");
            // The callback runs inside the load, so the message is carried out in a variable and
            // compared afterwards; it stays null if the callback does not run.
            p.OnAwake = () => inCreation = Assert.Throws<InvalidOperationException>(() => scenes.Prepare(_ => { })).Message;
        });

        var between = Assert.Throws<InvalidOperationException>(() => scenes.Prepare(_ => { }));

        Assert.Equal("Work for a scene's prepare stage can only be declared while the scene is built (now: None)", between.Message);
        Assert.Equal("Work for a scene's prepare stage can only be declared while the scene is built (now: Create)", inCreation);
        // Declaring is allowed during the build, so this refusal comes from the null argument and
        // not from the stage.
        Assert.Throws<ArgumentNullException>(() => w.Open(_ => scenes.Prepare(null!)));
    }

    [Fact]
    public void Copies_declared_for_the_prepare_stage_are_made_before_the_scene_is_created()
    {
        var w = new World();
        var bead = new Template("Bead", e =>
        {
            var obj = new SceneObject(e, "Bead");
            obj.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
            return obj;
        })
        { Reusable = true };
        // No pool count can be -1, so the value shows whether the awake callback ran.
        int pooledAtCreation = -1;
        w.Open(e =>
        {
            e.Scenes.PrepareCopies(bead, 3);
            Assert.Equal(0, e.Pool.CountPooled(bead));
            w.Add<Probe>(new SceneObject(e, "o"), "P").OnAwake = () => pooledAtCreation = e.Pool.CountPooled(bead);
        });

        Assert.Equal(3, pooledAtCreation);
        // Takes one of the three pooled copies, which leaves two and counts one reuse.
        SceneObject taken = w.Engine.Instantiate(bead, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, w.Engine.Pool.CountPooled(bead));
        Assert.Equal(1, w.Engine.ReusedCopies);
        Assert.Equal("Bead", taken.Name);
    }

    [Fact]
    public void A_failed_build_skips_its_prepare_work_yet_creates_what_it_made_and_the_next_load_runs_as_usual()
    {
        var w = new World();
        SceneManager scenes = w.Engine.Scenes;

        // The builder's exception still reaches the caller, but the object made before it is
        // created first, as the Made.Awake entry shows.
        Assert.Throws<InvalidOperationException>(() => w.Open(e =>
        {
            w.Add<Probe>(new SceneObject(e, "made"), "Made");
            scenes.Prepare(_ => w.Calls.Add("prepared"));
            throw new InvalidOperationException("a builder failed");
        }));

        Assert.Equal(["Made.Awake"], w.Take());
        Assert.Equal(LoadStage.None, scenes.Stage);

        w.Open(e =>
        {
            w.Add<Probe>(new SceneObject(e, "again"), "Again");
            scenes.Prepare(_ => w.Calls.Add("prepared again"));
        });
        // The old scene is destroyed before the new prepare work runs, and the failed load's
        // "prepared" entry is missing because its queued work was dropped.
        Assert.Equal(["Made.OnDestroy", "prepared again", "Again.Awake"], w.Take());
    }

    [Fact]
    public void A_load_started_from_inside_another_load_is_refused()
    {
        var w = new World();
        // Gives index 0 a scene to name, so the refusal comes from the nested load.
        w.Engine.Scenes.Add(new SceneDefinition("Inner", _ => { }));

        var e = Assert.Throws<InvalidOperationException>(() => w.Open(engine => engine.Scenes.LoadScene(0)));

        Assert.Equal("A scene cannot be loaded while another is loading (now: Build)", e.Message);
    }
}
