/*
 * Walks the command list once and turns each entry into immediate raylib calls, so it must run
 * while a frame is being drawn, and later entries cover earlier ones. Shapes go straight to
 * raylib, with corner sizes worked out first for rounded ones, while text goes through the font.
 * Only the font is kept between calls, and it is not disposed here.
 */
using Raylib_cs;
using Reedwater.Engine.UI;

namespace Reedwater.Desktop;

/// <summary>Draws the GUI pass's commands over the scene, in the order they were recorded.</summary>
internal sealed class GuiRenderer
{
    private readonly GameFont _font;

    public GuiRenderer(GameFont font)
    {
        _font = font;
    }

    public void Draw(IReadOnlyList<GuiCommand> commands)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            GuiCommand c = commands[i];
            Color color = MeshCache.ToRaylib(c.Color);
            if (color.A == 0)
            {
                continue;
            }

            Rect r = c.Rect;
            switch (c.Kind)
            {
                case GuiCommandKind.Rect:
                    Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
                    break;
                case GuiCommandKind.RoundedRect:
                    DrawRounded(r, c.Size, color);
                    break;
                case GuiCommandKind.Circle:
                    float radius = r.Width / 2f;
                    // Segments grow with the radius: 40 gives 30, while small circles keep 16 and
                    // large ones stop at 96.
                    Raylib.DrawCircleSector(r.Center, radius, 0f, 360f, Math.Clamp((int)(radius * 0.75f), 16, 96), color);
                    break;
                case GuiCommandKind.Text when c.Shown.Length > 0:
                    // Empty letters mean the line is held as a string; otherwise the span overload
                    // draws it without making one.
                    if (c.Letters.IsEmpty)
                    {
                        _font.Draw(c.Text!, new System.Numerics.Vector2(r.X, r.Y), c.Size, color);
                    }
                    else
                    {
                        _font.Draw(c.Shown, new System.Numerics.Vector2(r.X, r.Y), c.Size, color);
                    }

                    break;
            }
        }
    }

    // Unless told, corners of about a quarter of the shorter side, never more than 18 px at 720 lines.
    private static void DrawRounded(Rect r, float radius, Color color)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        // Also keeps the division below from meeting zero.
        if (shorter <= 0f)
        {
            return;
        }

        if (radius <= 0f)
        {
            radius = MathF.Min(shorter * 0.25f, 18f * Raylib.GetScreenHeight() / 720f);
        }

        // raylib takes roundness as a fraction of half the shorter side: radius 10 on a side of 40
        // gives 0.5, and 20 or more gives 1, fully round ends.
        float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 8, color);
    }
}
