namespace Reedwater.Desktop;

/// <summary>
/// The halved copies of a picture that keep it smooth when drawn small, made on the processor: each level half
/// the size of the one before (rounded down, at least 1), each pixel the mean of the 2 × 2 below it, the levels
/// one after another in one buffer, the largest first, as the graphics card takes them.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a picture of this size has, itself included: down to 1 × 1.</summary>
    public static int Levels(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>Bytes of every level together, for pixels of <paramref name="channels"/> bytes.</summary>
    public static long Size(int width, int height, int channels)
    {
        long size = 0;
        for (int level = 0, w = width, h = height; level < Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            size += (long)w * h * channels;
        }

        return size;
    }

    /// <summary>
    /// Fills the levels after the first: <paramref name="chain"/> holds the picture at its start and has room for
    /// <see cref="Size"/> bytes. A last odd row or column is left out of the level below, as graphics drivers do.
    /// </summary>
    public static void Fill(Span<byte> chain, int width, int height, int channels)
    {
        if (chain.Length < Size(width, height, channels))
        {
            throw new ArgumentException("The buffer has no room for every level", nameof(chain));
        }

        int from = 0;
        int to = width * height * channels;
        while (width > 1 || height > 1)
        {
            int w = Math.Max(1, width / 2);
            int h = Math.Max(1, height / 2);
            ReadOnlySpan<byte> source = chain.Slice(from, width * height * channels);
            Span<byte> target = chain.Slice(to, w * h * channels);
            int stride = width * channels;
            for (int y = 0; y < h; y++)
            {
                int row0 = Math.Min(2 * y, height - 1) * stride;
                int row1 = Math.Min(2 * y + 1, height - 1) * stride;
                for (int x = 0; x < w; x++)
                {
                    int col0 = Math.Min(2 * x, width - 1) * channels;
                    int col1 = Math.Min(2 * x + 1, width - 1) * channels;
                    int at = (y * w + x) * channels;
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = source[row0 + col0 + c] + source[row0 + col1 + c] + source[row1 + col0 + c] + source[row1 + col1 + c];
                        target[at + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }

            from = to;
            to += w * h * channels;
            width = w;
            height = h;
        }
    }
}
