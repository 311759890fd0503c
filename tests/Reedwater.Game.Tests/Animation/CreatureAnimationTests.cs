/*
 * Checks the movements that animation drivers give to creature models. Each test builds one
 * creature with a controller, a model and a driver, then sets triggers or flags on the controller
 * and steps the game. The results are read from the driver's properties or from the model's local
 * transform. The tests own the game they get back and dispose of it with a using block.
 */
using System.Numerics;
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Game.Animation;
using Reedwater.Game.Procedural;

namespace Reedwater.Game.Tests.Animation;

[Collection(SharedStoreCollection.Name)]
public class CreatureAnimationTests
{
    /// <summary>
    /// Adds the driver last, when the controller and the model are already on the creature, and
    /// steps once so that a test starts from a running pose. The caller must dispose of the
    /// returned game.
    /// </summary>
    private static (GameHarness Game, SceneObject Creature) Creature<T>(Func<SceneObject, SceneObject> dress) where T : ModelAnimation, new()
    {
        var game = new GameHarness();
        SceneObject creature = null!;
        game.Open(1, e =>
        {
            creature = new SceneObject(e, "Creature");
            creature.AddComponent<AnimationController>();
            dress(creature);
            creature.AddComponent<T>();
        });
        game.Step();
        return (game, creature);
    }

    private static Transform Model(SceneObject creature) => creature.Transform.Find("Model")!;

    [Fact]
    public void A_bite_gapes_the_jaw_and_snaps_it_shut()
    {
        (GameHarness game, SceneObject gator) = Creature<AlligatorAnimation>(Models.AddAlligator);
        using (game)
        {
            var driver = gator.GetComponent<AlligatorAnimation>()!;
            gator.GetComponent<AnimationController>()!.SetTrigger("DoBite");
            // At 60 steps a second this is 0.2 s into the bite, with the jaw wide open; 20 steps
            // later it must be shut.
            game.Step(12);
            Assert.True(driver.JawAngle > 30f);

            game.Step(20);
            Assert.True(driver.JawAngle < 1f);
            Assert.False(driver.Biting);
        }
    }

    [Fact]
    public void Swimming_sways_the_alligator_and_idling_parts_its_jaw()
    {
        (GameHarness game, SceneObject gator) = Creature<AlligatorAnimation>(Models.AddAlligator);
        using (game)
        {
            var controller = gator.GetComponent<AnimationController>()!;
            var driver = gator.GetComponent<AlligatorAnimation>()!;
            // The sideways part of the model's turned front: 0 when it faces straight ahead, and
            // the sine of the angle for a plain turn.
            float Yaw() => Vector3.Transform(Vector3.UnitZ, Model(gator).LocalRotation).X;

            // Keeps the largest turn over many steps, since a swaying model passes through the
            // middle and a single reading could catch it there. It carries over into the swimming
            // loop, which is sound because the first check holds it under 0.01.
            float widest = 0f;
            for (int i = 0; i < 120; i++)
            {
                game.Step();
                widest = MathF.Max(widest, MathF.Abs(Yaw()));
            }

            Assert.True(widest < 0.01f);

            controller.SetBool("IsSwimming", true);
            for (int i = 0; i < 120; i++)
            {
                game.Step();
                widest = MathF.Max(widest, MathF.Abs(Yaw()));
            }

            Assert.True(widest > 0.05f);
            Assert.True(driver.JawAngle < 0.01f);

            // The two flags are independent, so swimming is switched off by hand before idling is
            // switched on.
            controller.SetBool("IsSwimming", false);
            controller.SetBool("IsIdle", true);
            game.Step(60);
            Assert.True(driver.JawAngle > 0.4f);
        }
    }

    [Theory]
    [InlineData("beaver")]
    [InlineData("frog")]
    public void A_dive_sinks_the_model_below_the_water_for_good(string kind)
    {
        (GameHarness game, SceneObject creature) = kind == "beaver"
            ? Creature<DiveAnimation>(Models.AddBeaver)
            : Creature<FrogAnimation>(Models.AddFrog);
        using (game)
        {
            var controller = creature.GetComponent<AnimationController>()!;
            controller.SetTrigger("DoDive");
            game.Step(30);
            float halfway = Model(creature).LocalPosition.Y;
            // After 30 steps the model must be on its way, neither still at the surface nor
            // already at full depth.
            Assert.InRange(halfway, -DiveAnimation.DiveDepth + 0.1f, -0.05f);

            // A second dive while under changes nothing.
            game.Step(60);
            controller.SetTrigger("DoDive");
            // Long enough for a restarted dive to show: the model must not come up again or sink a
            // second depth.
            game.Step(120);
            Assert.Equal(-DiveAnimation.DiveDepth, Model(creature).LocalPosition.Y, 3);
        }
    }

    [Fact]
    public void A_frog_stretches_to_eat_and_settles()
    {
        (GameHarness game, SceneObject frog) = Creature<FrogAnimation>(Models.AddFrog);
        using (game)
        {
            frog.GetComponent<AnimationController>()!.SetTrigger("DoEat");
            // Half of the move, as 30 is half of the 60 steps in a second; the cast drops any part
            // of a step.
            game.Step((int)(FrogAnimation.EatLength * 30));
            Assert.True(Model(frog).LocalScale.Z > 1.2f);
            Assert.True(Model(frog).LocalPosition.Z > 0.05f);

            game.Step(60);
            Assert.InRange(Model(frog).LocalScale.Z, 0.99f, 1.04f);
            Assert.False(frog.GetComponent<FrogAnimation>()!.Eating);
        }
    }
}
