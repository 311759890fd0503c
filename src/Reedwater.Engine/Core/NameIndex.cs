using Reedwater.Engine.Scenes;

namespace Reedwater.Engine.Core;

/// <summary>
/// Every object by its name and by its tag, kept as objects are made, renamed, retagged and finally removed,
/// so that a lookup by a name few objects share costs the depth of those objects instead of a walk of every
/// scene: a pond that spawns fifty thousand sticks, each of which looks up the duck and two helpers when it
/// starts, would otherwise walk the whole pond for every stick. A lookup gives exactly what the walk gives:
/// the first match depth first (objects that survive loads first, then the active scene), active in the
/// hierarchy, a live one before one waiting for its removal. A name shared by many objects is walked as before.
/// </summary>
internal sealed class NameIndex
{
    /// <summary>More matches than this and the scenes are walked: ordering them would cost more.</summary>
    private const int MostToOrder = 8;

    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _valid = new();
    private readonly List<SceneObject> _chainA = new();
    private readonly List<SceneObject> _chainB = new();

    public void Added(SceneObject obj)
    {
        Put(_byName, obj.Name, obj, ref obj.NameSlot);
        Put(_byTag, obj.Tag, obj, ref obj.TagSlot);
    }

    public void Removed(SceneObject obj)
    {
        Take(_byName, obj.Name, ref obj.NameSlot, byName: true);
        Take(_byTag, obj.Tag, ref obj.TagSlot, byName: false);
    }

    public void Renamed(SceneObject obj, string old)
    {
        if (obj.NameSlot >= 0)
        {
            Take(_byName, old, ref obj.NameSlot, byName: true);
            Put(_byName, obj.Name, obj, ref obj.NameSlot);
        }
    }

    public void Retagged(SceneObject obj, string old)
    {
        if (obj.TagSlot >= 0)
        {
            Take(_byTag, old, ref obj.TagSlot, byName: false);
            Put(_byTag, obj.Tag, obj, ref obj.TagSlot);
        }
    }

    // The active matches in play into _valid; false (and _valid empty) when there are too many to put in order by hand.
    private bool GatherInPlay(List<SceneObject> all, SceneManager scenes)
    {
        _valid.Clear();
        foreach (SceneObject obj in all)
        {
            if (obj.ActiveInHierarchy && InPlay(obj, scenes))
            {
                _valid.Add(obj);
                if (_valid.Count > MostToOrder)
                {
                    _valid.Clear();
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The first match as the walk would find it.</summary>
    public SceneObject? FindFirst(SceneManager scenes, string key, bool byTag)
    {
        if (!(byTag ? _byTag : _byName).TryGetValue(key, out List<SceneObject>? all))
        {
            return null;
        }

        if (!GatherInPlay(all, scenes))
        {
            return SceneQueries.FindFirst(scenes, key, byTag);
        }

        SceneObject? live = null;
        SceneObject? doomed = null;
        foreach (SceneObject obj in _valid)
        {
            if (!obj.IsDestroyed)
            {
                live = live is null || Before(obj, live, scenes) ? obj : live;
            }
            else
            {
                doomed = doomed is null || Before(obj, doomed, scenes) ? obj : doomed;
            }
        }

        _valid.Clear();
        return live ?? doomed;
    }

    /// <summary>
    /// Adds every active object with the tag to <paramref name="results"/> in the walk's order, those waiting for
    /// their removal included, as the walk adds them.
    /// </summary>
    public void CollectTagged(SceneManager scenes, string tag, List<SceneObject> results)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? all))
        {
            return;
        }

        if (!GatherInPlay(all, scenes))
        {
            SceneQueries.CollectTagged(scenes, tag, results);
            return;
        }

        // Insertion into walk order: a handful at most.
        int first = results.Count;
        foreach (SceneObject obj in _valid)
        {
            int at = results.Count;
            while (at > first && Before(obj, results[at - 1], scenes))
            {
                at--;
            }

            results.Insert(at, obj);
        }

        _valid.Clear();
    }

    // In a tree whose root is a root of the scene that survives loads or of the active scene.
    private static bool InPlay(SceneObject obj, SceneManager scenes)
    {
        SceneObject root = obj;
        while (root.Transform.Parent is { } parent)
        {
            root = parent.SceneObject;
        }

        Scene? of = root.RootOf;
        return of is not null && of == root.Scene && (of == scenes.Persistent || of == scenes.ActiveScene);
    }

    // Depth-first order: the scene that survives loads first, then roots in order, then children in order.
    private bool Before(SceneObject a, SceneObject b, SceneManager scenes)
    {
        Chain(a, _chainA);
        Chain(b, _chainB);
        SceneObject rootA = _chainA[0];
        SceneObject rootB = _chainB[0];
        if (rootA.Scene != rootB.Scene)
        {
            return rootA.Scene == scenes.Persistent;
        }

        if (rootA != rootB)
        {
            return IndexOf(rootA.Scene.Roots, rootA) < IndexOf(rootB.Scene.Roots, rootB);
        }

        int depth = Math.Min(_chainA.Count, _chainB.Count);
        for (int i = 1; i < depth; i++)
        {
            if (_chainA[i] != _chainB[i])
            {
                Transform parent = _chainA[i - 1].Transform;
                return IndexOf(parent.Children, _chainA[i].Transform) < IndexOf(parent.Children, _chainB[i].Transform);
            }
        }

        // One is above the other: the parent comes first.
        return _chainA.Count < _chainB.Count;
    }

    private static void Chain(SceneObject obj, List<SceneObject> chain)
    {
        chain.Clear();
        for (SceneObject? at = obj; at is not null; at = at.Transform.Parent?.SceneObject)
        {
            chain.Add(at);
        }

        chain.Reverse();
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, T item)
        where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == item)
            {
                return i;
            }
        }

        return -1;
    }

    private static void Put(Dictionary<string, List<SceneObject>> index, string key, SceneObject obj, ref int slot)
    {
        if (!index.TryGetValue(key, out List<SceneObject>? list))
        {
            list = new List<SceneObject>(1);
            index[key] = list;
        }

        slot = list.Count;
        list.Add(obj);
    }

    // Swap-remove: the last one takes the freed slot.
    private static void Take(Dictionary<string, List<SceneObject>> index, string key, ref int slot, bool byName)
    {
        if (slot < 0 || !index.TryGetValue(key, out List<SceneObject>? list))
        {
            slot = -1;
            return;
        }

        int last = list.Count - 1;
        SceneObject moved = list[last];
        list[slot] = moved;
        list.RemoveAt(last);
        if (byName)
        {
            moved.NameSlot = slot;
        }
        else
        {
            moved.TagSlot = slot;
        }

        slot = -1;
    }
}
