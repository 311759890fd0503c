/*
 * Checks how the duck's quack cone scares a creature: a creature inside the cone gets one scare
 * roll, and the roll, won or lost, switches the cone off. Each test opens a Quack, which builds
 * the duck and one creature through CreatureRig; the scare tests then set the chance on the
 * creature's ScaredAway and call Sound to enable the cone and run the physics. The outcome is read
 * from the creature's AI state, the log and the cone's Enabled flag. The chance has to be set
 * before Sound, since the roll happens within the steps that Sound runs.
 */
using System.Numerics;
using AI;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Tests.Creatures;

[Collection(SharedStoreCollection.Name)]
public class QuackingAreaTests
{
    /// <summary>The level's duck at the origin facing +z with the scare on its cone, and one creature ahead of it.</summary>
    private sealed class Quack
    {
        public required GameHarness Game { get; init; }

        public required SceneObject Duck { get; init; }

        public required SceneObject Creature { get; init; }

        public Collider Cone => Duck.Transform.Find(ObjectNames.QuackingCone)!.SceneObject.GetComponent<Collider>()!;

        public QuackingArea Area => Cone.GetComponent<QuackingArea>()!;

        public Transform Ai => Creature.Transform.Find(CreatureNames.AI)!;

        public ScaredAway Scare => Ai.Find(CreatureNames.Scare)!.SceneObject.GetComponent<ScaredAway>()!;

        public IStateHandlerAI Driver => Ai.SceneObject.GetComponent<IStateHandlerAI>()!;

        /// <summary>
        /// Counts the scare rolls by their log lines, taken to be those that start with a digit and
        /// contain a slash. The slash is tested first, so an empty line never reaches l[0].
        /// </summary>
        public int Attempts => Game.Log.Count(l => l.Contains('/', StringComparison.Ordinal) && char.IsDigit(l[0]));

        public static Quack Open(GameHarness game, Func<GameEngine, SceneObject> creature, Vector3 at)
        {
            // Both are filled in by the callback below, so CreatureRig.Open has to run it before
            // it returns; the null! only quiets the compiler until then.
            SceneObject duck = null!, thing = null!;
            CreatureRig.Open(game, (e, _) =>
            {
                duck = PlayerDuck.Build(e, Vector3.Zero, Quaternion.Identity);
                duck.Transform.Find(ObjectNames.QuackingCone)!.SceneObject.AddComponent(new QuackingArea { volume = CreatureSetup.QuackVolume });
                thing = creature(e);
                // The position is set after the builder has run, so it replaces whatever place the
                // builder gave the creature.
                thing.Transform.Position = at;
            });
            game.Step(2);
            return new Quack { Game = game, Duck = duck, Creature = thing };
        }

        /// <summary>Switches the cone on as a quack does and gives it a few physics steps.</summary>
        public void Sound(int frames = 3)
        {
            Cone.Enabled = true;
            Game.Step(frames);
        }
    }

    /// <summary>
    /// A detection radius of 0.1 keeps the duck, 3.4 units away, from rousing the alligator, so it
    /// stays idle until a quack changes its state.
    /// </summary>
    private static SceneObject Alligator(GameEngine e) => CreatureRig.AddAlligator(e, Vector3.Zero, CreatureRig.QuietAlligator with { DetectionRadius = 0.1f });

    // Each creature facing away from the duck, its tagged collider inside the cone, its mouth or body clear of the duck.
    private static (Func<GameEngine, SceneObject> Build, Vector3 At) Kind(string kind) => kind switch
    {
        "Alligator" => (Alligator, new Vector3(0f, 0f, 3.4f)),
        "Beaver" => (BeaverTemplate.Build, new Vector3(0f, 0f, 2.7f)),
        _ => (FrogTemplate.Build, new Vector3(0f, 0f, 2.5f)),
    };

    // Beside the duck and nearer to it than the cone's middle (0, 1.6): fleeing from the cone would run it back past the duck.
    private static readonly Vector3 Beside = new(1.2f, 0f, 1.2f);

    // kind, the log line of its scare, where it is: ahead of the cone's middle or beside the duck
    public static TheoryData<string, string, bool> CreaturesAheadAndBeside => new()
    {
        { "Alligator", "Alligator is scared away", false },
        { "Alligator", "Alligator is scared away", true },
        { "Beaver", "Beaver is scared away", false },
        { "Beaver", "Beaver is scared away", true },
        { "Frog", "Frog is scared away", false },
        { "Frog", "Frog is scared away", true },
    };

    /// <summary>
    /// Gives the driver's own scared state object, so that a test can compare it by reference with
    /// the current state. An unknown driver throws, so a new kind of creature has to be added here.
    /// </summary>
    private static IState ScaredState(IStateHandlerAI driver) => driver switch
    {
        StateHandlerAlligator a => a.scared,
        StateHandlerBeaver b => b.scared,
        StateHandlerFrog f => f.scared,
        _ => throw new InvalidOperationException(),
    };

