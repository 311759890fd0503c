using System.Numerics;
using AI;
using Reedwater.Engine.Core;
using Reedwater.Engine.Hosting;
using Reedwater.Engine.Navigation;
using Reedwater.Game.Builders.Actors;
using Reedwater.Game.Levels;

namespace Reedwater.Game.Tests.Creatures;

public class CrowdJamTests
{
    // The first pond's known jam, just west of the rock at (-4.5, 1.5): two creatures between the rock and the
    // reeds, bound round the rock's south side side by side, or one round each side, as seen in play (the two
    // beavers at (-5.8, 0.7) and (-6.0, 1.2); the alligator with a beaver at the same spot). Both get there, and
    // neither is held in one spot for more than about a second on the way.
    // A (a beaver, or the alligator when "gator") from, to; beaver B from, to
    [Theory]
    [InlineData("beaver", -5.8f, 0.7f, -4.86f, 0.2f, -6.0f, 1.2f, -3.85f, -0.11f)]
    [InlineData("beaver", -5.8f, 0.7f, -3.0f, 4.0f, -6.0f, 1.2f, -3.85f, -0.11f)]
    [InlineData("gator", -5.77f, 0.87f, 0f, 5f, -5.91f, 1.69f, -3.85f, -0.11f)]
    [InlineData("gator", -5.86f, 1.95f, -3f, 4f, -5.73f, 2.71f, -4.86f, 0.2f)]
    public void Two_creatures_west_of_the_rock_get_past_each_other(string first, float ax, float az, float atx, float atz, float bx, float bz, float btx, float btz)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3, RethrowExceptions = true, DataDirectory = Path.GetTempPath() });
        engine.Scenes.Open("Pond", e => NavSetup.AddToLevel(e, LevelDefinition.Levels[0].Pond));
        NavAgent a = first == "gator" ? Alligator(engine, ax, az, atx, atz) : Beaver(engine, ax, az, atx, atz);
        NavAgent b = Beaver(engine, bx, bz, btx, btz);

        float longest = 0f;
        NavAgent[] both = [a, b];
        Vector3[] spots = [a.Transform.Position, b.Transform.Position];
        var held = new float[2];
        for (int frame = 0; frame < 60 * 20 && !both.All(Arrived); frame++)
        {
            engine.Frame(1f / 60f);
            for (int i = 0; i < 2; i++)
            {
                Vector3 here = both[i].Transform.Position;
                if (Arrived(both[i]) || Vector3.Distance(here, spots[i]) > 0.4f)
                {
                    spots[i] = here;
                    held[i] = 0f;
                }
                else
                {
                    held[i] += 1f / 60f;
                    longest = MathF.Max(longest, held[i]);
                }
            }
        }

        Assert.True(both.All(Arrived), $"A {a.RemainingDistance} and B {b.RemainingDistance} short");
        Assert.True(longest < 1.2f, $"a creature was held {longest} s");
    }

    private static NavAgent Alligator(GameEngine engine, float x, float z, float toX, float toZ) =>
        Agent(engine, x, z, toX, toZ, new NavAgent
        {
            Speed = 0.9f,
            Acceleration = 5f,
            AngularSpeed = 150f,
            Radius = 0.6f,
            AvoidanceLayer = CreatureNames.CreatureLayer,
            AvoidanceMask = CreatureNames.CreatureLayer,
        });

    private static NavAgent Beaver(GameEngine engine, float x, float z, float toX, float toZ) =>
        Agent(engine, x, z, toX, toZ, new NavAgent
        {
            Speed = BeaverTemplate.Speed,
            Acceleration = 5f,
            AngularSpeed = 270f,
            Radius = BeaverTemplate.BodyRadius,
            AvoidanceLayer = CreatureNames.CreatureLayer,
            AvoidanceMask = CreatureNames.CreatureLayer | CreatureNames.DuckLayer,
        });

    private static NavAgent Agent(GameEngine engine, float x, float z, float toX, float toZ, NavAgent settings)
    {
        var obj = new SceneObject(engine, "Creature");
        obj.Transform.Position = new Vector3(x, 0f, z);
        NavAgent agent = obj.AddComponent(settings);
        agent.SetDestination(new Vector3(toX, 0f, toZ));
        return agent;
    }

    private static bool Arrived(NavAgent agent) => !agent.PathPending && agent.RemainingDistance < BehaviourMethods.ArrivalDistance;
}
