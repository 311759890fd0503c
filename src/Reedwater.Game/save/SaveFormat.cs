/*
 * Builds, once per run, the tables that describe the save graph: for each record its class name,
 * its members in stream order and a ref accessor to each field, plus the shapes of the two stored
 * lists. Plain members need only a name and an accessor, while a member that points to another
 * object also carries its stored type and a callback that handles the object behind it. GameRecord
 * is the top, and its callbacks lead down through the scenes to nests, tasks and inventory. Static
 * initialisers run from top to bottom, so Library and Int32 must stay above the tables that use
 * them. Shapes for concrete task classes are the exception: they are made on demand and cached
 * under a lock.
 */
using Reedwater.Engine.Serialization;

namespace Reedwater.Game.Save;

/// <summary>
/// How the record graph looks in the save file: the class names and member order every build keeps, and
/// the growable-list form the platform's serialiser uses (element array, count, change counter).
/// Each record's members are declared once here; the writer and the reader both walk those lists.
/// </summary>
internal static class SaveFormat
{
    public const int RootId = 1;
    public const int LibraryId = 2;

    /// <summary>
    /// These names go into the stream and come from nameof, so renaming one of the classes in code
    /// also changes the name stored in the save. nameof gives the bare class name without a
    /// namespace.
    /// </summary>
    public const string GameDataClass = nameof(GameData);
    public const string SceneDataClass = nameof(SceneData);
    public const string NestDataClass = nameof(NestData);
    public const string TasksProgressionClass = nameof(TasksProgression);
    public const string PlayerInventoryDataClass = nameof(PlayerInventoryData);
    public const string UpgradesProgressionClass = nameof(UpgradesProgression);
    public const string MillstonesDataClass = nameof(MillstonesData);
    public const string TaskClass = nameof(Task);

    /// <summary>
    /// The private field names of the platform's List&lt;T&gt;, spelled out because nameof cannot
    /// reach them; they must match exactly.
    /// </summary>
    public const string ListItems = "_items";
    public const string ListSize = "_size";
    public const string ListVersion = "_version";

    /// <summary>The library record's name: the game code module's full name.</summary>
    public static readonly string Library = typeof(GameData).Assembly.FullName!;

    private static readonly NrbfMemberType Int32 = NrbfMemberType.Of(NrbfPrimitive.Int32);

    // Each record's members in stream order; a field added to a record is one line here.
    public static readonly SaveRecord<UpgradesProgression> UpgradesRecord = new SaveRecord<UpgradesProgression>(UpgradesProgressionClass)
        .Int(nameof(UpgradesProgression.dashStep), static u => ref u.dashStep)
        .Int(nameof(UpgradesProgression.beakStep), static u => ref u.beakStep)
        .Int(nameof(UpgradesProgression.speedStep), static u => ref u.speedStep)
        .Int(nameof(UpgradesProgression.scareStep), static u => ref u.scareStep)
        .Int(nameof(UpgradesProgression.nestStep), static u => ref u.nestStep);

    /// <summary>
    /// Each accessor returns the field by ref, so one declaration serves both for taking the value
    /// and for setting it. Moving a line changes the stream order.
    /// </summary>
    public static readonly SaveRecord<MillstonesData> MillstonesRecord = new SaveRecord<MillstonesData>(MillstonesDataClass)
        .Int(nameof(MillstonesData.frogsEaten), static m => ref m.frogsEaten)
        .Int(nameof(MillstonesData.frogScared), static m => ref m.frogScared)
        .Int(nameof(MillstonesData.beaverScared), static m => ref m.beaverScared)
        .Int(nameof(MillstonesData.alligatorScared), static m => ref m.alligatorScared)
        .Int(nameof(MillstonesData.nestBuild), static m => ref m.nestBuild)
        .Int(nameof(MillstonesData.hatchEggs), static m => ref m.hatchEggs)
        .Int(nameof(MillstonesData.peasEaten), static m => ref m.peasEaten);

    public static readonly SaveRecord<NestData> NestRecord = new SaveRecord<NestData>(NestDataClass)
        .Bool(nameof(NestData.nestIsFinished), static n => ref n.nestIsFinished)
        .Int(nameof(NestData.numberOfSticks), static n => ref n.numberOfSticks)
        .Int(nameof(NestData.eggs), static n => ref n.eggs);

    public static readonly SaveRecord<PlayerInventoryData> InventoryRecord = new SaveRecord<PlayerInventoryData>(PlayerInventoryDataClass)
        .Int(nameof(PlayerInventoryData.ducklings), static i => ref i.ducklings)
        .Float(nameof(PlayerInventoryData.energy), static i => ref i.energy);

