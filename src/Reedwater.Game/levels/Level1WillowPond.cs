using System.Numerics;
using Tasks;
using UI;

namespace Reedwater.Game.Levels;

/// <summary>Level 1: a small round pond with one nest, two beavers, two frogs and a slow alligator; the duck's thoughts teach the way.</summary>
public static class WillowPond
{
    public static LevelDefinition Definition { get; } = new(
        BuildIndex: 1,
        SceneName: "Level1",
        Title: "Willow Pond",
        Pond: new(9f, 7f, 0.12f, 11, new Vector2(0f, -3f),
        [
            new(-4.5f, 1.5f, 0.9f),
            new(3.8f, 2.6f, 1.1f),
            new(5.2f, -2.4f, 0.8f),
        ])
        {
            Nests = [new(1, 5, Pile: false)],
            // No stick lands by the duck's start: the beavers that fetch it would wait there.
            StickSpots = [new(0.5f, 1.5f), new(-1f, 3.8f), new(-3.1f, -1.1f), new(-1.65f, 0.65f)],
            PeaSpots = [new(-6.5f, -1f), new(-3.5f, -3.5f), new(6.5f, 0.6f), new(0.5f, 4.3f), new(2.4f, -0.8f)],
            // Beavers carry sticks off for good, so the pond keeps itself topped up.
            Sticks = new(Start: 6, Automatic: true, Max: 6, Delay: 4f),
            Peas = new(Start: 5),
        },
        // The first pond teaches: one beaver, and a slow, short-sighted alligator that gives a newcomer room to
        // learn the controls; the later ponds' hunters are keener. It starts in the west, off every way the
        // duck can first swim, and rests there as the level begins.
        Wildlife: new([125f], new SpawnPlan(Start: 1), [new(-5.5f, -2.5f), new(4.5f, -0.2f)], new SpawnPlan(Start: 2)),
        Alligator: new(Speed: 0.9f, ChaseSpeedBonus: 0.4f, DetectionRadius: 2.0f, Waypoints: 5)
        {
            StartRestSeconds = 15f,
            StartNear = new Vector2(-7f, 1f),
        },
        // The stick's road first: carry one, bring one to a rock, then build the nest.
        Tasks: TaskSet.Of<Level_1_Tasks, Lv1TaskUI>(
            new(TaskKind.CollectSticks, "Collect a stick", 1),
            new(TaskKind.SticksToRock, "Bring a stick to a rock", 1)),
        Advice: new(AdviceForm.Tutorial),
        MapSpot: new(250f, 340f));
}