    /// <summary>
    /// Ahead of the duck, fleeing from the duck and fleeing from the cone's middle give the same
    /// direction, so those rows alone could not tell the two apart. Beside it they differ: away
    /// from the duck is along (1.2, 1.2), while away from the cone's middle at (0, 1.6) would be
    /// along (1.2, -0.4), back toward smaller z.
    /// </summary>
    [Theory]
    [MemberData(nameof(CreaturesAheadAndBeside))]
    public void A_creature_in_the_cone_that_the_roll_scares_flees_straight_away_from_the_duck_and_the_cone_goes_off(string kind, string line, bool beside)
    {
        using var game = new GameHarness();
        (Func<GameEngine, SceneObject> build, Vector3 at) = Kind(kind);
        at = beside ? Beside : at;
        Quack q = Quack.Open(game, build, at);
        q.Scare.currentChance = 100f;

        q.Sound();

        Assert.Same(ScaredState(q.Driver), q.Driver.state);
        Assert.Same(q.Duck.Transform, q.Scare.source);
        Assert.Single(game.Log, l => l == line);
        Assert.Equal(1, q.Attempts);
        Assert.False(q.Cone.Enabled);

        // Along the line from the duck through the creature, its run's length farther out.
        Vector3 target = q.Driver.methods.currentTarget;
        // The duck sits at the origin, so the creature's position is also the direction from duck
        // to creature. From (1.2, 0, 1.2) the run goes on along (0.707, 0, 0.707) for howFarAway
        // units.
        Vector3 expected = at + Vector3.Normalize(at) * q.Scare.howFarAway;
        Assert.True(Vector3.Distance(expected, target) < 0.3f, $"flees to {target}, not {expected}");
    }

    [Fact]
    public void A_failed_roll_scares_nothing_and_still_switches_the_cone_off_for_the_rest_of_the_quack()
    {
        using var game = new GameHarness();
        Quack q = Quack.Open(game, Alligator, new Vector3(0f, 0f, 3.4f));
        // At -1000 the roll cannot succeed. The minimum is lowered along with it so that a floor
        // there cannot lift the value, and the drop rate of zero leaves the failed roll as the one
        // thing that changes the chance.
        q.Scare.currentChance = -1000f;
        q.Scare.minChance = -1000f;
        q.Scare.chanceDropRate = 0f;

        q.Sound(frames: 10);

        Assert.Same(((StateHandlerAlligator)q.Driver).idle, q.Driver.state);
        Assert.Equal(1, q.Attempts);
        Assert.False(q.Cone.Enabled);
        // One failed roll adds 10, from -1000 to -990. A second roll during the ten frames would
        // have brought it to -980.
        Assert.Equal(-990f, q.Scare.currentChance);
    }

    [Fact]
    public void What_has_no_AI_beside_it_leaves_the_cone_on_for_a_creature_that_swims_in_while_it_is_on()
    {
        using var game = new GameHarness();
        // At z = 12 the alligator is far outside the cone, so the stick is the first thing the
        // quack touches.
        Quack q = Quack.Open(game, Alligator, new Vector3(0f, 0f, 12f));
        var loose = new SceneObject(game.Engine, ObjectNames.CollectableSticks);
        SceneObject stick = CreatureRig.AddToucher(game.Engine, "Stick", ObjectNames.StickTag, new Vector3(0.5f, 0f, 1.5f), 0.2f);
        stick.Transform.SetParent(loose.Transform);
        q.Scare.currentChance = 100f;

        q.Sound();
        Assert.True(q.Cone.Enabled);
        Assert.Equal(0, q.Attempts);

        // Sound is not called again: the cone is still on from the first call, and moving the
        // alligator in is enough for the next physics steps to report it.
        q.Creature.Transform.Position = new Vector3(0f, 0f, 3.4f);
        game.Step(3);
        Assert.Equal(1, q.Attempts);
        Assert.False(q.Cone.Enabled);
        Assert.Same(((StateHandlerAlligator)q.Driver).scared, q.Driver.state);
    }

    [Fact]
    public void A_scared_roll_on_a_collider_with_no_creature_tag_changes_no_state_but_ends_the_quack()
    {
        using var game = new GameHarness();
        Quack q = Quack.Open(game, Alligator, new Vector3(0f, 0f, 3.4f));
        // The AI and the scare stay in place and just the body's tag changes, so the roll still
        // runs and lowers the chance, but no creature kind matches to be sent into its scared
        // state.
        q.Creature.Transform.Find(AlligatorSetup.BodyName)!.SceneObject.Tag = "Untagged";
        q.Scare.currentChance = 100f;

        q.Sound();

        Assert.Equal(1, q.Attempts);
        Assert.True(q.Scare.currentChance < 100f);
        Assert.Same(((StateHandlerAlligator)q.Driver).idle, q.Driver.state);
        Assert.False(q.Cone.Enabled);
        Assert.DoesNotContain(game.Log, l => l.EndsWith("is scared away", StringComparison.Ordinal));
    }

    [Fact]
    public void The_volume_is_the_base_volume_times_the_last_multiplier()
    {
        using var game = new GameHarness();
        Quack q = Quack.Open(game, Alligator, new Vector3(0f, 0f, 12f));
        q.Area.SetVolumeMultiplier(2f);
        q.Area.SetVolumeMultiplier(1.5f);
        // 15 is the base of 10 times 1.5. Multipliers that built on each other would give 10 × 2 ×
        // 1.5 = 30.
        Assert.Equal(15f, q.Area.volume);
        Assert.Equal(1.5f, q.Area.VolumeMultiplier);
    }
}
