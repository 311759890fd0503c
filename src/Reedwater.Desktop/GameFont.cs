using System.Numerics;
using Raylib_cs;
using Reedwater.Engine.Core;
using Reedwater.Engine.Gui;

namespace Reedwater.Desktop;

/// <summary>The game's one typeface, loaded large and drawn scaled with filtering; it also measures text for the GUI.</summary>
internal sealed class GameFont : ITextMeasure, IDisposable
{
    public const int LoadSize = 64;
    public const string FileName = "DejaVuSans.ttf";

    private readonly Font _font;
    private readonly bool _loaded;

    private GameFont(Font font, bool loaded)
    {
        _font = font;
        _loaded = loaded;
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", FileName);

    public bool IsLoaded => _loaded;

    /// <summary>Loads the TTF at <paramref name="path"/>; without it (one log line) raylib's built-in font stands in.</summary>
    public static GameFont Load(string path, Log log)
    {
        if (!File.Exists(path))
        {
            log.Write($"Font file {path} is missing; using the built-in font");
            return new GameFont(Raylib.GetFontDefault(), loaded: false);
        }

        int[] codepoints = Codepoints();
        Font font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Write($"Font file {path} could not be read; using the built-in font");
            return new GameFont(Raylib.GetFontDefault(), loaded: false);
        }

        // Mipmaps keep small labels smooth when the large glyphs are drawn shrunk.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new GameFont(font, loaded: true);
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
    private float Spacing(float size) => _loaded ? 0f : size / 10f;

    private static void PrepareLines(string text, float size)
    {
        if (text.Contains('\n'))
        {
            Raylib.SetTextLineSpacing((int)MathF.Round(size * 0.2f));
        }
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
