using Nest;
using Reedwater.Engine.Core;

/// <summary>Counts the sticks in all of the level's nests together, restored ones included.</summary>
[Serializable]
public class SticksToRock : Task
{
    [NonSerialized]
    private List<NestBuilding> _nests = new();

    public SticksToRock(SceneObject nestsParent)
    {
        description = "Bring sticks to a rock";
        Link(new TaskLinks(nestsParent.Engine.Log, null, nestsParent));
    }

    /// <summary>A task read from the save: linked to its level before it is first updated.</summary>
    internal SticksToRock()
    {
    }

    public override bool UpdateProgression()
    {
        int sticks = 0;
        foreach (NestBuilding nest in _nests)
        {
            sticks += nest.nestDataToSave.numberOfSticks;
        }

        progression = sticks;
        return IsCompleted();
    }

    internal override void Link(TaskLinks links)
    {
        base.Link(links);
        _nests = NestsBelow(links.NestsParent);
    }

    /// <summary>The nest of each child of <paramref name="nestsParent"/>, in child order.</summary>
    internal static List<NestBuilding> NestsBelow(SceneObject? nestsParent)
    {
        var nests = new List<NestBuilding>();
        if (nestsParent is null)
        {
            return nests;
        }

        Transform parent = nestsParent.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            nests.Add(parent.GetChild(i).SceneObject.GetComponent<NestBuilding>()!);
        }

        return nests;
    }
}

/// <summary>Counts the level's finished nests; the goal is every nest the level has.</summary>
[Serializable]
public class BuildAllNests : Task
{
    [NonSerialized]
    private SceneObject? _nestsParent;

    [NonSerialized]
    private List<NestBuilding> _nests = new();

    public BuildAllNests(SceneObject nestsParent)
    {
        description = "Build all the nests";
        goal = nestsParent.Transform.ChildCount;
        Link(new TaskLinks(nestsParent.Engine.Log, null, nestsParent));
    }

    internal BuildAllNests()
    {
    }

    public override bool UpdateProgression()
    {
        int finished = 0;
        foreach (NestBuilding nest in _nests)
        {
            if (nest.nestDataToSave.nestIsFinished)
            {
                finished++;
            }
        }

        progression = finished;
        return IsCompleted();
    }

    internal override void Link(TaskLinks links)
    {
        base.Link(links);
        _nestsParent = links.NestsParent;
        _nests = SticksToRock.NestsBelow(_nestsParent);
    }
}
