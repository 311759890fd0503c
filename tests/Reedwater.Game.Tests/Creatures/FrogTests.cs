/*
 * Tests how a frog hunts peas, gets eaten and escapes by diving, each in a game of its own. A test
 * opens a GameHarness, sets up a pond with BeaverFrogRig, adds a frog and perhaps a pea, then
 * either lets the engine run or pushes the frog's handler by hand. Results are read from the
 * frog's state, the pond's energy and the saved counters behind GlobalControl.Instance; those
 * counters are compared with values read earlier in the same test.
 */
using System.Numerics;
using AI;
using Controllers;
using Reedwater.Engine.Audio;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Animation;
using Reedwater.Game.Builders.Actors;

namespace Reedwater.Game.Tests.Creatures;

/// <summary>The frog's swimming state, counting how often it is entered.</summary>
internal sealed class CountingSwimmingFrog : SwimmingStateFrog
{
    public int Enters { get; private set; }

    public override void Enter()
    {
        // Raised before the base runs, so an entry counts even if the base's own entry throws.
        Enters++;
        base.Enter();
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests reading the static
/// GlobalControl.Instance do not overlap.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class FrogTests
{
    [Fact]
    public void A_frog_that_sees_a_pea_catches_and_eats_it_and_a_new_pea_grows_later()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Frog frog = rig.AddFrog(new Vector3(-4f, 0f, -2f));
        SceneObject pea = rig.AddPea(new Vector3(-2.5f, 0f, -1f));

        // Nothing here tells the frog of the pea: it has to notice it by itself, about 1.8 m away,
        // within ten frames.
        Assert.True(game.RunUntil(() => frog.State == frog.Handler.catching, 10));
        Assert.True(game.RunUntil(() => pea.IsDestroyed, 300), $"frog at {frog.Position} in {frog.State}");
        Assert.Same(frog.Handler.swimming, frog.State);
        Assert.Equal(0, rig.Pond.Energy.energy);
        game.Step();
        Assert.True(frog.Root.GetComponent<FrogAnimation>()!.Eating);

        // Replacement mode: one new pea, after the frog's delay in game time.
        game.Step();
        // Starting from 0 children means that only a new arrival can end the wait below.
        Assert.Equal(0, rig.Pond.Peas.Transform.ChildCount);
        Assert.True(game.RunUntil(() => rig.Pond.Peas.Transform.ChildCount == 1, BeaverFrogRig.Frames(FrogTemplate.RespawnDelayPea) + 2));
        Assert.True(game.Engine.Time.GameTime >= FrogTemplate.RespawnDelayPea);
    }

    [Fact]
    public void The_duck_eats_a_frog_even_a_fleeing_one_gaining_its_energy_with_a_gulp()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Frog frog = rig.AddFrog(new Vector3(3f, 0f, 3f));
        // With diving left on, the frog would get away as in the next test; off, it flees but can
        // still be caught.
        frog.Handler.scared.divingEnabled = false;
        frog.Scare.source = rig.Pond.Duck.Transform;
        frog.Handler.ChangeState(frog.Handler.scared);
        // Starting from 4 rather than 0 shows that the energy is added to, not overwritten.
        rig.Pond.Energy.energy = 4f;
        int eatenBefore = GlobalControl.Instance.savedGame.savedMillstonesData.frogsEaten;
        AudioSource gulp = rig.Sounds.Eating.GetComponent<AudioSource>()!;

        rig.Pond.PlaceDuck(frog.Position + new Vector3(0f, 0f, -0.3f));
        Assert.True(game.RunUntil(() => frog.Root.IsDestroyed, 10));

        Assert.Equal(4f + FrogTemplate.EnergyValue, rig.Pond.Energy.energy);
        Assert.Equal(eatenBefore + 1, GlobalControl.Instance.savedGame.savedMillstonesData.frogsEaten);
        Assert.True(gulp.IsPlaying);
        game.Step();
        Assert.True(rig.Pond.Duck.GetComponent<DuckAnimation>()!.Picking);
    }

