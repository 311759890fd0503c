using Inventory;

namespace Tasks;

/// <summary>Counts the sticks the duck carries right now, not the sticks it ever picked up.</summary>
[Serializable]
public class CollectSticks : Task
{
    [NonSerialized]
    private StickInventory? _stickInventory;

    public CollectSticks(StickInventory stickInventory)
    {
        description = "Collect sticks";
        Link(new TaskLinks(stickInventory.Engine.Log, stickInventory, null));
    }

    internal CollectSticks()
    {
    }

    public override bool UpdateProgression()
    {
        if (_stickInventory is not null)
        {
            progression = _stickInventory.numberOfSticks;
        }

        return IsCompleted();
    }

    internal override void Link(TaskLinks links)
    {
        base.Link(links);
        _stickInventory = links.Sticks;
    }
}
