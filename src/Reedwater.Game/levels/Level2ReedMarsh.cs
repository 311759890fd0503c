using System.Numerics;
using Tasks;
using UI;

namespace Reedwater.Game.Levels;

/// <summary>Level 2: a wider marsh with two nests, one of them a pile, more beavers and frogs that keep coming.</summary>
public static class ReedMarsh
{
    public static LevelDefinition Definition { get; } = new(
        BuildIndex: 2,
        SceneName: "Level2",
        Title: "Reed Marsh",
        Pond: new(12f, 9f, 0.2f, 23, new Vector2(-2f, -4.5f),
        [
            new(-7f, 2f, 1f),
            new(-2.5f, 4.5f, 0.8f),
            new(3f, 1f, 1.2f),
            new(7.5f, -1.5f, 0.9f),
            new(1.5f, -2.5f, 0.7f),
        ])
        {
            Nests = [new(2, 8, Pile: true), new(0, 6, Pile: false)],
            StickSpots = [new(-4.25f, -1.5f), new(-4f, 1.2f), new(4f, 6f), new(4f, -4.5f), new(-0.75f, -0.75f)],
            PeaSpots = [new(0.5f, 7f), new(1f, -6f), new(-8f, -1.5f), new(-6f, 6f)],
            Sticks = new(Start: 7, Automatic: true, Max: 8, Delay: 3f),
            Peas = new(Start: 3, Automatic: true, Max: 6, Delay: 3f),
        },
        Wildlife: new(
            [70f, 200f],
            new SpawnPlan(Start: 2),
            [new(0f, 6.5f), new(1f, -6f), new(-7.5f, -2.5f), new(-5f, 6f)],
            new SpawnPlan(Start: 3, Automatic: true, Max: 3, Delay: 8f)),
        // The middle pond: two beavers and an alligator slower than the last pond's, so it asks more than the first
        // pond and less than the last. Its chase stays well under the duck's pace, and it sees less far than it
        // swims in a few seconds: a duck that turns away in time gets away, and a death empties the unfinished nest
        // all the same. It starts in the north-west, off the duck's swim straight ahead, and rests there as the
        // level begins.
        Alligator: new(Speed: 1.1f, ChaseSpeedBonus: 0.5f, DetectionRadius: 3.4f, Waypoints: 8)
        {
            StartRestSeconds = 15f,
            StartNear = new Vector2(-6f, 7f),
        },
        Tasks: TaskSet.Of<Level_2_Tasks, Lv2TaskUI>(),
        Advice: new(AdviceForm.PopUps, "Two rocks to build on this time... \nEach nest needs its own sticks."),
        MapSpot: new(520f, 220f));
}
