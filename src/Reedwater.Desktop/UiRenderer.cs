using System.Numerics;
using Raylib_cs;
using Reedwater.Engine.UI;

namespace Reedwater.Desktop;

/// <summary>
/// Draws the widgets' commands over the 3D scene, under the GUI pass, with the game's font. Plain boxes,
/// discs and text go through the GUI renderer; the widgets' own pieces (pie fills, parts cut to a
/// rectangle) are drawn here.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GuiRenderer _commands;
    private readonly GuiCommand[] _one = new GuiCommand[1];

    public UiRenderer(GuiRenderer commands)
    {
        _commands = commands;
    }

    public void Draw(UiSystem ui)
    {
        IReadOnlyList<GuiCommand> commands = ui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            GuiCommand c = commands[i];
            bool clipped = c.Clip.Width > 0f && c.Clip.Height > 0f;
            if (c.Clip.Width < 0f || c.Clip.Height < 0f || (!clipped && (c.Clip.Width != 0f || c.Clip.Height != 0f)))
            {
                // Cut to nothing.
                continue;
            }

            if (clipped)
            {
                // Whole pixels that cover the cut, so a gauge at 99 % is not a pixel short.
                int x = (int)MathF.Floor(c.Clip.X);
                int y = (int)MathF.Floor(c.Clip.Y);
                int right = (int)MathF.Ceiling(c.Clip.X + c.Clip.Width);
                int bottom = (int)MathF.Ceiling(c.Clip.Y + c.Clip.Height);
                Raylib.BeginScissorMode(x, y, right - x, bottom - y);
            }

            if (c.Kind == GuiCommandKind.Sector)
            {
                DrawSector(c);
            }
            else
            {
                _one[0] = c;
                _commands.Draw(_one);
            }

            if (clipped)
            {
                Raylib.EndScissorMode();
            }
        }
    }

    // The platform's angles start at 3 o'clock and grow clockwise on screen; the widgets' start at 12.
    private static void DrawSector(GuiCommand c)
    {
        Color color = MeshCache.ToRaylib(c.Color);
        float radius = MathF.Min(c.Rect.Width, c.Rect.Height) / 2f;
        if (color.A == 0 || radius <= 0f || c.Size == 0f)
        {
            return;
        }

        float sweep = Math.Clamp(c.Size, -360f, 360f);
        float from = -90f + c.From;
        float start = sweep > 0f ? from : from + sweep;
        float end = sweep > 0f ? from + sweep : from;
        int segments = Math.Clamp((int)(radius * MathF.Abs(sweep) / 360f), 8, 96);
        Raylib.DrawCircleSector(new Vector2(c.Rect.X + c.Rect.Width / 2f, c.Rect.Y + c.Rect.Height / 2f), radius, start, end, segments, color);
    }
}
