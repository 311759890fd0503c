using System.Formats.Nrbf;
using Reedwater.Engine.Serialization;

namespace Reedwater.Game.Save;

/// <summary>A saved field of a record, handed out by reference so one line both reads and writes it.</summary>
internal delegate ref TValue SavedField<in T, TValue>(T record);

/// <summary>How a saved member that is itself a record (or a list, or an array) is read back; null when the file has none.</summary>
internal delegate TValue? ReadLinked<TValue>(SaveReader reader, ClassRecord stored, string member)
    where TValue : class?;

/// <summary>One member of a saved record: its name and kind in the stream, how it is written and how it is read back.</summary>
internal abstract class SaveMember<T>(string name, NrbfMemberType type)
    where T : class
{
    public string Name { get; } = name;

    public NrbfMemberType Type { get; } = type;

    public abstract void Write(SaveWriter writer, T record);

    /// <summary>Sets the member from <paramref name="stored"/>; a member the file lacks keeps what the record holds.</summary>
    public abstract void Read(SaveReader reader, ClassRecord stored, T record);
}

/// <summary>
/// A record of the save file declared once: its class name and its members in the order every build keeps.
/// The writer, the reader and the stream's class shape all come from this one list, so a new field is one line here.
/// </summary>
internal sealed class SaveRecord<T>(string className)
    where T : class
{
    private static readonly NrbfMemberType Int32 = NrbfMemberType.Of(NrbfPrimitive.Int32);
    private static readonly NrbfMemberType Boolean = NrbfMemberType.Of(NrbfPrimitive.Boolean);
    private static readonly NrbfMemberType Single = NrbfMemberType.Of(NrbfPrimitive.Single);

    private readonly List<SaveMember<T>> _members = new();

    public string ClassName { get; } = className;

    /// <summary>The class shape the stream declares (one instance, so later records of the class point back to it).</summary>
    public NrbfClass Shape { get; private set; } = new(className, SaveFormat.LibraryId);

    public IReadOnlyList<SaveMember<T>> Members => _members;

    public SaveRecord<T> Int(string name, SavedField<T, int> field) => Add(new Primitive<int>(name, Int32, field, static (w, v) => w.Out.WriteValue(v), SaveReader.Int));

    public SaveRecord<T> Bool(string name, SavedField<T, bool> field) => Add(new Primitive<bool>(name, Boolean, field, static (w, v) => w.Out.WriteValue(v), SaveReader.Bool));

    public SaveRecord<T> Float(string name, SavedField<T, float> field) => Add(new Primitive<float>(name, Single, field, static (w, v) => w.Out.WriteValue(v), SaveReader.Float));

    public SaveRecord<T> Text(string name, SavedField<T, string> field) => Add(new Primitive<string>(name, NrbfMemberType.String, field, static (w, v) => w.Member(v), SaveReader.Text));

    /// <summary>A member that is a record, list or array of its own, written where it is first met.</summary>
    public SaveRecord<T> Linked<TValue>(string name, NrbfMemberType type, SavedField<T, TValue> field, ReadLinked<TValue> read)
        where TValue : class? => Add(new Link<TValue>(name, type, field, read));

    /// <summary>The same members under another class name (a task is stored under its own class).</summary>
    public NrbfClass ShapeNamed(string name) => new(name, SaveFormat.LibraryId, [.. Shape.Members]);

    public void WriteMembers(SaveWriter writer, T record)
    {
        foreach (SaveMember<T> member in _members)
        {
            member.Write(writer, record);
        }
    }

    public T Read(SaveReader reader, ClassRecord stored, T record)
    {
        foreach (SaveMember<T> member in _members)
        {
            member.Read(reader, stored, record);
        }

        return record;
    }

    private SaveRecord<T> Add(SaveMember<T> member)
    {
        _members.Add(member);
        Shape = new NrbfClass(ClassName, SaveFormat.LibraryId, [.. _members.Select(m => (m.Name, m.Type))]);
        return this;
    }

    private sealed class Primitive<TValue>(
        string name,
        NrbfMemberType type,
        SavedField<T, TValue> field,
        Action<SaveWriter, TValue> write,
        Func<ClassRecord, string, TValue, TValue> read)
        : SaveMember<T>(name, type)
    {
        public override void Write(SaveWriter writer, T record) => write(writer, field(record));

        public override void Read(SaveReader reader, ClassRecord stored, T record)
        {
            ref TValue value = ref field(record);
            value = read(stored, Name, value);
        }
    }

    private sealed class Link<TValue>(string name, NrbfMemberType type, SavedField<T, TValue> field, ReadLinked<TValue> read)
        : SaveMember<T>(name, type)
        where TValue : class?
    {
        public override void Write(SaveWriter writer, T record) => writer.Member(field(record));

        public override void Read(SaveReader reader, ClassRecord stored, T record)
        {
            ref TValue value = ref field(record);
            value = read(reader, stored, Name) ?? value;
        }
    }
}
