using Reedwater.Engine.Serialization;

namespace Reedwater.Game.Save;

/// <summary>
/// Writes the record graph as one NRBF stream, root first and then every record it reaches in the order
/// it was first met, each once: a record (or a string) reached twice is written once and referenced after.
/// </summary>
internal sealed class SaveWriter
{
    private readonly NrbfWriter _out;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(object Record, int Id)> _pending = new();
    private int _nextId = SaveFormat.LibraryId + 1;

    private SaveWriter(Stream stream)
    {
        _out = new NrbfWriter(stream);
    }

    public static void Write(GameData data, Stream stream)
    {
        var writer = new SaveWriter(stream);
        writer.WriteGraph(data);
    }

    public static byte[] ToBytes(GameData data)
    {
        using var buffer = new MemoryStream(4096);
        Write(data, buffer);
        return buffer.ToArray();
    }

    private void WriteGraph(GameData root)
    {
        _ids.Add(root, SaveFormat.RootId);
        _out.WriteHeader(SaveFormat.RootId);
        _out.WriteLibrary(SaveFormat.LibraryId, SaveFormat.Library);
        WriteRecord(root, SaveFormat.RootId);
        while (_pending.TryDequeue(out (object Record, int Id) next))
        {
            WriteRecord(next.Record, next.Id);
        }

        _out.WriteMessageEnd();
    }

    private void WriteRecord(object record, int id)
    {
        switch (record)
        {
            case GameData game:
                _out.WriteClass(id, SaveFormat.GameDataShape);
                _out.WriteValue(game.higherSceneCompletedID);
                _out.WriteValue(game.currentSceneID);
                Member(game.savedUpgradesProgression);
                Member(game.savedMillstonesData);
                Member(game.savedScenes);
                break;
            case UpgradesProgression upgrades:
                _out.WriteClass(id, SaveFormat.UpgradesShape);
                _out.WriteValue(upgrades.dashStep);
                _out.WriteValue(upgrades.beakStep);
                _out.WriteValue(upgrades.speedStep);
                _out.WriteValue(upgrades.scareStep);
                _out.WriteValue(upgrades.nestStep);
                break;
            case MillstonesData counters:
                _out.WriteClass(id, SaveFormat.MillstonesShape);
                _out.WriteValue(counters.frogsEaten);
                _out.WriteValue(counters.frogScared);
                _out.WriteValue(counters.beaverScared);
                _out.WriteValue(counters.alligatorScared);
                _out.WriteValue(counters.nestBuild);
                _out.WriteValue(counters.hatchEggs);
                _out.WriteValue(counters.peasEaten);
                break;
            case SceneData[] scenes:
                _out.WriteClassArray(id, scenes.Length, SaveFormat.SceneDataClass, SaveFormat.LibraryId);
                Slots(scenes, scenes.Length, scenes.Length);
                break;
            case SceneData scene:
                _out.WriteClass(id, SaveFormat.SceneDataShape);
                Member(scene.savedNests);
                Member(scene.saveTasksProgression);
                Member(scene.savedInventoryData);
                break;
            case List<NestData> nests:
                WriteList(id, SaveFormat.NestListShape, nests);
                break;
            case ListItems<NestData> items:
                _out.WriteClassArray(id, items.List.Capacity, SaveFormat.NestDataClass, SaveFormat.LibraryId);
                Slots(items.List, items.List.Count, items.List.Capacity);
                break;
            case NestData nest:
                _out.WriteClass(id, SaveFormat.NestDataShape);
                _out.WriteValue(nest.nestIsFinished);
                _out.WriteValue(nest.numberOfSticks);
                _out.WriteValue(nest.eggs);
                break;
            case PlayerInventoryData inventory:
                _out.WriteClass(id, SaveFormat.InventoryShape);
                _out.WriteValue(inventory.ducklings);
                _out.WriteValue(inventory.energy);
                break;
            case TasksProgression tasks:
                _out.WriteClass(id, SaveFormat.TasksProgressionShape);
                _out.WriteValue(tasks.tasksAreCompleted);
                Member(tasks.levelTasks);
                break;
            case List<Task> tasks:
                WriteList(id, SaveFormat.TaskListShape, tasks);
                break;
            case ListItems<Task> items:
                _out.WriteClassArray(id, items.List.Capacity, SaveFormat.TaskClass, SaveFormat.LibraryId);
                Slots(items.List, items.List.Count, items.List.Capacity);
                break;
            case Task task:
                _out.WriteClass(id, SaveFormat.TaskShape(task.GetType()));
                Member(task.description);
                _out.WriteValue(task.goal);
                _out.WriteValue(task.progression);
                _out.WriteValue(task.isCompleted);
                break;
            default:
                throw new InvalidOperationException($"{record.GetType().Name} is not part of the save records");
        }
    }

    private void WriteList<T>(int id, NrbfClass shape, List<T> list)
        where T : class
    {
        _out.WriteClass(id, shape);

        // The list's element array has no identity of its own here: one per list, made when the list is written.
        Member(new ListItems<T>(list));
        _out.WriteValue(list.Count);

        // The change counter only guards enumeration in a running program; a loaded list starts it afresh.
        _out.WriteValue(0);
    }

    /// <summary>The slots of an element array: the elements, then nulls up to its length (a list's spare capacity).</summary>
    private void Slots<T>(IReadOnlyList<T> elements, int count, int length)
        where T : class
    {
        int nulls = 0;
        for (int i = 0; i < count; i++)
        {
            if (elements[i] is not { } element)
            {
                nulls++;
                continue;
            }

            _out.WriteNulls(nulls);
            nulls = 0;
            Member(element);
        }

        _out.WriteNulls(nulls + length - count);
    }

    /// <summary>A member that is a record or a string: null, a reference to one written before or queued, or the string itself.</summary>
    private void Member(object? value)
    {
        if (value is null)
        {
            _out.WriteNull();
            return;
        }

        if (_ids.TryGetValue(value, out int known))
        {
            _out.WriteReference(known);
            return;
        }

        int id = _nextId++;
        _ids.Add(value, id);
        if (value is string text)
        {
            _out.WriteString(id, text);
            return;
        }

        _pending.Enqueue((value, id));
        _out.WriteReference(id);
    }

    private sealed class ListItems<T>(List<T> list)
    {
        public List<T> List { get; } = list;
    }
}
