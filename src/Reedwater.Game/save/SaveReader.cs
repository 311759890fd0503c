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
        using var stream = new MemoryStream(bytes, writable: false);
        return Read(stream);
    }

    private GameData Game(ClassRecord record)
    {
        if (ClassName(record) != SaveFormat.GameDataClass)
        {
            throw new SaveFileException($"it holds {A(ClassName(record))}, not a {SaveFormat.GameDataClass}");
        }

        var game = new GameData();
        game.higherSceneCompletedID = Int(record, nameof(GameData.higherSceneCompletedID), game.higherSceneCompletedID);
        game.currentSceneID = Int(record, nameof(GameData.currentSceneID), game.currentSceneID);
        game.savedUpgradesProgression = Record<UpgradesProgression>(record, nameof(GameData.savedUpgradesProgression), SaveFormat.UpgradesProgressionClass, Upgrades) ?? new();
        game.savedMillstonesData = Record<MillstonesData>(record, nameof(GameData.savedMillstonesData), SaveFormat.MillstonesDataClass, Millstones) ?? new();
        game.savedScenes = Scenes(record)!;
        return game;
    }

    private static UpgradesProgression Upgrades(ClassRecord record, UpgradesProgression u)
    {
        u.dashStep = Int(record, nameof(u.dashStep), u.dashStep);
        u.beakStep = Int(record, nameof(u.beakStep), u.beakStep);
        u.speedStep = Int(record, nameof(u.speedStep), u.speedStep);
        u.scareStep = Int(record, nameof(u.scareStep), u.scareStep);
        u.nestStep = Int(record, nameof(u.nestStep), u.nestStep);
        return u;
    }

    private static MillstonesData Millstones(ClassRecord record, MillstonesData m)
    {
        m.frogsEaten = Int(record, nameof(m.frogsEaten), m.frogsEaten);
        m.frogScared = Int(record, nameof(m.frogScared), m.frogScared);
        m.beaverScared = Int(record, nameof(m.beaverScared), m.beaverScared);
        m.alligatorScared = Int(record, nameof(m.alligatorScared), m.alligatorScared);
        m.nestBuild = Int(record, nameof(m.nestBuild), m.nestBuild);
        m.hatchEggs = Int(record, nameof(m.hatchEggs), m.hatchEggs);
        m.peasEaten = Int(record, nameof(m.peasEaten), m.peasEaten);
        return m;
    }

    private SceneData?[]? Scenes(ClassRecord game)
    {
        SerializationRecord?[]? slots = Slots(game, nameof(GameData.savedScenes), MaxScenes);
        if (slots is null)
        {
            return null;
        }

        var scenes = new SceneData?[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            scenes[i] = Element<SceneData>(slots[i], nameof(GameData.savedScenes), i, SaveFormat.SceneDataClass, Scene);
        }

        return scenes;
    }

    private SceneData Scene(ClassRecord record, SceneData scene)
    {
        scene.savedNests = ListOf(record, nameof(SceneData.savedNests), (r, i) => Element<NestData>(r, nameof(SceneData.savedNests), i, SaveFormat.NestDataClass, Nest)!)
            ?? scene.savedNests;
        scene.saveTasksProgression = Record<TasksProgression>(record, nameof(SceneData.saveTasksProgression), SaveFormat.TasksProgressionClass, TaskProgress) ?? scene.saveTasksProgression;
        scene.savedInventoryData = Record<PlayerInventoryData>(record, nameof(SceneData.savedInventoryData), SaveFormat.PlayerInventoryDataClass, Inventory) ?? scene.savedInventoryData;
        return scene;
    }

    private static NestData Nest(ClassRecord record, NestData nest)
    {
        nest.nestIsFinished = Bool(record, nameof(nest.nestIsFinished), nest.nestIsFinished);
        nest.numberOfSticks = Int(record, nameof(nest.numberOfSticks), nest.numberOfSticks);
        nest.eggs = Int(record, nameof(nest.eggs), nest.eggs);
        return nest;
    }

    private static PlayerInventoryData Inventory(ClassRecord record, PlayerInventoryData inventory)
    {
        inventory.ducklings = Int(record, nameof(inventory.ducklings), inventory.ducklings);
        inventory.energy = Float(record, nameof(inventory.energy), inventory.energy);
        return inventory;
    }

    private TasksProgression TaskProgress(ClassRecord record, TasksProgression tasks)
    {
        tasks.tasksAreCompleted = Bool(record, nameof(tasks.tasksAreCompleted), tasks.tasksAreCompleted);
        tasks.levelTasks = ListOf(record, nameof(tasks.levelTasks), TaskAt);
        return tasks;
    }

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
        task.description = Text(record, nameof(task.description), task.description);
        task.goal = Int(record, nameof(task.goal), task.goal);
        task.progression = Int(record, nameof(task.progression), task.progression);
        task.isCompleted = Bool(record, nameof(task.isCompleted), task.isCompleted);
        return task;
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
        int count = Int(record, SaveFormat.ListSize, 0);
        if (count < 0 || count > slots.Length)
        {
            throw new SaveFileException($"{member} claims {count} elements in room for {slots.Length}");
        }

        var list = new List<T>(count);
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

        if (array.Length > maxLength)
        {
            throw new SaveFileException($"{member} claims {array.Length} slots (at most {maxLength} make sense)");
        }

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
        return fill(record, made);
    }

    private static int Int(ClassRecord record, string member, int fallback) => !record.HasMember(member) ? fallback
        : record.GetRawValue(member) is int value ? value : throw WrongKind(record, member, "an Int32");

    private static bool Bool(ClassRecord record, string member, bool fallback) => !record.HasMember(member) ? fallback
        : record.GetRawValue(member) is bool value ? value : throw WrongKind(record, member, "a Boolean");

    private static float Float(ClassRecord record, string member, float fallback) => !record.HasMember(member) ? fallback
        : record.GetRawValue(member) is float value ? value : throw WrongKind(record, member, "a Single");

    private static string Text(ClassRecord record, string member, string fallback) => !record.HasMember(member) ? fallback
        : record.GetRawValue(member) switch
        {
            null => fallback,
            string value => value,
            _ => throw WrongKind(record, member, "a String"),
        };

    private static SaveFileException WrongKind(ClassRecord record, string member, string expected) =>
        new($"{ClassName(record)}.{member} is {Kind(record.GetRawValue(member))}, not {expected}");

    private static string ClassName(ClassRecord record) => record.TypeName.FullName;

    private static string Kind(object? value) => value switch
    {
        null => "empty",
        ClassRecord record => A(ClassName(record)),
        ArrayRecord => "an array",
        SerializationRecord record => A(record.RecordType + " record"),
        _ => A(value.GetType().Name),
    };

    private static string A(string name) => (name.Length > 0 && "AEIOU".Contains(name[0]) ? "an " : "a ") + name;
}
