using System.Numerics;
using Tasks;
using UI;

namespace Reedwater.Game.Levels;

/// <summary>Level 3: the largest, rockiest lake, three nests, three lodges and the keenest alligator.</summary>
public static class OldMillLake
{
    public static LevelDefinition Definition { get; } = new(
        BuildIndex: 3,
        SceneName: "Level3",
        Title: "Old Mill Lake",
        Pond: new(14.5f, 10.5f, 0.26f, 37, new Vector2(0f, -6f),
        [
            new(-9f, 0.5f, 1.1f),
            new(-5f, 5f, 0.9f),
            new(-3.5f, -2f, 0.8f),
            new(0.5f, 3f, 1.4f),
            new(5f, 5.5f, 0.8f),
            new(6f, -1f, 1f),
            new(10f, 1.5f, 0.9f),
        ])
        {
            Nests = [new(3, 10, Pile: true), new(0, 8, Pile: false), new(6, 8, Pile: true)],
            StickSpots = [new(3.25f, -3.75f), new(-1f, 8.5f), new(8f, -4f), new(-5f, 1f), new(-6f, -4.5f)],
            PeaSpots = [new(-11f, -3f), new(-2f, -7.5f), new(-7f, 8f), new(10f, -2f)],
            Sticks = new(Start: 6, Automatic: true, Max: 10, Delay: 2f),
            Peas = new(Start: 6),
        },
        Wildlife: new(
            // The south lodge sits east of the duck's start, not on its way out.
            [50f, 150f, 310f],
            new SpawnPlan(Start: 4),
            [new(-10f, -3.5f), new(-2f, -7f), new(-6f, 7.5f), new(9.5f, -3f), new(2.5f, 7f)],
            new SpawnPlan(Start: 4, Automatic: true, Max: 5, Delay: 6f)),
        // The keenest hunter, but not where the duck's first swim straight ahead ends, and resting there a while
        // as the level begins; it rests as long as the other ponds' between swims.
        Alligator: new(Speed: 1.4f, ChaseSpeedBonus: 0.65f, DetectionRadius: 3.8f, Waypoints: 10)
        {
            IdleSeconds = 3f,
            StartRestSeconds = 15f,
            StartNear = new Vector2(4f, 8f),
        },
        Tasks: TaskSet.Of<Level_3_Tasks, Lv3TaskUI>(),
        Advice: new(AdviceForm.Fixed, "Three nests to build on Old Mill Lake... \nand the alligator knows every reed here."),
        MapSpot: new(800f, 345f));
}
