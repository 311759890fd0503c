using Reedwater.Desktop;

namespace Reedwater.Tests;

/// <summary>The font atlas's mipmaps, made on the processor in the layout the graphics card reads.</summary>
public class MipChainTests
{
    // width, height, levels (down to 1 × 1), bytes of all levels for 2-byte pixels
    [Theory]
    [InlineData(1, 1, 1, 2)]
    [InlineData(2048, 1024, 12, 2 * (2048 * 1024 + 1024 * 512 + 512 * 256 + 256 * 128 + 128 * 64 + 64 * 32 + 32 * 16 + 16 * 8 + 8 * 4 + 4 * 2 + 2 * 1 + 1))]
    [InlineData(5, 3, 3, 2 * (15 + 2 + 1))]
    [InlineData(1, 7, 3, 2 * (7 + 3 + 1))]
    public void Levels_halve_down_to_one_pixel_and_sit_one_after_another(int width, int height, int levels, long size)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(size, MipChain.Size(width, height, 2));
    }

    [Fact]
    public void Each_pixel_is_the_rounded_mean_of_the_four_below_and_an_odd_edge_is_left_out()
    {
        // 5 × 3, two channels: the first counts up, the second is full everywhere but one pixel.
        int w = 5, h = 3;
        var chain = new byte[MipChain.Size(w, h, 2)];
        for (int i = 0; i < w * h; i++)
        {
            chain[2 * i] = (byte)(i * 10);
            chain[2 * i + 1] = 255;
        }

        chain[2 * (w + 1) + 1] = 0;
        MipChain.Fill(chain, w, h, 2);

        // Level 1 is 2 × 1: columns 0–1 and 2–3 of rows 0–1; column 4 and row 2 are left out.
        int l1 = w * h * 2;
        Assert.Equal((0 + 10 + 50 + 60 + 2) / 4, chain[l1]);
        Assert.Equal((255 * 3 + 0 + 2) / 4, chain[l1 + 1]);
        Assert.Equal((20 + 30 + 70 + 80 + 2) / 4, chain[l1 + 2]);
        Assert.Equal(255, chain[l1 + 3]);

        // Level 2 is 1 × 1, made from level 1 (its single row counted twice).
        int l2 = l1 + 2 * 2;
        Assert.Equal((chain[l1] * 2 + chain[l1 + 2] * 2 + 2) / 4, chain[l2]);
        Assert.Equal(l2 + 2, chain.Length);
    }

    [Fact]
    public void A_buffer_without_room_for_every_level_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Fill(new byte[4 * 4 * 2], 4, 4, 2));
    }
}
