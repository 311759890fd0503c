using Reedwater.Engine.Core;

namespace Reedwater.Engine.Scenes;

/// <summary>A loaded scene: its name, its place in the build list and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Place in the build list; -1 for the scene of objects that survive loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }

        obj.RootOf = this;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (_roots.Remove(obj) && obj.RootOf == this)
        {
            obj.RootOf = null;
        }
    }
}

/// <summary>One entry of the build list: a name and the code that builds the scene's objects.</summary>
public sealed record SceneDefinition(string Name, Action<GameEngine> Build);

/// <summary>An asynchronous scene load. Progress reaches 0.9 when the new scene is ready; it is swapped in once activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    public int BuildIndex { get; }

    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Frames spent preparing so far.</summary>
    internal int Frames { get; set; }
}
