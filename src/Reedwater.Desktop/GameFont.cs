using System.Numerics;
using Raylib_cs;
using Reedwater.Engine.Core;
using ITextMeasure = Reedwater.Engine.UI.ITextMeasure;

namespace Reedwater.Desktop;

/// <summary>The game's one typeface, loaded large and drawn scaled with filtering; it also measures text for the GUI.</summary>
internal sealed class GameFont : ITextMeasure, IDisposable
{
    public const int LoadSize = 64;
    public const string FileName = "DejaVuSans.ttf";

    /// <summary>Space round each glyph in the atlas, so filtering never bleeds a neighbour in.</summary>
    private const int Padding = 4;

    private readonly Font _font;
    private readonly bool _loaded;
    private bool _measureOnly;

    private GameFont(Font font, bool loaded)
    {
        _font = font;
        _loaded = loaded;
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", FileName);

    public bool IsLoaded => _loaded;

    /// <summary>Loads the TTF at <paramref name="path"/>; without it (one log line) raylib's built-in font stands in.</summary>
    public static GameFont Load(string path, Log log) => Load(Prepare(path), path, log);

    /// <summary>
    /// Starts rasterising the glyphs, packing the atlas image and making its mipmaps on another thread: plain CPU
    /// work that needs no window, so it runs while the window opens. <see cref="Load(Task{Atlas}, string, Log)"/> finishes it.
    /// </summary>
    public static Task<Atlas> Prepare(string path) => Task.Run(() => Rasterize(path));

    /// <summary>Waits for the atlas, puts it on the graphics card and makes the font; needs the window.</summary>
    public static unsafe GameFont Load(Task<Atlas> prepared, string path, Log log)
    {
        Atlas atlas = prepared.GetAwaiter().GetResult();
        if (atlas.Problem is { } problem)
        {
            log.Write(problem == AtlasProblem.Missing
                ? $"Font file {path} is missing; using the built-in font"
                : $"Font file {path} could not be read; using the built-in font");
            return new GameFont(Raylib.GetFontDefault(), loaded: false);
        }

        Texture2D texture = Raylib.LoadTextureFromImage(atlas.Image);
        Raylib.UnloadImage(atlas.Image);
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = atlas.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        if (!Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
            log.Write($"Font file {path} could not be read; using the built-in font");
            return new GameFont(Raylib.GetFontDefault(), loaded: false);
        }

        // Mipmaps keep small labels smooth when the large glyphs are drawn shrunk. They come made with the atlas;
        // asking the graphics driver to make them costs tens of milliseconds of the first frame on a software one.
        if (font.Texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new GameFont(font, loaded: true);
    }

    /// <summary>
    /// The font's measures with no window: the glyphs' sizes without their picture, so a game laid out in the window
    /// is laid out the same when played again without one. Null when the font cannot be read.
    /// </summary>
    public static unsafe ITextMeasure? MeasureOnly(string path)
    {
        Atlas atlas = Rasterize(path);
        if (atlas.Problem is not null)
        {
            return null;
        }

        Raylib.UnloadImage(atlas.Image);
        var font = new Font { BaseSize = LoadSize, GlyphCount = atlas.Count, GlyphPadding = Padding, Recs = atlas.Recs, Glyphs = atlas.Glyphs };

        // Nothing to free on the graphics card; the glyph data lives as long as the run.
        return new GameFont(font, loaded: false) { _measureOnly = true };
    }

    /// <summary>Frees an atlas that will never be loaded (the window did not open).</summary>
    public static unsafe void Discard(Task<Atlas> prepared)
    {
        Atlas atlas = prepared.GetAwaiter().GetResult();
        if (atlas.Problem is null)
        {
            Raylib.UnloadImage(atlas.Image);
            Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
            Raylib.MemFree(atlas.Recs);
        }
    }

    public Vector2 Measure(string text, float size)
    {
        if (text.Length == 0)
        {
            return new Vector2(0f, size);
        }

        PrepareLines(text, size);
        return Raylib.MeasureTextEx(_font, text, size, Spacing(size));
    }

    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.Length == 0)
        {
            return new Vector2(0f, size);
        }

        PrepareLines(text, size);
        fixed (byte* letters = Utf8(text))
        {
            return Raylib.MeasureTextEx(_font, (sbyte*)letters, size, Spacing(size));
        }
    }

    /// <summary>Draws letters that are no string (a label's buffered line) through a reused buffer: nothing is made.</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        if (text.Length == 0)
        {
            return;
        }

        PrepareLines(text, size);
        fixed (byte* letters = Utf8(text))
        {
            Raylib.DrawTextEx(_font, (sbyte*)letters, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, Spacing(size), color);
        }
    }

    // The letters in UTF-8 with their closing zero, in a buffer kept for the next line.
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < most)
        {
            _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        }

        int written = System.Text.Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    private byte[] _utf8 = new byte[256];

    public void Draw(string text, Vector2 position, float size, Color color)
    {
        if (text.Length == 0)
        {
            return;
        }

        PrepareLines(text, size);
        Raylib.DrawTextEx(_font, text, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadFont(_font);
        }
    }

    // The built-in font is drawn with a gap of a tenth of its size, as raylib's own text calls do.
    private float Spacing(float size) => _loaded || _measureOnly ? 0f : size / 10f;

    private static void PrepareLines(ReadOnlySpan<char> text, float size)
    {
        if (text.Contains('\n'))
        {
            Raylib.SetTextLineSpacing((int)MathF.Round(size * 0.2f));
        }
    }

    private static unsafe Atlas Rasterize(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Atlas(AtlasProblem.Missing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Atlas(AtlasProblem.Unreadable);
        }

        int[] codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, LoadSize, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return new Atlas(AtlasProblem.Unreadable);
        }

        Rectangle* recs = null;
        Image image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, Padding, 0);
        AddMipmaps(ref image);
        return new Atlas(glyphs, recs, codepoints.Length, image);
    }

    /// <summary>Puts the atlas's mipmaps after it in its own memory; left without them (the driver makes them) if that memory cannot be had.</summary>
    private static unsafe void AddMipmaps(ref Image image)
    {
        const int channels = 2;
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps > 1 || image.Data is null)
        {
            return;
        }

        long size = MipChain.Size(image.Width, image.Height, channels);
        if (size > int.MaxValue)
        {
            return;
        }

        byte* chain = (byte*)Raylib.MemAlloc((uint)size);
        if (chain is null)
        {
            return;
        }

        long first = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, chain, size, first);
        MipChain.Fill(new Span<byte>(chain, (int)size), image.Width, image.Height, channels);
        Raylib.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = MipChain.Levels(image.Width, image.Height);
    }

    // Latin text, plus the handful of symbols a game's labels reach for.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x2713, 0x2715, 0x2716]);
        return list.ToArray();
    }
}

internal enum AtlasProblem
{
    Missing,
    Unreadable,
}

/// <summary>The glyphs of the font rasterised and packed into one image, not yet on the graphics card.</summary>
internal sealed unsafe class Atlas
{
    public Atlas(AtlasProblem problem) => Problem = problem;

    public Atlas(GlyphInfo* glyphs, Rectangle* recs, int count, Image image)
    {
        Glyphs = glyphs;
        Recs = recs;
        Count = count;
        Image = image;
    }

    public AtlasProblem? Problem { get; }

    public GlyphInfo* Glyphs { get; }

    public Rectangle* Recs { get; }

    public int Count { get; }

    public Image Image { get; }
}
