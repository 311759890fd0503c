using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Core;

/// <summary>
/// Lookups over the scene trees by name, tag and component type. The objects that survive loads are searched
/// first, then the active scene, each depth first.
/// </summary>
internal static class SceneQueries
{
    /// <summary>An object not scheduled for destruction wins over one that is (which stays findable until the frame ends).</summary>
    public static SceneObject? FindFirst(SceneManager scenes, string key, bool byTag)
    {
        SceneObject? doomed = null;
        return FindIn(scenes.Persistent, key, byTag, ref doomed) ?? FindIn(scenes.ActiveScene, key, byTag, ref doomed) ?? doomed;
    }

    public static void CollectTagged(SceneManager scenes, string tag, List<SceneObject> results)
    {
        CollectTagged(scenes.Persistent, tag, results);
        CollectTagged(scenes.ActiveScene, tag, results);
    }

    /// <summary>The first live behaviour of a type in execution order, else (for other components) the first found in the trees.</summary>
    public static T? FindObjectOfType<T>(IReadOnlyList<Behaviour> behaviours, SceneManager scenes) where T : class
    {
        foreach (Behaviour b in behaviours)
        {
            if (KindOf<T>.Is(b, out T t) && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
            {
                return t;
            }
        }

        if (typeof(Behaviour).IsAssignableFrom(typeof(T)))
        {
            return null;
        }

        // Colliders, renderers and the like are not in the behaviour list: walk the scenes.
        return FindComponentIn<T>(scenes.Persistent) ?? FindComponentIn<T>(scenes.ActiveScene);
    }

    private static SceneObject? FindIn(Scene scene, string key, bool byTag, ref SceneObject? doomed)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject? found = FindBelow(roots[i], key, byTag, ref doomed);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    // Returns the first live match; remembers the first match that is only waiting for its removal.
    private static SceneObject? FindBelow(SceneObject obj, string key, bool byTag, ref SceneObject? doomed)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (byTag ? obj.Tag == key : obj.Name == key)
        {
            if (!obj.IsDestroyed)
            {
                return obj;
            }

            doomed ??= obj;
        }

        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SceneObject? found = FindBelow(transform.GetChild(i).SceneObject, key, byTag, ref doomed);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FindComponentIn<T>(Scene scene) where T : class
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            T? found = roots[i].GetComponentInChildren<T>();
            if (found is not null && found is Component { IsDestroyed: false })
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTagged(Scene scene, string tag, List<SceneObject> results)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            CollectBelow(roots[i], tag, results);
        }
    }

    private static void CollectBelow(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.Tag == tag)
        {
            results.Add(obj);
        }

        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            CollectBelow(transform.GetChild(i).SceneObject, tag, results);
        }
    }
}
