using System.Formats.Nrbf;

namespace Reedwater.Game.Save;

/// <summary>What is wrong with a save stream, in words for the log.</summary>
internal sealed class SaveFileException(string message) : Exception(message);

/// <summary>
/// Reads a save stream: the platform's NRBF decoder turns the bytes into records, and this maps them onto
/// the game's own record classes by class name, whatever library the stream names, so a file from another
/// build still loads. Nothing else is ever made from a file. A member missing from an older file keeps its
/// default; a member of the wrong kind, an unknown class or an absurd size makes the whole file unreadable.
/// </summary>
internal sealed class SaveReader
{
    /// <summary>Far more scenes than a build will ever have; more is a broken file.</summary>
    public const int MaxScenes = 64;

    /// <summary>Far more nests or tasks than a level will ever have, including a list's spare room.</summary>
    public const int MaxListLength = 1024;

    /// <summary>
    /// Keyed by the record's id in the stream. An object goes in before its members are read, and a
    /// later reference to the same id gets that object back instead of a second copy. Ids mean
    /// something within one stream only, so each read has its own map.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> _made = new();

    private SaveReader()
    {
    }

    /// <summary>The graph in <paramref name="stream"/>; a <see cref="SaveFileException"/> says why there is none.</summary>
    public static GameData Read(Stream stream)
    {
        try
        {
            ClassRecord root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);
            return new SaveReader().Game(root);
        }
        catch (EndOfStreamException)
        {
            throw new SaveFileException("it ends too early");
        }
        catch (Exception e) when (e is not (SaveFileException or OutOfMemoryException))
        {
            // Whatever the decoder throws (a negative string length is an IOException), the file is no save.
            throw new SaveFileException($"it is not a save stream ({e.Message})");
        }
    }

    public static GameData Read(byte[] bytes)
    {
        // Wraps the caller's array without copying it, and cannot write to it.
        using var stream = new MemoryStream(bytes, writable: false);
        return Read(stream);
    }

    private GameData Game(ClassRecord record)
    {
        if (ClassName(record) != SaveFormat.GameDataClass)
        {
            throw new SaveFileException($"it holds {A(ClassName(record))}, not a {SaveFormat.GameDataClass}");
        }

        return SaveFormat.GameRecord.Read(this, record, new GameData());
    }

    /// <summary>A member holding one record of <paramref name="schema"/>'s class.</summary>
    internal T? Record<T>(ClassRecord owner, string member, SaveRecord<T> schema)
        where T : class, new() => Record<T>(owner, member, schema.ClassName, (stored, made) => schema.Read(this, stored, made));

    /// <summary>The scenes' array: a slot per build index, empty for a scene not visited yet.</summary>
    internal SceneData[]? Scenes(ClassRecord game, string member)
    {
        SerializationRecord?[]? slots = Slots(game, member, MaxScenes);
        if (slots is null)
        {
            return null;
        }

        // An empty slot stays empty: the store's start-up fills in a scene not visited yet.
        var scenes = new SceneData[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            scenes[i] = Element<SceneData>(slots[i], member, i, SaveFormat.SceneDataClass, Scene)!;
        }

        return scenes;
    }

    internal List<NestData>? NestList(ClassRecord scene, string member) =>
        ListOf(scene, member, (slot, i) => Element<NestData>(slot, member, i, SaveFormat.NestDataClass, Nest)!);

    internal List<Task>? TaskList(ClassRecord tasks, string member) => ListOf(tasks, member, TaskAt);

    private SceneData Scene(ClassRecord stored, SceneData scene) => SaveFormat.SceneRecord.Read(this, stored, scene);

    private NestData Nest(ClassRecord stored, NestData nest) => SaveFormat.NestRecord.Read(this, stored, nest);

    private Task TaskAt(SerializationRecord? slot, int index)
    {
        const string member = nameof(TasksProgression.levelTasks);
        ClassRecord record = slot as ClassRecord ?? throw new SaveFileException($"{member}[{index}] is {Kind(slot)}, not a task");
        if (_made.TryGetValue(record.Id, out object? known))
        {
            return known as Task ?? throw new SaveFileException($"{member}[{index}] is also used as a {known.GetType().Name}");
        }

        Task task = ClassName(record) switch
        {
            SaveFormat.TaskClass => new Task(),
            nameof(SticksToRock) => new SticksToRock(),
            nameof(BuildAllNests) => new BuildAllNests(),
            "Tasks.CollectSticks" => new Tasks.CollectSticks(),
            string other => throw new SaveFileException($"{member}[{index}] is a {other}, which is no kind of task"),
        };
        _made.Add(record.Id, task);
        return SaveFormat.TaskRecord.Read(this, record, task);
    }

    /// <summary>A list member in the growable-list form: an element array and the count of slots in use.</summary>
    private List<T>? ListOf<T>(ClassRecord owner, string member, Func<SerializationRecord?, int, T> element)
        where T : class
    {
        object? value = owner.GetRawValue(member);
        if (value is null)
        {
            return null;
        }

        // A list is known by its two members and not by its class name, because the name of a
        // generic list also spells out its element type and that type's library.
        if (value is not ClassRecord record || !record.HasMember(SaveFormat.ListItems) || !record.HasMember(SaveFormat.ListSize))
        {
            throw new SaveFileException($"{member} is {Kind(value)}, not a list");
        }

        if (_made.TryGetValue(record.Id, out object? known))
        {
            return known as List<T> ?? throw new SaveFileException($"{member} is also used as a {known.GetType().Name}");
        }

        SerializationRecord?[] slots = Slots(record, SaveFormat.ListItems, MaxListLength)
            ?? throw new SaveFileException($"{member} has no element array");
        // The array may be longer than the count because of spare capacity. With 4 slots and a
        // count of 3, the first 3 are read and the last is ignored; a count of 5 is refused.
        int count = Int(record, SaveFormat.ListSize, 0);
        if (count < 0 || count > slots.Length)
        {
            throw new SaveFileException($"{member} claims {count} elements in room for {slots.Length}");
        }

        var list = new List<T>(count);
        // Registered while still empty, so a reference back to this list from inside its elements
        // would find it.
        _made.Add(record.Id, list);
        for (int i = 0; i < count; i++)
        {
            list.Add(element(slots[i], i));
        }

        return list;
    }

    /// <summary>The slots of a single-dimension array member, after its length was found sane.</summary>
    private static SerializationRecord?[]? Slots(ClassRecord owner, string member, int maxLength)
    {
        if (!owner.HasMember(member))
        {
            return null;
        }

        object? value = owner.GetRawValue(member);
        if (value is null)
        {
            return null;
        }

        if (value is not SZArrayRecord<SerializationRecord> array)
        {
            throw new SaveFileException($"{member} is {Kind(value)}, not an array of records");
        }

        // The length is only a claim, and a long run of nulls takes few bytes in the stream, so it
        // must be checked before GetArray allocates that many slots.
        if (array.Length > maxLength)
        {
            throw new SaveFileException($"{member} claims {array.Length} slots (at most {maxLength} make sense)");
        }

        // Nulls are let through because spare capacity and unvisited scenes are stored as nulls;
        // the callers decide which ones are acceptable.
        return array.GetArray(allowNulls: true);
    }

    private T? Element<T>(SerializationRecord? slot, string member, int index, string className, Func<ClassRecord, T, T> fill)
        where T : class, new()
    {
        if (slot is null)
        {
            // An empty slot is only fine where the readers expect one (a scene not visited yet).
            return typeof(T) == typeof(SceneData) ? null : throw new SaveFileException($"{member}[{index}] is empty");
        }

        return Made(slot as ClassRecord ?? throw new SaveFileException($"{member}[{index}] is {Kind(slot)}"), $"{member}[{index}]", className, fill);
    }

    private T? Record<T>(ClassRecord owner, string member, string className, Func<ClassRecord, T, T> fill)
        where T : class, new()
    {
        // Asked first because GetRawValue throws for an absent member, while an absent one is to
        // count as null here.
        if (!owner.HasMember(member))
        {
            return null;
        }

        return owner.GetRawValue(member) switch
        {
            null => null,
            ClassRecord record => Made(record, member, className, fill),
            object other => throw new SaveFileException($"{member} is {Kind(other)}, not {A(className)}"),
        };
    }

    private T Made<T>(ClassRecord record, string where, string className, Func<ClassRecord, T, T> fill)
        where T : class, new()
    {
        // A record seen before must have become the same type; the cast catches a file that uses
        // one record in two roles.
        if (_made.TryGetValue(record.Id, out object? known))
        {
            return known as T ?? throw new SaveFileException($"{where} is also used as a {known.GetType().Name}");
        }

        if (ClassName(record) != className)
        {
            throw new SaveFileException($"{where} is {A(ClassName(record))}, not {A(className)}");
        }

        var made = new T();
        _made.Add(record.Id, made);
        // The fill method must change and return the object it is given, since the map already
        // holds that one.
        return fill(record, made);
    }

    internal static int Int(ClassRecord record, string member, int fallback) => !record.HasMember(member) ? fallback
        : record.GetRawValue(member) is int value ? value : throw WrongKind(record, member, "an Int32");

    internal static bool Bool(ClassRecord record, string member, bool fallback) => !record.HasMember(member) ? fallback
        : record.GetRawValue(member) is bool value ? value : throw WrongKind(record, member, "a Boolean");

    internal static float Float(ClassRecord record, string member, float fallback) => !record.HasMember(member) ? fallback
        : record.GetRawValue(member) is float value ? value : throw WrongKind(record, member, "a Single");

    internal static string Text(ClassRecord record, string member, string fallback) => !record.HasMember(member) ? fallback
        : record.GetRawValue(member) switch
        {
            null => fallback,
            string value => value,
            _ => throw WrongKind(record, member, "a String"),
        };

    private static SaveFileException WrongKind(ClassRecord record, string member, string expected) =>
        new($"{ClassName(record)}.{member} is {Kind(record.GetRawValue(member))}, not {expected}");

    /// <summary>
    /// FullName includes the namespace but not the library, so "Tasks.CollectSticks" matches
    /// whichever library the stream gives for it.
    /// </summary>
    private static string ClassName(ClassRecord record) => record.TypeName.FullName;

    /// <summary>
    /// Class and array records both derive from SerializationRecord, so they are tested before it.
    /// Plain values reach the last arm, where a stored int becomes "an Int32".
    /// </summary>
    private static string Kind(object? value) => value switch
    {
        null => "empty",
        ClassRecord record => A(ClassName(record)),
        ArrayRecord => "an array",
        SerializationRecord record => A(record.RecordType + " record"),
        _ => A(value.GetType().Name),
    };

    /// <summary>
    /// Looks at capital vowels only: "Int32" becomes "an Int32" and "SceneData" becomes "a
    /// SceneData".
    /// </summary>
    private static string A(string name) => (name.Length > 0 && "AEIOU".Contains(name[0]) ? "an " : "a ") + name;
}
