using System.Numerics;
using AI;
using Props;
using Reedwater.Game.Creatures;

namespace Reedwater.Game.Tests.Creatures;

[Collection(SharedStoreCollection.Name)]
public class BeaverFetchTests
{
    [Fact]
    public void A_roaming_beaver_fetches_a_loose_stick_takes_it_home_and_rests_there()
    {
        using var game = new GameHarness();
        BeaverFrogRig rig = BeaverFrogRig.Open(game);
        Beaver beaver = rig.AddBeaver(new Vector3(0f, 0f, 3f));
        beaver.Handler.ChangeState(beaver.Handler.swimming);
        StickTriggerEnter stick = rig.AddStick(new Vector3(2f, 0f, 4f));

        Assert.True(game.RunUntil(() => beaver.State == beaver.Handler.fetching, 10));
        Assert.Same(stick.Transform, beaver.Handler.fetching.stickPosition);

        Assert.True(game.RunUntil(() => beaver.State == beaver.Handler.goingHome, 300), $"stuck in {beaver.State} at {beaver.Position}");
        Assert.Equal(1, beaver.Sticks.numberOfSticks);
        Assert.Same(beaver.Sticks.carriedSticks, stick.Transform.Parent);

        // The stick travels with the beaver; at the doorway it is handed over and glides onto the lodge.
        Assert.True(game.RunUntil(() => stick.Transform.Parent == rig.Lodge.Transform, 600), $"never handed over; beaver at {beaver.Position} in {beaver.State}");
        Assert.Equal(0, beaver.Sticks.numberOfSticks);
        Assert.True(game.RunUntil(() => beaver.State == beaver.Handler.idle, 300), $"{beaver.State} n={beaver.Sticks.numberOfSticks} c={beaver.Sticks.carriedSticks.ChildCount} {beaver.Position} pending {beaver.Methods.navigation.PathPending} rem {beaver.Methods.navigation.RemainingDistance} target {beaver.Methods.currentTarget} dest {beaver.Methods.navigation.Destination} stopped {beaver.Methods.navigation.IsStopped} {string.Join(",", beaver.Methods.navigation.PathCorners.ToArray())}");
        Assert.Equal(game.Engine.Time.GameTime + BeaverTemplate.TimeOutsideNest, beaver.Handler.swimming.GoHomeAfter, 0.05f);
        Assert.True(game.RunUntil(() => stick.SceneObject.IsDestroyed, 120));
        Assert.True(Vector3.Distance(beaver.Position, BeaverFrogRig.Door) < 0.1f);
    }
}
