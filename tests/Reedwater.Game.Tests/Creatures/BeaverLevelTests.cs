/*
 * Plays each of the three levels as the game builds them and checks that the wildlife placed in
 * them can live there. One test is static: it takes the spots under the lodge and frog-spot
 * parents, probes the navigation mesh around them, and compares the starting head counts with the
 * level's plan. The other runs level 1 for 180 seconds of game time and gathers what it sees frame
 * by frame, judging it only at the end. Both go through the same loading steps first, since the
 * scene lookups and the mesh exist only once a level is open.
 */
using System.Numerics;
using AI;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Tests.Creatures;

[Collection(SharedStoreCollection.Name)]
public class BeaverLevelTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3 };

    /// <summary>
    /// The frame before PlayLevel gives the start menu its turn, and the one after it lets the
    /// newly opened level run once before a test looks anything up.
    /// </summary>
    private static void Load(GameHarness game, int level)
    {
        game.Step();
        game.PlayLevel(level);
        game.Step();
    }

    // Every point a spawner may put a creature on must be water a path leads from, and a lodge's doorway one
    // a beaver can get back to: else it is stranded off the mesh or never gets home.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Lodges_and_frog_spots_lie_on_water_that_joins_the_duck_s_start(int level)
    {
        using var game = new GameHarness();
        Load(game, level);
        // Level numbers start at 1 and the array at 0, so level 3 reads Levels[2].
        PondLayout layout = LevelDefinition.Levels[level - 1].Pond;
        WildlifePlan plan = LevelDefinition.Levels[level - 1].Wildlife!;
        NavMesh mesh = game.Engine.Navigation.Mesh!;
        // The layout is flat: its Y is the world's Z, and the water lies at height 0.
        var start = new Vector3(layout.DuckStart.X, 0f, layout.DuckStart.Y);
        var path = new NavMeshPath();

        // Probes eight points on a circle round the spot, 45 degrees apart, then asks for a path
        // from the centre to the duck's start. The area mask narrows only the rim probes. The path
        // may cross any area, so a frog spot must lie in open water but may be joined to the duck
        // through reeds.
        void Reachable(Vector3 point, float radius, int areaMask, string what)
        {
            for (int i = 0; i < 8; i++)
            {
                float angle = MathF.Tau * i / 8f;
                Vector3 p = point + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
                Assert.True(mesh.FindPolygon(p, areaMask) >= 0, $"level {level}: {what} {p} is off the water");
            }

            mesh.CalculatePath(point, start, NavAreas.AllAreas, path);
            Assert.True(path.Status == NavMeshPathStatus.PathComplete, $"level {level}: no way from {what} {point} to the duck's start");
        }

        Transform lodges = game.Find(BeaverLodges.Lodges).Transform;
        Assert.Equal(plan.LodgeAngles.Length, lodges.ChildCount);
        foreach (Transform lodge in lodges.Children)
        {
            Reachable(lodge.Position, BeaverLodges.BeaverSpawnRadius, NavAreas.AllAreas, "lodge doorway");
            Vector3 dome = lodge.Find("Dome")!.Position;
            foreach (RockSpot rock in layout.Rocks)
            {
                // Compares circles on the ground plane, leaving height out. The distance must
                // exceed the sum of the radii, so a dome that just touches a rock fails too.
                Assert.True(Vector2.Distance(new Vector2(dome.X, dome.Z), new Vector2(rock.X, rock.Z)) > LodgeModel.Radius + rock.Radius, $"level {level}: a lodge stands on a rock");
            }
        }

        foreach (Transform spot in game.Find(FrogSpots.FrogSpawnSpots).Transform.Children)
        {
            Reachable(spot.Position, FrogSpots.FrogSpawnRadius, NavAreas.Mask(PondAreas.OpenWater), "frog spot");
        }

        Assert.Equal(plan.Beavers.Start, game.Find(BeaverLodges.Beavers).Transform.ChildCount);
        Assert.Equal(plan.Frogs.Start, game.Find(FrogSpots.Frogs).Transform.ChildCount);
        foreach (Transform beaver in game.Find(BeaverLodges.Beavers).Transform.Children)
        {
            Assert.NotNull(beaver.SceneObject.GetComponentInChildren<StateHandlerBeaver>()!.goingHome.beaverNest);
        }
    }

    [Fact]
    public void In_three_minutes_of_level_1_with_the_duck_idle_the_beavers_take_sticks_home_and_everything_keeps_moving()
    {
        using var game = new GameHarness();
        Load(game, 1);
        Transform lodges = game.Find(BeaverLodges.Lodges).Transform;
        // A set, because a delivered stick is seen under its lodge on many frames, and it must
        // still count after it has been destroyed.
        var delivered = new HashSet<SceneObject>();
        var creatures = new List<Transform>();
        // The list is taken once, so creatures that spawn later are not measured.
        creatures.AddRange(game.Find(BeaverLodges.Beavers).Transform.Children);
        creatures.AddRange(game.Find(FrogSpots.Frogs).Transform.Children);
        var travelled = new Dictionary<Transform, float>();
        var last = creatures.ToDictionary(c => c, c => c.Position);

        // Game time: the alligator may catch the idle duck, and each death stops the clock for a while.
        for (int frame = 0; game.Engine.Time.GameTime < 180f; frame++)
        {
            // Game time can stand still while frames go on, so the loop also needs a limit in
            // frames: 18000, which is five minutes at 60 frames a second.
            Assert.True(frame < 5 * 60 * 60, "game time stands still");
            game.Step();
            foreach (Transform lodge in lodges.Children)
            {
                foreach (Transform child in lodge.Children)
                {
                    if (child.SceneObject.CompareTag(ObjectNames.StickTag))
                    {
                        delivered.Add(child.SceneObject);
                    }
                }
            }

            foreach (Transform creature in creatures)
            {
                // A destroyed creature keeps the distance it had covered, and is still held to the
                // least distance at the end.
                if (!creature.SceneObject.IsDestroyed)
                {
                    // Adds up the path frame by frame, not the distance from the start, so a
                    // creature that circles back still counts as moving.
                    travelled[creature] = travelled.GetValueOrDefault(creature) + Vector3.Distance(last[creature], creature.Position);
                    last[creature] = creature.Position;
                }
            }
        }

        Assert.NotEmpty(delivered);
        // Frogs sit and wait for peas between short hops, so they cover less water than the beavers.
        Assert.All(creatures, c =>
        {
            float least = c.SceneObject.Name.StartsWith("Frog", StringComparison.Ordinal) ? 4f : 10f;
            Assert.True(travelled.GetValueOrDefault(c) > least, $"{c.SceneObject.Name} swam only {travelled.GetValueOrDefault(c)}");
        });
    }
}
