/*
 * Checks the ranges, repeatability and evenness of RandomSource by drawing many values from fixed
 * seeds. Each test owns its sources, so the draws, and with them the statistical checks, come out
 * the same on each run. The bounds are wide enough for ordinary scatter but narrow enough to
 * expose a skewed distribution.
 */
using System.Numerics;
using Reedwater.Engine.Maths;

namespace Reedwater.Engine.Tests.Maths;

public class RandomSourceTests
{
    // Columns: min, max (exclusive), the values that must all come up.
    [Theory]
    [InlineData(0, 3, new[] { 0, 1, 2 })]
    [InlineData(-2, 1, new[] { -2, -1, 0 })]
    [InlineData(5, 6, new[] { 5 })]
    [InlineData(5, 5, new[] { 5 })] // an empty range gives its lower end
    public void Integer_ranges_exclude_the_upper_end(int min, int max, int[] expected)
    {
        var rng = new RandomSource(3);
        var seen = new HashSet<int>();

        for (int i = 0; i < 2000; i++)
        {
            seen.Add(rng.Range(min, max));
        }

        // Sorted because a HashSet promises no order. Equality catches a value that never came up
        // as well as one outside the range.
        Assert.Equal(expected.Order(), seen.Order());
    }

    [Fact]
    public void Float_ranges_stay_within_both_ends_and_cover_the_range()
    {
        var rng = new RandomSource(4);
        float lo = float.MaxValue, hi = float.MinValue;

        for (int i = 0; i < 20000; i++)
        {
            float v = rng.Range(-2f, 3f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }

        // A hundredth of a range 5 wide should catch about 40 of the 20000 draws, so each end is
        // sure to be approached.
        Assert.InRange(lo, -2f, -1.99f);
        Assert.InRange(hi, 2.99f, 3f);
        Assert.Equal(7f, rng.Range(7f, 7f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_reseeding_starts_over()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        // ToList draws the values once; left lazy, the query would draw again from a at each
        // comparison.
        var first = Enumerable.Range(0, 20).Select(_ => a.Range(0f, 1f)).ToList();

        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => b.Range(0f, 1f)));
        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => a.Range(0f, 1f)));
        Assert.NotEqual(first, Enumerable.Range(0, 20).Select(_ => new RandomSource(43).Range(0f, 1f)));
    }

    [Fact]
    public void Points_inside_the_unit_sphere_and_circle_fill_them_evenly()
    {
        var rng = new RandomSource(5);
        Vector3 sum3 = Vector3.Zero;
        Vector2 sum2 = Vector2.Zero;
        int outerShell = 0;
        const int n = 20000;

        for (int i = 0; i < n; i++)
        {
            Vector3 p = rng.InsideUnitSphere();
            Vector2 q = rng.InsideUnitCircle();
            Assert.True(p.LengthSquared() <= 1f);
            Assert.True(q.LengthSquared() <= 1f);
            sum3 += p;
            sum2 += q;
            // Drawing the radius evenly would put only half the points out here, so this count
            // tells an even fill of the volume from a crowded centre.
            if (p.Length() > 0.5f)
            {
                outerShell++;
            }
        }

        // The mean of this many even points scatters by only about 0.003 per axis, so 0.03 is
        // passed only by a real bias.
        Assert.True((sum3 / n).Length() < 0.03f);
        Assert.True((sum2 / n).Length() < 0.03f);

        // Seven eighths of a ball's volume lies beyond half its radius.
        Assert.InRange(outerShell / (float)n, 0.85f, 0.9f);
    }
}
