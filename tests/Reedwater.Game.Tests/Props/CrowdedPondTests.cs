/*
 * Checks that touches still register where hundreds of sticks overlap one another. Crowd lays a
 * square grid of sticks, runs their starts and returns their components, so a test can later tell
 * whether a carried stick came from that grid. Each test opens its own harness and rig, lays a
 * crowd, places a duck, beaver or frog, and steps frames until the pick-up, hand-over or catch
 * shows in counts, parents or a destroyed object.
 */
using System.Numerics;
using Nest;
using Props;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;
using Reedwater.Game.Contract;
using Reedwater.Game.Tests.Creatures;

namespace Reedwater.Game.Tests.Props;

/// <summary>
/// Loose sticks packed so closely that their volumes overlap each other: the duck, a beaver, a nest and a
/// frog must still meet the ones they touch, however many lie about.
/// </summary>
[Collection(SharedStoreCollection.Name)]
public class CrowdedPondTests
{
    // A square of sticks a third of a unit apart round the centre, every one's pick-up box overlapping its neighbours'.
    private static List<StickTriggerEnter> Crowd(BeaverFrogRig rig, Vector3 centre, int side = 16, float spacing = 0.33f)
    {
        var sticks = new List<StickTriggerEnter>();
        // Half the grid's width, taken off both axes to centre it: 16 sticks at 0.33 reach 15 *
        // 0.33 / 2 = 2.475 to either side, 12 sticks reach 1.815.
        float half = (side - 1) * spacing / 2f;
        rig.Engine.Batch(() =>
        {
            for (int i = 0; i < side; i++)
            {
                for (int j = 0; j < side; j++)
                {
                    Vector3 at = centre + new Vector3(i * spacing - half, 0f, j * spacing - half);
                    SceneObject stick = rig.Engine.Instantiate(Reedwater.Game.Builders.World.PropTemplates.Sticks[(i + j) % Reedwater.Game.Builders.World.PropTemplates.StickLooks], at, Quaternion.Identity, rig.Pond.LooseSticks.Transform);
                    sticks.Add(stick.GetComponent<StickTriggerEnter>()!);
                }
            }
        });
        // The new sticks' starts run here, so callers get sticks that are ready before the first
        // frame step.
        rig.Engine.RunPendingStarts();
        return sticks;
    }

    [Fact]
    public void The_duck_swimming_into_a_crowd_of_sticks_picks_up_as_many_as_it_can_carry_and_a_nest_in_the_crowd_takes_them()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        List<StickTriggerEnter> crowd = Crowd(rig, new Vector3(-6f, 0f, -6f));
        Crowd(rig, new Vector3(-12f, 0f, 12f), side: 12);
        rig.Pond.Sticks.maxCapacityOfSticks = 3;
        game.Step(5);
        // Five frames with the duck elsewhere show that sticks touching one another are not
        // counted as picked up.
        Assert.Equal(0, rig.Pond.Sticks.numberOfSticks);

        rig.Pond.PlaceDuck(new Vector3(-6f, 0f, -6f));
        game.Step(3);
        Assert.Equal(3, rig.Pond.Sticks.numberOfSticks);
        Assert.Equal(3, crowd.Count(s => s.Transform.Parent == rig.Pond.Carried));
        Assert.Contains(StickTriggerEnter.FullLine, game.Log);

        // The nest on its rock stands among loose sticks too; it takes only what the duck brings.
        NestBuilding nest = game.Find(ObjectNames.DuckNests).GetComponentInChildren<NestBuilding>()!;
        // The second crowd covers z 10.185 to 13.815, so z 11 lies inside it. The duck arrives
        // with its limit of three reached, which makes three the exact number the nest may gain.
        rig.Pond.PlaceDuck(new Vector3(-12f, 0f, 11f));
        Assert.True(game.RunUntil(() => nest.GETNumberOfSticks() > 0, 30), $"duck at {rig.Pond.Duck.Transform.Position}");
        Assert.Equal(3, nest.GETNumberOfSticks());
    }

    [Fact]
    public void A_beaver_fetches_a_stick_out_of_a_crowd_and_carries_it_home()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        List<StickTriggerEnter> crowd = Crowd(rig, new Vector3(3f, 0f, 3f));
        // The crowd covers 0.525 to 5.475 on both axes, so the beaver starts outside it and has to
        // swim in.
        Beaver beaver = rig.AddBeaver(new Vector3(0f, 0f, 6f));
        beaver.Handler.ChangeState(beaver.Handler.swimming);

        Assert.True(game.RunUntil(() => beaver.State == beaver.Handler.goingHome, 600), $"stuck in {beaver.State} at {beaver.Position}");
        Assert.True(beaver.Sticks.numberOfSticks >= 1);
        Assert.Contains(crowd, s => s.Transform.Parent == beaver.Sticks.carriedSticks);
    }

    [Fact]
    public void A_frog_catches_a_pea_lying_among_a_crowd_of_sticks()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Crowd(rig, new Vector3(-2.5f, 0f, -1f));
        Frog frog = rig.AddFrog(new Vector3(-4.5f, 0f, -2f));
        SceneObject pea = rig.AddPea(new Vector3(-2.5f, 0f, -1f));

        // The pea lies at the crowd's centre and the frog starts within the square, so sticks
        // surround both. The pea's destruction is the sign of the catch.
        Assert.True(game.RunUntil(() => pea.IsDestroyed, 300), $"frog at {frog.Position} in {frog.State}");
    }
}
