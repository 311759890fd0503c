/*
 * Tests the scare roll by itself, on a ScaredAway with no creature around it. An attempt adds its
 * weight to the chance, draws a whole number from 0 to 99 and succeeds if that is below the
 * chance; success drops the chance to its floor and holds until the next tick. Between attempts,
 * ticks drain the chance towards the floor. Tests that need a sure result push the chance outside
 * the range of the rolls or reseed the engine's random numbers.
 */
using AI;
using Reedwater.Engine.Core;

namespace Reedwater.Game.Tests.Creatures;

[Collection(SharedStoreCollection.Name)]
public class ScaredAwayTests
{
    private static ScaredAway Open(GameHarness game, float chance, float minChance = 0f, float dropRate = 0f)
    {
        ScaredAway scare = null!;
        CreatureRig.Open(game, (e, _) => scare = new SceneObject(e, CreatureNames.Scare).AddComponent(new ScaredAway
        {
            currentChance = chance,
            minChance = minChance,
            chanceDropRate = dropRate,
        }));
        // This step already drains the chance once if a drop rate is given, so tests of the drain
        // set currentChance again after Open.
        game.Step();
        return scare;
    }

    // The rolls the next attempts will draw, read off a copy of the engine's random numbers.
    private static int[] NextRolls(int seed, int count)
    {
        // Equal seeds give equal sequences, so the copy shows the coming rolls without using up
        // the engine's. This holds only while nothing else draws from the engine in between.
        var copy = new Reedwater.Engine.Maths.RandomSource(seed);
        return [.. Enumerable.Range(0, count).Select(_ => copy.Range(0, 100))];
    }

    // A seed whose first rolls are all at least `floor`, and the engine reseeded with it.
    private static void RollHigh(GameEngine engine, int count, int floor)
    {
        // About a third of seeds give three rolls of 30 or more (0.7 cubed), so the search ends
        // early. First throws if no seed fits.
        int seed = Enumerable.Range(1, 10_000).First(s => NextRolls(s, count).All(r => r >= floor));
        engine.Random.Reseed(seed);
    }

    [Fact]
    public void Failed_attempts_raise_the_chance_by_their_weight_and_a_success_drops_it_to_the_floor()
    {
        using var game = new GameHarness();
        ScaredAway scare = Open(game, chance: 0f, minChance: 4f);
        // The three attempts are made at chances 10, 20 and 30, and a roll of 30 still fails
        // against 30.
        RollHigh(game.Engine, 3, 30);

        Assert.False(scare.AttemptScare(10f));
        Assert.False(scare.AttemptScare(10f));
        Assert.False(scare.AttemptScare(10f));
        Assert.Equal(30f, scare.currentChance);

        // Raised above 99, no roll can fail.
        scare.currentChance = 95f;
        Assert.True(scare.AttemptScare(5f));
        Assert.Equal(4f, scare.currentChance);
        Assert.True(scare.isScared);
    }

    [Fact]
    public void Each_attempt_logs_its_roll_against_the_raised_chance_and_succeeds_exactly_below_it()
    {
        using var game = new GameHarness();
        ScaredAway scare = Open(game, chance: 12.5f);
        // The first line reads like "42/35.5".
        for (int i = 0; i < 200; i++)
        {
            float raised = scare.currentChance + 23f;
            bool scared = scare.AttemptScare(23f);
            string[] line = game.Log[^1].Split('/');
            // The invariant culture keeps the decimal point, so 12.5 + 23 reads "35.5" on any
            // machine.
            Assert.Equal(raised.ToString(System.Globalization.CultureInfo.InvariantCulture), line[1]);
            Assert.Equal(int.Parse(line[0], System.Globalization.CultureInfo.InvariantCulture) < raised, scared);
            // The step clears isScared. Without it, the attempt after a success would succeed
            // whatever its roll.
            game.Step();
        }
    }

    [Fact]
    public void An_attempt_with_no_chance_fails_unless_another_succeeded_in_the_same_tick()
    {
        using var game = new GameHarness();
        ScaredAway scare = Open(game, chance: -20f, minChance: -20f);
        Assert.False(scare.AttemptScare(10f));
        Assert.Equal(-10f, scare.currentChance);

        scare.currentChance = 100f;
        Assert.True(scare.AttemptScare(1f));
        Assert.Equal(-20f, scare.currentChance);
        // The chance is only -15, below any roll, yet this succeeds because isScared is still set.
        // The weight is added all the same, and the chance is not put back to the floor.
        Assert.True(scare.AttemptScare(5f));
        Assert.Equal(-15f, scare.currentChance);

        // The next tick forgets the success.
        game.Step();
        Assert.False(scare.isScared);
        Assert.False(scare.AttemptScare(5f));
    }

    // chance, floor, drop per tick → after one tick, after three
    [Theory]
    [InlineData(12f, 10f, 4f, 8f, 8f)]
    [InlineData(30f, 10f, 4f, 26f, 18f)]
    [InlineData(10f, 10f, 4f, 10f, 10f)]
    public void Each_frame_tick_drains_a_fixed_amount_while_the_chance_is_above_its_floor(float chance, float floor, float drop, float afterOne, float afterThree)
    {
        using var game = new GameHarness();
        ScaredAway scare = Open(game, chance, floor, drop);
        scare.currentChance = chance;

        game.Step();
        // The last drain is not cut off at the floor: 12 - 4 gives 8, under the floor of 10, and
        // there it stays. From 30 it goes 26, 22, 18.
        Assert.Equal(afterOne, scare.currentChance);
        game.Step(2);
        Assert.Equal(afterThree, scare.currentChance);
    }

    [Fact]
    public void The_drain_goes_on_while_the_game_is_paused()
    {
        using var game = new GameHarness();
        ScaredAway scare = Open(game, chance: 50f, minChance: 0f, dropRate: 1f);
        game.Engine.Time.TimeScale = 0f;
        scare.currentChance = 50f;
        game.Step(10);
        // Ten ticks take 1 each, although no game time passes.
        Assert.Equal(40f, scare.currentChance);
    }
}