    [Fact]
    public void A_diving_frog_cannot_be_eaten_and_the_frog_spawner_puts_a_new_one_at_its_spot()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Frog frog = rig.AddFrog(new Vector3(3f, 0f, 3f));
        int scaredBefore = GlobalControl.Instance.savedGame.savedMillstonesData.frogScared;
        rig.Pond.Energy.energy = 4f;
        frog.Scare.source = rig.Pond.Duck.Transform;
        frog.Handler.ChangeState(frog.Handler.scared);
        // No step lies between the change of state and this check, so the counter must rise on
        // entry itself.
        Assert.Equal(scaredBefore + 1, GlobalControl.Instance.savedGame.savedMillstonesData.frogScared);

        rig.Pond.PlaceDuck(frog.Position + new Vector3(0f, 0f, -0.3f));
        // Runs one frame past the dive's removal delay with the duck 0.3 m away throughout; energy
        // still at 4 then shows the frog was removed by its dive, not eaten.
        game.Step(BeaverFrogRig.Frames(ReachTestedMethods.DiveDestroyDelay) + 1);
        Assert.Equal(4f, rig.Pond.Energy.energy);
        Assert.True(frog.Root.IsDestroyed);

        Assert.True(game.RunUntil(() => rig.Frogs.Transform.ChildCount == 1, BeaverFrogRig.Frames(FrogTemplate.RespawnTime)));
        var fresh = new Frog(rig.Frogs.Transform.GetChild(0).SceneObject);
        Assert.Same(rig.Pond.PeaSpawner, fresh.Methods.peaSpawner);
        Assert.True(Vector3.Distance(fresh.Position, BeaverFrogRig.FrogSpot) < 0.01f);
        game.Step();
        Assert.Same(fresh.Handler.swimming, fresh.State);
    }

    // the catch's tick finds: its path run out (arrived), the pea gone → entries into swimming
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    public void Both_checks_of_a_catching_tick_run(bool arrived, bool gone, int swims)
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Frog frog = rig.AddFrog(new Vector3(6f, 0f, -6f));
        CountingSwimmingFrog counting = frog.Handler.SceneObject.AddChild("Counting").AddComponent<CountingSwimmingFrog>();
        // Swapped in before the first step, so later returns to swimming land in the counter. The
        // row expecting 0 shows that start-up adds no entry of its own.
        frog.Handler.swimming = counting;
        SceneObject pea = rig.AddPea(new Vector3(10f, 0f, -6f));
        frog.Handler.PeaDetected(pea.Transform);
        game.Step();
        Assert.Same(frog.Handler.catching, frog.State);

        if (arrived)
        {
            // Dropping the path makes the frog count as arrived on the next tick, though the pea
            // is still 4 m off.
            frog.Methods.navigation.ResetPath();
        }

        if (gone)
        {
            game.Engine.Destroy(pea);
        }

        game.Step();
        // With both true the count is 2: the first check's change of state does not stop the
        // second from running in the same tick.
        Assert.Equal(swims, counting.Enters);
        Assert.Same(swims > 0 ? counting : frog.Handler.catching, frog.State);
    }

    [Fact]
    public void Only_a_catching_frog_eats_what_its_body_touches()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Frog frog = rig.AddFrog(new Vector3(6f, 0f, -6f));
        SceneObject pea = rig.AddPea(new Vector3(12f, 0f, -6f));
        var peaCollider = pea.GetComponent<Collider>()!;
        game.Step();

        // The contact is reported by hand, as the pea lies 6 m off. No pea has been detected yet,
        // so it must survive.
        frog.Handler.MouthTriggerEntered(peaCollider);
        Assert.False(pea.IsDestroyed);

        frog.Handler.PeaDetected(pea.Transform);
        frog.Handler.MouthTriggerEntered(peaCollider);
        Assert.True(pea.IsDestroyed);
        Assert.Same(frog.Handler.swimming, frog.State);
    }
}
