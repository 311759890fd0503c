/*
 * Checks two things beavers and frogs share: which of two targets they go for while already
 * fetching one, and how a quack scares them. Both tests take a flag for beaver or frog, place the
 * creature with BeaverFrogRig and reduce it to common interfaces or delegates, so that the same
 * assertions serve both kinds. The first test calls the detection methods directly and the second
 * goes through the physics.
 */
using System.Numerics;
using AI;
using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Tests.Creatures;

[Collection(SharedStoreCollection.Name)]
public class BeaverAndFrogTests
{
    public static TheoryData<bool, string, bool> NewTargets => new()
    {
        // beaver (else frog), where the second target is against the first (nearer, tie, farther, first gone) → switched
        { true, "nearer", true },
        { true, "tie", false },
        { true, "farther", false },
        { true, "first gone", true },
        { false, "nearer", true },
        { false, "tie", false },
        { false, "farther", false },
        { false, "first gone", true },
    };

    [Theory]
    [MemberData(nameof(NewTargets))]
    public void A_second_target_seen_during_a_fetch_wins_only_when_strictly_nearer(bool beaverNotFrog, string where, bool switched)
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        var at = new Vector3(-5f, 0f, 0f);

        // Both well outside the detection volumes: only the calls below show them.
        var first = at + new Vector3(0f, 0f, 6f);
        // The first target is 6 away along z, the second 5, 7 or 6 away along x. "first gone" uses
        // 6 just like "tie", so only the destruction of the first can explain that switch.
        Vector3 second = at + new Vector3(where switch { "nearer" => 5f, "farther" => 7f, _ => 6f }, 0f, 0f);
        Func<Vector3, SceneObject> place = beaverNotFrog ? p => rig.AddStick(p).SceneObject : rig.AddPea;
        SceneObject a = place(first), b = place(second);

        IState fetch;
        // A delegate and not a value, because the state's target is read again after the second
        // detection.
        Func<Transform> target;
        BehaviourMethods methods;
        if (beaverNotFrog)
        {
            Beaver beaver = rig.AddBeaver(at);
            // Starts the fetch with the first target. No frame is stepped from here on, so the
            // creature stays where it was placed and the distances stay exact.
            beaver.Handler.StickDetected(a.Transform);
            (fetch, target, methods) = (beaver.Handler.fetching, () => beaver.Handler.fetching.stickPosition, beaver.Methods);
        }
        else
        {
            Frog frog = rig.AddFrog(at);
            frog.Handler.PeaDetected(a.Transform);
            (fetch, target, methods) = (frog.Handler.catching, () => frog.Handler.catching.peaPosition, frog.Methods);
        }

        Assert.Equal(first, methods.currentTarget);
        if (where == "first gone")
        {
            game.Engine.Destroy(a);
        }

        // Handed straight to the running state, as if the second target had just entered the
        // detection volume.
        fetch.DetectionTriggerEntered(b.GetComponent<Collider>()!);

        Assert.Same(switched ? b.Transform : a.Transform, target());
        Assert.Equal(switched ? second : first, methods.currentTarget);
    }

    public static TheoryData<bool> Creatures => new() { true, false };

    // beaver (else frog)
    [Theory]
    [MemberData(nameof(Creatures))]
    public void A_quack_finds_the_creature_through_its_tagged_collider_and_scares_it(bool beaverNotFrog)
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        SceneObject root;
        IStateHandlerAI handler;
        IState scared;
        if (beaverNotFrog)
        {
            Beaver beaver = rig.AddBeaver(Vector3.Zero);
            (root, handler, scared) = (beaver.Root, beaver.Handler, beaver.Handler.scared);
            // With diving off, the scare cannot turn into a dive before the state is checked.
            beaver.Handler.scared.divingEnabled = false;
        }
        else
        {
            Frog frog = rig.AddFrog(Vector3.Zero);
            (root, handler, scared) = (frog.Root, frog.Handler, frog.Handler.scared);
            frog.Handler.scared.divingEnabled = false;
        }

        // Only the tagged collider has "AI" beside it: the other volumes cannot use up the quack's one attempt.
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders);
        // Comparing the two booleans demands both directions: the tagged collider has the AI
        // object as a sibling, and a collider without the tag has none. One without a parent
        // counts as having none.
        Assert.All(colliders, c => Assert.Equal(c.SceneObject.Tag == (beaverNotFrog ? CreatureNames.BeaverTag : CreatureNames.FrogTag), c.Transform.Parent?.Find(CreatureNames.AI) is not null));

        MillstonesData milestones = GlobalControl.Instance.savedGame.savedMillstonesData;
        // Reads the live counter at each call, so the same function gives the number before and
        // after the quack.
        int Counted() => beaverNotFrog ? milestones.beaverScared : milestones.frogScared;
        int before = Counted();

        // The duck a little south of the creature, its cone over it, loud enough to scare for sure.
        SceneObject cone = rig.Pond.Duck.Transform.Find(ObjectNames.QuackingCone)!.SceneObject;
        cone.AddComponent(new QuackingArea { volume = 200f });
        rig.Pond.PlaceDuck(new Vector3(0f, 0f, -1.6f));
        // The duck is moved and a frame stepped before the cone's collider goes on, so the cone is
        // already over the creature when it starts to touch things.
        game.Step();
        cone.GetComponent<Collider>()!.Enabled = true;
        game.Step(2);

        Assert.Same(scared, handler.state);
        Assert.Same(rig.Pond.Duck.Transform, root.Transform.Find(CreatureNames.AI)!.Find(CreatureNames.Scare)!.SceneObject.GetComponent<ScaredAway>()!.source);
        // The quack has switched its own cone off after the hit, and the count below has risen by
        // exactly one: one quack, one scare.
        Assert.False(cone.GetComponent<Collider>()!.Enabled);
        Assert.Equal(before + 1, Counted());
    }
}