    /// <summary>A task's members; each task is stored under its own class name (see <see cref="TaskShape"/>).</summary>
    public static readonly SaveRecord<Task> TaskRecord = new SaveRecord<Task>(TaskClass)
        .Text(nameof(global::Task.description), static t => ref t.description)
        .Int(nameof(global::Task.goal), static t => ref t.goal)
        .Int(nameof(global::Task.progression), static t => ref t.progression)
        .Bool(nameof(global::Task.isCompleted), static t => ref t.isCompleted);

    /// <summary>
    /// The list's type name is built here, at initialisation, and reads Library; the callback runs
    /// only when the member is handled.
    /// </summary>
    public static readonly SaveRecord<TasksProgression> TasksRecord = new SaveRecord<TasksProgression>(TasksProgressionClass)
        .Bool(nameof(TasksProgression.tasksAreCompleted), static t => ref t.tasksAreCompleted)
        .Linked(nameof(TasksProgression.levelTasks), NrbfMemberType.SystemClass(ListOf(TaskClass)), static t => ref t.levelTasks, static (r, s, m) => r.TaskList(s, m));

    public static readonly SaveRecord<SceneData> SceneRecord = new SaveRecord<SceneData>(SceneDataClass)
        .Linked(nameof(SceneData.savedNests), NrbfMemberType.SystemClass(ListOf(NestDataClass)), static s => ref s.savedNests, static (r, s, m) => r.NestList(s, m))
        .Linked(nameof(SceneData.saveTasksProgression), Class(TasksProgressionClass), static s => ref s.saveTasksProgression, static (r, s, m) => r.Record(s, m, TasksRecord))
        .Linked(nameof(SceneData.savedInventoryData), Class(PlayerInventoryDataClass), static s => ref s.savedInventoryData, static (r, s, m) => r.Record(s, m, InventoryRecord));

    /// <summary>
    /// The scenes are a plain array, "SceneData[]", not a growable list, so no count or change
    /// counter is stored with them.
    /// </summary>
    public static readonly SaveRecord<GameData> GameRecord = new SaveRecord<GameData>(GameDataClass)
        .Int(nameof(GameData.higherSceneCompletedID), static g => ref g.higherSceneCompletedID)
        .Int(nameof(GameData.currentSceneID), static g => ref g.currentSceneID)
        .Linked(nameof(GameData.savedUpgradesProgression), Class(UpgradesProgressionClass), static g => ref g.savedUpgradesProgression, static (r, s, m) => r.Record(s, m, UpgradesRecord))
        .Linked(nameof(GameData.savedMillstonesData), Class(MillstonesDataClass), static g => ref g.savedMillstonesData, static (r, s, m) => r.Record(s, m, MillstonesRecord))
        .Linked(nameof(GameData.savedScenes), Class(SceneDataClass + "[]"), static g => ref g.savedScenes, static (r, s, m) => r.Scenes(s, m));

    public static readonly NrbfClass NestListShape = ListShape(NestDataClass);

    public static readonly NrbfClass TaskListShape = ListShape(TaskClass);

    private static readonly Dictionary<Type, NrbfClass> TaskShapes = new();

    /// <summary>A task is stored under its own class name ("SticksToRock", "Tasks.CollectSticks" ...), always with the same four members.</summary>
    public static NrbfClass TaskShape(Type taskClass)
    {
        // Lookup and insertion happen under one lock: two threads that both missed the same type
        // would otherwise both call Add, and the second would throw on the duplicate key.
        lock (TaskShapes)
        {
            if (!TaskShapes.TryGetValue(taskClass, out NrbfClass? shape))
            {
                // FullName includes the namespace, so CollectSticks in namespace Tasks is stored
                // as "Tasks.CollectSticks"; moving a task class to another namespace changes its
                // stored name.
                shape = TaskRecord.ShapeNamed(taskClass.FullName!);
                TaskShapes.Add(taskClass, shape);
            }

            return shape;
        }
    }

    private static NrbfMemberType Class(string name) => NrbfMemberType.Class(name, LibraryId);

    /// <summary>
    /// For NestData this gives "System.Collections.Generic.List`1[[NestData, ...]]", ending in the
    /// full assembly name. That name includes the assembly version, so the text changes with it.
    /// </summary>
    private static string ListOf(string element) => $"System.Collections.Generic.List`1[[{element}, {Library}]]";

    /// <summary>
    /// The element array of a List&lt;T&gt; can be longer than its contents, so the count, not the
    /// array's length, says how many entries are real.
    /// </summary>
    private static NrbfClass ListShape(string element) => new(
        ListOf(element),
        null,
        (ListItems, Class(element + "[]")),
        (ListSize, Int32),
        (ListVersion, Int32));
}
