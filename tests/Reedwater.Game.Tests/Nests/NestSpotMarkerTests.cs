/*
 * Checks that the ring marker at each nest rock follows the nest's saved finished flag in both
 * directions, first as loaded from a saved scene and then as the flag changes while the level
 * runs.
 */
using Controllers;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Game.Contract;

namespace Reedwater.Game.Tests.Nests;

[Collection(SharedStoreCollection.Name)]
public class NestSpotMarkerTests
{
    [Fact]
    public void Each_rock_waiting_for_its_nest_is_ringed_until_that_nest_is_finished()
    {
        // Level 2 as saved with its second nest already built: only the first rock is ringed.
        using var game = new GameHarness();
        game.Step(2);
        // Records pair with the nests by position and must be in the list before the scene loads.
        GlobalControl.Instance.savedGame.savedScenes[2].savedNests.Add(new NestData { numberOfSticks = 3 });
        GlobalControl.Instance.savedGame.savedScenes[2].savedNests.Add(new NestData { numberOfSticks = 6, nestIsFinished = true });
        game.Engine.Scenes.LoadScene(2);
        game.Step(3);

        var nests = new List<NestBuilding>();
        game.Find(ObjectNames.DuckNests).GetComponentsInChildren(nests);
        // Looks the markers up afresh on each call, so every assert sees the state after the
        // latest steps.
        bool[] Ringed() => [.. nests.Select(n => n.Transform.Find(NestSpotMarker.MarkerName)!.SceneObject.ActiveInHierarchy)];
        Assert.Equal([true, false], Ringed());

        nests[0].nestDataToSave.numberOfSticks = 8;
        nests[0].nestDataToSave.nestIsFinished = true;
        game.Step(2);
        Assert.Equal([false, false], Ringed());

        // A nest that reads unfinished again gets its ring back.
        nests[0].nestDataToSave.nestIsFinished = false;
        game.Step(2);
        Assert.Equal([true, false], Ringed());
    }
}
