using Reedwater.Engine.Serialization;

namespace Reedwater.Game.Save;

/// <summary>
/// Writes the record graph as one NRBF stream, root first and then every record it reaches in the order
/// it was first met, each once: a record (or a string) reached twice is written once and referenced after.
/// </summary>
internal sealed class SaveWriter
{
    private readonly NrbfWriter _out;
    /// <summary>
    /// Compares by reference, so two nests with equal contents stay two records, and one object
    /// reached twice keeps one id.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Records that already have an id, and have been referenced, but are not written yet.
    /// </summary>
    private readonly Queue<(object Record, int Id)> _pending = new();
    /// <summary>
    /// Starts just past the library's id, since records, strings and the library must not share
    /// one.
    /// </summary>
    private int _nextId = SaveFormat.LibraryId + 1;

    private SaveWriter(Stream stream)
    {
        _out = new NrbfWriter(stream);
    }

    /// <summary>Where a record's primitive members are written.</summary>
    internal NrbfWriter Out => _out;

    public static void Write(GameData data, Stream stream)
    {
        var writer = new SaveWriter(stream);
        writer.WriteGraph(data);
    }

    public static byte[] ToBytes(GameData data)
    {
        // 4096 is only the starting size; the buffer grows when needed, and ToArray returns just
        // the bytes written.
        using var buffer = new MemoryStream(4096);
        Write(data, buffer);
        return buffer.ToArray();
    }

    private void WriteGraph(GameData root)
    {
        // The root gets its id by hand because no member leads to it; a reference back to it would
        // then resolve like any other.
        _ids.Add(root, SaveFormat.RootId);
        _out.WriteHeader(SaveFormat.RootId);
        _out.WriteLibrary(SaveFormat.LibraryId, SaveFormat.Library);
        WriteRecord(root, SaveFormat.RootId);
        // Writing a record can queue more, so this runs until nothing new turns up. Waiting in the
        // queue keeps one record from landing in the middle of another's members.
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
                Record(id, SaveFormat.GameRecord, game);
                break;
            case UpgradesProgression upgrades:
                Record(id, SaveFormat.UpgradesRecord, upgrades);
                break;
            case MillstonesData counters:
                Record(id, SaveFormat.MillstonesRecord, counters);
                break;
            case SceneData[] scenes:
                _out.WriteClassArray(id, scenes.Length, SaveFormat.SceneDataClass, SaveFormat.LibraryId);
                Slots(scenes, scenes.Length, scenes.Length);
                break;
            case SceneData scene:
                Record(id, SaveFormat.SceneRecord, scene);
                break;
            case List<NestData> nests:
                WriteList(id, SaveFormat.NestListShape, nests);
                break;
            case ListItems<NestData> items:
                _out.WriteClassArray(id, items.List.Capacity, SaveFormat.NestDataClass, SaveFormat.LibraryId);
                Slots(items.List, items.List.Count, items.List.Capacity);
                break;
            case NestData nest:
                Record(id, SaveFormat.NestRecord, nest);
                break;
            case PlayerInventoryData inventory:
                Record(id, SaveFormat.InventoryRecord, inventory);
                break;
            case TasksProgression tasks:
                Record(id, SaveFormat.TasksRecord, tasks);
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
                SaveFormat.TaskRecord.WriteMembers(this, task);
                break;
            default:
                throw new InvalidOperationException($"{record.GetType().Name} is not part of the save records");
        }
    }

    private void Record<T>(int id, SaveRecord<T> record, T value)
        where T : class
    {
        _out.WriteClass(id, record.Shape);
        record.WriteMembers(this, value);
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
        // Nulls are counted and written as one run before the next element. For a, null, null, b
        // the calls are 0 nulls, a, 2 nulls, b, then 0 nulls, so WriteNulls has to accept zero.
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

        // Adds the spare slots to any run still open, so the total equals the declared length: 3
        // filled elements in a capacity of 4 give 0 + 4 - 3 = 1 null.
        _out.WriteNulls(nulls + length - count);
    }

    /// <summary>A member that is a record or a string: null, a reference to one written before or queued, or the string itself.</summary>
    internal void Member(object? value)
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

    /// <summary>
    /// Wraps a list so that its element array can have an id and a place in the queue apart from
    /// the list's own.
    /// </summary>
    private sealed class ListItems<T>(List<T> list)
    {
        public List<T> List { get; } = list;
    }
}
