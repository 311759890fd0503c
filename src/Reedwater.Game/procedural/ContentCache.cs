using Reedwater.Engine.Core;
using Reedwater.Engine.Rendering;

namespace Reedwater.Game.Procedural;

/// <summary>
/// Meshes that many objects of one engine show alike (sticks, peas, eggs), built once per engine. The
/// meshes are shared: whoever wants to edit one takes a clone first.
/// </summary>
internal sealed class ContentCache
{
    private readonly Dictionary<string, Mesh> _meshes = new();

    public static Mesh Get(GameEngine engine, string key, Func<Mesh> build)
    {
        ContentCache cache = engine.Service<ContentCache>();

        if (!cache._meshes.TryGetValue(key, out Mesh? mesh))
        {
            mesh = build();
            cache._meshes[key] = mesh;
        }

        return mesh;
    }
}
