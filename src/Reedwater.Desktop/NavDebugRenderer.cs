using System.Numerics;
using Raylib_cs;
using Reedwater.Engine.Core;
using Reedwater.Engine.Input;
using Reedwater.Engine.Navigation;

namespace Reedwater.Desktop;

/// <summary>
/// The navigation view, switched on and off with F4: the mesh's polygons tinted by area with their edges
/// (the shore and obstacle edges brighter), and each agent's path ahead of it, drawn just above the water
/// over the 3D scene through the scene's own camera.
/// </summary>
internal sealed class NavDebugRenderer(GameFont font)
{
    private readonly GameFont _font = font;

    // Above the water's surface, below the duck's body.
    private const float Lift = 0.06f;

    private static readonly Color[] AreaColors =
    [
        new(70, 150, 255, 255),
        new(90, 210, 90, 255),
        new(240, 170, 60, 255),
        new(220, 90, 200, 255),
    ];

    private static readonly Color PathColor = new(255, 235, 60, 255);
    private static readonly Color BorderColor = new(255, 255, 255, 230);

    public bool Visible { get; private set; }

    /// <summary>Toggles the view on F4 (after the engine has read this frame's input).</summary>
    public void Update(GameEngine engine)
    {
        if (engine.Input.GetKeyDown(Key.F4))
        {
            Visible = !Visible;
        }
    }

    public void Draw(GameEngine engine, Camera3D? camera)
    {
        if (!Visible || camera is not { } view)
        {
            return;
        }

        NavMesh? mesh = engine.Navigation.Mesh;
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        if (mesh is not null)
        {
            DrawMesh(mesh);
        }

        float height = (mesh?.Height ?? 0f) + Lift * 2f;
        IReadOnlyList<NavAgent> agents = engine.Navigation.Agents;
        int shown = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            NavAgent agent = agents[i];
            if (agent.Enabled && !agent.IsDestroyed && agent.SceneObject.ActiveInHierarchy)
            {
                DrawPath(agent, height);
                shown++;
            }
        }

        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();

        string text = mesh is null
            ? "navigation view (F4): no mesh in this scene"
            : $"navigation view (F4): {mesh.PolygonCount} polygons, {shown} agents; {AreaLegend(engine.Navigation.Areas)}";
        // In the game's own font, shadowed, so it reads over the water like the rest of the screen.
        float size = 18f * MathF.Max(1f, Raylib.GetScreenHeight() / 720f);
        var at = new Vector2(12f, Raylib.GetScreenHeight() - size - 10f);
        _font.Draw(text, at + new Vector2(1f, 1f), size, new Color(10, 30, 40, 200));
        _font.Draw(text, at, size, Color.White);
    }

    private static void DrawMesh(NavMesh mesh)
    {
        float y = mesh.Height + Lift;

        // Tinted faces first without writing depth, so the edges drawn after them are never hidden by them.
        Rlgl.DisableDepthMask();
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            Color tint = AreaColor(mesh.GetArea(p));
            tint.A = 90;
            Vector3 first = World(mesh.GetCorner(p, 0), y);
            int n = mesh.GetCornerCount(p);
            for (int k = 1; k + 1 < n; k++)
            {
                Raylib.DrawTriangle3D(first, World(mesh.GetCorner(p, k), y), World(mesh.GetCorner(p, k + 1), y), tint);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            Color edge = AreaColor(mesh.GetArea(p));
            edge.A = 200;
            int n = mesh.GetCornerCount(p);
            for (int k = 0; k < n; k++)
            {
                Vector3 a = World(mesh.GetCorner(p, k), y), b = World(mesh.GetCorner(p, (k + 1) % n), y);
                Raylib.DrawLine3D(a, b, mesh.GetNeighbour(p, k) < 0 ? BorderColor : edge);
            }
        }
    }

    private static void DrawPath(NavAgent agent, float y)
    {
        ReadOnlySpan<Vector3> corners = agent.PathCorners;
        Vector3 at = agent.Transform.Position;
        Vector3 previous = World(new Vector2(at.X, at.Z), y);
        Raylib.DrawCircle3D(previous, 0.35f, Vector3.UnitX, 90f, PathColor);
        for (int i = Math.Max(agent.NextCorner, 0); i < corners.Length; i++)
        {
            Vector3 corner = World(new Vector2(corners[i].X, corners[i].Z), y);
            Raylib.DrawLine3D(previous, corner, PathColor);
            Raylib.DrawCube(corner, 0.15f, 0.15f, 0.15f, PathColor);
            previous = corner;
        }
    }

    private static readonly string[] AreaColorNames = ["blue", "green", "orange", "pink"];

    private static string AreaLegend(NavAreaNames names) =>
        string.Join(", ", names.Defined.Select(a => $"{a.Name} {AreaColorNames[(a.Area - 1) % AreaColorNames.Length]}"));

    private static Color AreaColor(int area) => AreaColors[(Math.Max(area, 1) - 1) % AreaColors.Length];

    // The world is drawn mirrored in x (see the scene renderer).
    private static Vector3 World(Vector2 p, float y) => new(-p.X, y, p.Y);
}
