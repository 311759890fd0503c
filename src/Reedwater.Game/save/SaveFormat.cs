using Reedwater.Engine.Serialization;

namespace Reedwater.Game.Save;

/// <summary>
/// How the record graph looks in the save file: the class names and member order every build keeps, and
/// the growable-list form the platform's serialiser uses (element array, count, change counter).
/// </summary>
internal static class SaveFormat
{
    public const int RootId = 1;
    public const int LibraryId = 2;

    public const string GameDataClass = nameof(GameData);
    public const string SceneDataClass = nameof(SceneData);
    public const string NestDataClass = nameof(NestData);
    public const string TasksProgressionClass = nameof(TasksProgression);
    public const string PlayerInventoryDataClass = nameof(PlayerInventoryData);
    public const string UpgradesProgressionClass = nameof(UpgradesProgression);
    public const string MillstonesDataClass = nameof(MillstonesData);
    public const string TaskClass = nameof(Task);

    public const string ListItems = "_items";
    public const string ListSize = "_size";
    public const string ListVersion = "_version";

    /// <summary>The library record's name: the game code module's full name.</summary>
    public static readonly string Library = typeof(GameData).Assembly.FullName!;

    private static readonly NrbfMemberType Int32 = NrbfMemberType.Of(NrbfPrimitive.Int32);
    private static readonly NrbfMemberType Boolean = NrbfMemberType.Of(NrbfPrimitive.Boolean);
    private static readonly NrbfMemberType Single = NrbfMemberType.Of(NrbfPrimitive.Single);

    public static readonly NrbfClass GameDataShape = new(
        GameDataClass,
        LibraryId,
        (nameof(GameData.higherSceneCompletedID), Int32),
        (nameof(GameData.currentSceneID), Int32),
        (nameof(GameData.savedUpgradesProgression), Class(UpgradesProgressionClass)),
        (nameof(GameData.savedMillstonesData), Class(MillstonesDataClass)),
        (nameof(GameData.savedScenes), Class(SceneDataClass + "[]")));

    public static readonly NrbfClass UpgradesShape = new(
        UpgradesProgressionClass,
        LibraryId,
        (nameof(UpgradesProgression.dashStep), Int32),
        (nameof(UpgradesProgression.beakStep), Int32),
        (nameof(UpgradesProgression.speedStep), Int32),
        (nameof(UpgradesProgression.scareStep), Int32),
        (nameof(UpgradesProgression.nestStep), Int32));

    public static readonly NrbfClass MillstonesShape = new(
        MillstonesDataClass,
        LibraryId,
        (nameof(MillstonesData.frogsEaten), Int32),
        (nameof(MillstonesData.frogScared), Int32),
        (nameof(MillstonesData.beaverScared), Int32),
        (nameof(MillstonesData.alligatorScared), Int32),
        (nameof(MillstonesData.nestBuild), Int32),
        (nameof(MillstonesData.hatchEggs), Int32),
        (nameof(MillstonesData.peasEaten), Int32));

    public static readonly NrbfClass SceneDataShape = new(
        SceneDataClass,
        LibraryId,
        (nameof(SceneData.savedNests), NrbfMemberType.SystemClass(ListOf(NestDataClass))),
        (nameof(SceneData.saveTasksProgression), Class(TasksProgressionClass)),
        (nameof(SceneData.savedInventoryData), Class(PlayerInventoryDataClass)));

    public static readonly NrbfClass NestDataShape = new(
        NestDataClass,
        LibraryId,
        (nameof(NestData.nestIsFinished), Boolean),
        (nameof(NestData.numberOfSticks), Int32),
        (nameof(NestData.eggs), Int32));

    public static readonly NrbfClass InventoryShape = new(
        PlayerInventoryDataClass,
        LibraryId,
        (nameof(PlayerInventoryData.ducklings), Int32),
        (nameof(PlayerInventoryData.energy), Single));

    public static readonly NrbfClass TasksProgressionShape = new(
        TasksProgressionClass,
        LibraryId,
        (nameof(TasksProgression.tasksAreCompleted), Boolean),
        (nameof(TasksProgression.levelTasks), NrbfMemberType.SystemClass(ListOf(TaskClass))));

    public static readonly NrbfClass NestListShape = ListShape(NestDataClass);

    public static readonly NrbfClass TaskListShape = ListShape(TaskClass);

    private static readonly Dictionary<Type, NrbfClass> TaskShapes = new();

    /// <summary>A task is stored under its own class name ("SticksToRock", "Tasks.CollectSticks" ...), always with the same four members.</summary>
    public static NrbfClass TaskShape(Type taskClass)
    {
        lock (TaskShapes)
        {
            if (!TaskShapes.TryGetValue(taskClass, out NrbfClass? shape))
            {
                shape = new NrbfClass(
                    taskClass.FullName!,
                    LibraryId,
                    (nameof(Task.description), NrbfMemberType.String),
                    (nameof(Task.goal), Int32),
                    (nameof(Task.progression), Int32),
                    (nameof(Task.isCompleted), Boolean));
                TaskShapes.Add(taskClass, shape);
            }

            return shape;
        }
    }

    private static NrbfMemberType Class(string name) => NrbfMemberType.Class(name, LibraryId);

    private static string ListOf(string element) => $"System.Collections.Generic.List`1[[{element}, {Library}]]";

    private static NrbfClass ListShape(string element) => new(
        ListOf(element),
        null,
        (ListItems, Class(element + "[]")),
        (ListSize, Int32),
        (ListVersion, Int32));
}
