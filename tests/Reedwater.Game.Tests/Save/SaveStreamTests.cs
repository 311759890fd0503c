/*
 * Checks the bytes of SaveWriter and the objects of SaveReader against the .NET binary format,
 * with the platform as referee: NrbfDecoder shows the records as stored, and BinaryFormatter reads
 * or writes the same graph. The round trips take a graph from SaveSamples.Full, send it through a
 * stream in memory and compare both ends by SaveSamples.Dump. Shared objects are compared by
 * reference instead, since equal contents would not reveal a copy. The stream of an older build is
 * put together record by record with NrbfWriter and goes through SaveReader alone.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Reedwater.Engine.Serialization;
using Reedwater.Game.Save;

#pragma warning disable SYSLIB0011, SYSLIB0050 // The platform's own serialiser, here only, as the reference the stream is checked against.

namespace Reedwater.Game.Tests.Save;

public class SaveStreamTests
{
    /// <summary>
    /// Taken from the loaded assembly, so the expected library name follows the game's version
    /// instead of going stale when that changes.
    /// </summary>
    private static readonly string GameLibrary = typeof(GameData).Assembly.FullName!;

    [Fact]
    public void A_full_graph_reads_back_field_for_field_with_every_float_bit()
    {
        GameData written = SaveSamples.Full();

        GameData read = SaveReader.Read(SaveWriter.ToBytes(written));

        Assert.Equal(SaveSamples.Dump(written), SaveSamples.Dump(read));
        // Scene 3 of the sample has no task list, and that must come back as null, not as an empty
        // list.
        Assert.Null(read.savedScenes[3].saveTasksProgression.levelTasks);
        // IsType demands the exact class, so the reader has to rebuild the derived task named in
        // the stream, not merely some Task.
        Assert.IsType<global::Tasks.CollectSticks>(read.savedScenes[1].saveTasksProgression.levelTasks![0]);
    }

    [Fact]
    public void The_stream_is_the_serialisers_own_form_of_records_lists_and_nulls()
    {
        GameData game = SaveSamples.Full();
        List<NestData> nests = game.savedScenes[1].savedNests;
        // Three nests in a capacity of 5 leave two spare slots. The serialiser stores a list's
        // whole backing array, so _items must have length 5 with nulls at indexes 3 and 4, while
        // _size says 3.
        nests.Capacity = 5;

        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(SaveWriter.ToBytes(game)));

        Assert.Equal("GameData", root.TypeName.FullName);
        Assert.Equal(GameLibrary, root.TypeName.AssemblyName!.FullName);
        // The sequences are compared in order, so moving a member in the written shape fails here
        // just as dropping one does.
        Assert.Equal(["higherSceneCompletedID", "currentSceneID", "savedUpgradesProgression", "savedMillstonesData", "savedScenes"], root.MemberNames);

        var scenes = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("savedScenes")!;
        var level1 = (ClassRecord)scenes.GetArray()[1]!;
        ClassRecord list = level1.GetClassRecord("savedNests")!;
        // The list is a platform type, but its name carries the element type with the game's
        // library inside the brackets, so that library name has to be right in both places.
        Assert.Equal($"System.Collections.Generic.List`1[[NestData, {GameLibrary}]]", list.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(3, list.GetInt32("_size"));
        SerializationRecord?[] items = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(5, items.Length);
        Assert.All(items[..3], i => Assert.Equal("NestData", ((ClassRecord)i!).TypeName.FullName));
        Assert.All(items[3..], Assert.Null);

        ClassRecord tasks = level1.GetClassRecord("saveTasksProgression")!;
        SerializationRecord?[] taskItems = ((SZArrayRecord<SerializationRecord>)tasks.GetClassRecord("levelTasks")!.GetArrayRecord("_items")!).GetArray();
        // OfType drops null entries, so spare slots in the task list do not count. The names are
        // those of the derived classes, not of Task.
        Assert.Equal(
            ["Tasks.CollectSticks", "SticksToRock", "BuildAllNests"],
            taskItems.OfType<ClassRecord>().Select(t => t.TypeName.FullName));
        Assert.Equal(["description", "goal", "progression", "isCompleted"], ((ClassRecord)taskItems[0]!).MemberNames);

        ClassRecord level3 = (ClassRecord)scenes.GetArray()[3]!;
        // A null member gives null here, whereas an empty list would still give a record.
        Assert.Null(level3.GetClassRecord("saveTasksProgression")!.GetClassRecord("levelTasks"));
    }

    [Fact]
    public void A_record_reached_twice_is_stored_once_and_read_back_as_one_object()
    {
        GameData game = SaveSamples.Full();
        NestData shared = game.savedScenes[1].savedNests[0];
        // Four kinds of sharing are set up from here: a nest in two scenes, one scene in slots 0
        // and 3, a task in two lists, and a whole task list in two scenes. As slots 0 and 3 are
        // one object by then, the list given to scene 3 belongs to scene 0 as well.
        game.savedScenes[2].savedNests[0] = shared;
        game.savedScenes[0] = game.savedScenes[3];
        game.savedScenes[2].saveTasksProgression.levelTasks!.Add(game.savedScenes[1].saveTasksProgression.levelTasks![0]);
        game.savedScenes[3].saveTasksProgression.levelTasks = game.savedScenes[1].saveTasksProgression.levelTasks;

        byte[] bytes = SaveWriter.ToBytes(game);
        GameData read = SaveReader.Read(bytes);

        Assert.Same(read.savedScenes[1].savedNests[0], read.savedScenes[2].savedNests[0]);
        Assert.Same(read.savedScenes[0], read.savedScenes[3]);
        // The shared task was appended behind the one scene 2 already had, hence index 1 there
        // against index 0 in scene 1.
        Assert.Same(read.savedScenes[1].saveTasksProgression.levelTasks![0], read.savedScenes[2].saveTasksProgression.levelTasks![1]);
        Assert.Same(read.savedScenes[1].saveTasksProgression.levelTasks, read.savedScenes[3].saveTasksProgression.levelTasks);
        // The dictionary holds the stream's records by id, so a second copy of a scene would be
        // counted wherever it sat.
        ClassRecord root = NrbfDecoder.Decode(new MemoryStream(bytes), out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records) as ClassRecord
            ?? throw new Xunit.Sdk.XunitException("no root class");
        // One record is expected per distinct object, not per slot: four slots of which 0 and 3
        // are the same scene would make three.
        Assert.Equal(game.savedScenes.Distinct().Count(), records.Values.OfType<ClassRecord>().Count(r => r.TypeName.FullName == "SceneData"));
        Assert.Equal("GameData", root.TypeName.FullName);
    }

    [Fact]
    public void A_file_of_an_older_build_with_fewer_members_loads_with_the_defaults_for_the_rest()
    {
        // Each record keeps one member of its kind; every other member is missing.
        NrbfMemberType int32 = NrbfMemberType.Of(NrbfPrimitive.Int32);
        var stream = new MemoryStream();
        // The block closes the writer before the bytes are taken; MemoryStream.ToArray works even
        // on a closed stream.
        using (var w = new NrbfWriter(stream))
        {
            w.WriteHeader(1);
            w.WriteLibrary(2, "Reedwater.Game, Version=0.1.0.0, Culture=neutral, PublicKeyToken=null");
            // Values follow a class record in the order its members are declared: 2 for
            // higherSceneCompletedID, then a reference to object 3, whose record comes later. The
            // rest is linked the same way: array 3 holds scene 4, which points to nest list 5 and,
            // through record 6, to task list 8.
            w.WriteClass(1, new NrbfClass("GameData", 2, ("higherSceneCompletedID", int32), ("savedScenes", NrbfMemberType.Class("SceneData[]", 2))));
            w.WriteValue(2);
            w.WriteReference(3);
            w.WriteClassArray(3, 1, "SceneData", 2);
            w.WriteReference(4);
            w.WriteClass(4, new NrbfClass("SceneData", 2, ("savedNests", NrbfMemberType.SystemClass("List")), ("saveTasksProgression", NrbfMemberType.Class("TasksProgression", 2))));
            w.WriteReference(5);
            w.WriteReference(6);
            // The record is named plainly List, has no library and leaves out _version, so the
            // reader must get by with _items and _size.
            w.WriteClass(5, new NrbfClass("List", null, ("_items", NrbfMemberType.Class("NestData[]", 2)), ("_size", int32)));
            w.WriteReference(7);
            w.WriteValue(1);
            w.WriteClass(6, new NrbfClass("TasksProgression", 2, ("levelTasks", NrbfMemberType.SystemClass("List"))));
            w.WriteReference(8);
            w.WriteClassArray(7, 1, "NestData", 2);
            w.WriteReference(9);
            w.WriteClass(8, new NrbfClass("List", null, ("_items", NrbfMemberType.Class("Task[]", 2)), ("_size", int32)));
            w.WriteReference(10);
            w.WriteValue(1);
            w.WriteClass(9, new NrbfClass("NestData", 2, ("numberOfSticks", int32)));
            w.WriteValue(4);
            w.WriteClassArray(10, 1, "Task", 2);
            w.WriteReference(11);
            // Names a derived task although the array is declared as Task, so the class has to be
            // chosen from the record itself.
            w.WriteClass(11, new NrbfClass("BuildAllNests", 2, ("goal", int32)));
            w.WriteValue(3);
            w.WriteMessageEnd();
        }

        GameData read = SaveReader.Read(stream.ToArray());

        Assert.Equal(2, read.higherSceneCompletedID);
        // Neither record is in the stream, yet both objects must exist with zeros rather than be
        // null.
        Assert.Equal((0, 0), (read.savedUpgradesProgression.dashStep, read.savedMillstonesData.peasEaten));
        SceneData scene = Assert.Single(read.savedScenes);
        NestData nest = Assert.Single(scene.savedNests);
        Assert.Equal((false, 4, 0), (nest.nestIsFinished, nest.numberOfSticks, nest.eggs));
        Assert.Equal((0, 0f), (scene.savedInventoryData.ducklings, scene.savedInventoryData.energy));
        Task task = Assert.Single(scene.saveTasksProgression.levelTasks!);
        Assert.Equal(("", 3, 0, false), (task.description, task.goal, task.progression, task.isCompleted));
        Assert.False(scene.saveTasksProgression.tasksAreCompleted);
    }

    [Fact]
    public void The_platforms_serialiser_reads_our_stream_into_the_game_records()
    {
        GameData written = SaveSamples.Full();

        // BinaryFormatter resolves the library, class and field names to the real types, so a
        // wrong name from SaveWriter surfaces here as an exception or a lost value.
        var read = (GameData)new BinaryFormatter().Deserialize(new MemoryStream(SaveWriter.ToBytes(written)));

        Assert.Equal(SaveSamples.Dump(written), SaveSamples.Dump(read));
        // The serialiser restores the backing array as stored, so equal capacities show that the
        // spare slots were written too.
        Assert.Equal(written.savedScenes[1].savedNests.Capacity, read.savedScenes[1].savedNests.Capacity);
    }

    // Column: the library name the stream carries (the game's own, another build's, an engine's usual module name).
    [Theory]
    [InlineData(null)]
    [InlineData("Reedwater.Game, Version=9.9.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")]
    public void A_stream_the_platforms_serialiser_wrote_loads_in_the_game_whatever_its_library(string? library)
    {
        GameData written = SaveSamples.Full();
        var stream = new MemoryStream();
        // Without a binder the serialiser writes the game's real library name; the other rows
        // replace it through RenameLibrary.
        new BinaryFormatter { Binder = library is null ? null : new RenameLibrary(library) }.Serialize(stream, written);

        GameData read = SaveReader.Read(stream.ToArray());

        Assert.Equal(SaveSamples.Dump(written), SaveSamples.Dump(read));
        // Guards the test itself: had the binder no effect, the load above would prove nothing
        // about foreign names.
        if (library is not null)
        {
            Assert.Equal(library, NrbfDecoder.DecodeClassRecord(new MemoryStream(stream.ToArray())).TypeName.AssemblyName!.FullName);
        }
    }

    /// <summary>Writes the game's classes under another library name, as another build of the game would.</summary>
    private sealed class RenameLibrary(string library) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            // A null name leaves the serialiser's default in place, so platform types keep their
            // own library. A List of NestData counts as a platform type, which means the game's
            // real library name still stands inside its type name.
            assemblyName = serializedType.Assembly == typeof(GameData).Assembly ? library : null;
            typeName = null;
        }

        /// <summary>
        /// Needed for reading a stream, while this binder is handed to Serialize alone.
        /// </summary>
        public override Type BindToType(string assemblyName, string typeName) => throw new NotSupportedException();
    }
}
