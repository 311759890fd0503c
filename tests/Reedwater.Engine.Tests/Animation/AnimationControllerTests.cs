/*
 * Checks that parameter names hash to fixed FNV-1a values, that triggers stay set until consumed
 * or reset, and that booleans hold their last value. Names and hashes reach the same parameter, so
 * the tests often set by one and read by the other. Only the trigger test puts the controller into
 * a stepped world, because it must show that passing frames do not clear a trigger.
 */
using Reedwater.Engine.Animation;
using Reedwater.Engine.Core;
using Reedwater.Engine.Tests.Core;

namespace Reedwater.Engine.Tests.Animation;

public class AnimationControllerTests
{
    // Published 32-bit FNV-1a vectors; for ASCII names the UTF-16 units are the bytes.
    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void The_name_hash_is_fnv1a(string name, uint expected)
    {
        // Values such as 0x811C9DC5 exceed int.MaxValue; unchecked keeps the same 32 bits and lets
        // them become negative ints.
        Assert.Equal(unchecked((int)expected), AnimationController.StringToHash(name));
    }

    [Fact]
    public void Hashes_tell_the_game_parameters_apart_and_reach_beyond_ascii()
    {
        string[] names = ["DoDash", "DoQuack", "DoPickAndKeep", "DoBite", "DoDive", "DoEat", "IsSwimming", "IsIdle"];
        // The distinct count equals the length only when no two names collide.
        Assert.Equal(names.Length, names.Select(AnimationController.StringToHash).Distinct().Count());

        // The whole UTF-16 unit counts, not just its low byte.
        Assert.NotEqual(AnimationController.StringToHash("\u0141"), AnimationController.StringToHash("A"));
    }

    [Fact]
    public void A_trigger_stays_set_over_frames_until_consumed_once_or_reset()
    {
        var w = new World();
        AnimationController c = null!;
        w.Open(e => c = new SceneObject(e, "duck").AddComponent<AnimationController>());
        int dash = AnimationController.StringToHash("DoDash");
        int quack = AnimationController.StringToHash("DoQuack");

        c.SetTrigger(dash);
        c.SetTrigger(dash);
        w.Step(5);
        Assert.True(c.IsTriggerSet(dash));
        Assert.False(c.IsTriggerSet(quack));

        // Setting twice is still one trigger: the second consume finds nothing.
        Assert.True(c.ConsumeTrigger(dash));
        Assert.False(c.ConsumeTrigger(dash));
        Assert.False(c.IsTriggerSet(dash));

        c.SetTrigger("DoQuack");
        c.ResetTrigger(quack);
        Assert.False(c.ConsumeTrigger(quack));
    }

    [Fact]
    public void Booleans_default_to_false_and_keep_the_last_value_by_name_or_hash()
    {
        // No scene object or engine is needed to store parameters.
        var c = new AnimationController();
        int swimming = AnimationController.StringToHash("IsSwimming");
        // Reading a parameter that was never set gives false instead of throwing.
        Assert.False(c.GetBool(swimming));

        c.SetBool(swimming, true);
        Assert.True(c.GetBool("IsSwimming"));
        Assert.False(c.GetBool("IsIdle"));

        c.SetBool("IsSwimming", false);
        Assert.False(c.GetBool(swimming));
    }
}
