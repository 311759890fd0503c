using System.Text;

namespace Reedwater.Engine.Serialization;

/// <summary>The primitive types an NRBF stream names (only those a saved record uses are written).</summary>
public enum NrbfPrimitive : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
}

/// <summary>How one member of a class record is typed in the stream.</summary>
public readonly record struct NrbfMemberType
{
    private NrbfMemberType(byte binaryType, NrbfPrimitive primitive, string? className, int libraryId)
    {
        BinaryType = binaryType;
        Primitive = primitive;
        ClassName = className;
        LibraryId = libraryId;
    }

    internal byte BinaryType { get; }

    internal NrbfPrimitive Primitive { get; }

    internal string? ClassName { get; }

    internal int LibraryId { get; }

    public static NrbfMemberType Of(NrbfPrimitive primitive) => new(0, primitive, null, 0);

    public static NrbfMemberType String { get; } = new(1, 0, null, 0);

    /// <summary>A class of the platform's own library (a growable list, for one).</summary>
    public static NrbfMemberType SystemClass(string name) => new(3, 0, name, 0);

    /// <summary>A class (or an array of one, named "Name[]") of the library <paramref name="libraryId"/>.</summary>
    public static NrbfMemberType Class(string name, int libraryId) => new(4, 0, name, libraryId);
}

/// <summary>
/// The shape of one class in a stream: its name, its members in order and their types, and its library
/// (none for the platform's own classes). The first object of a class carries the whole shape; later ones
/// point back at it.
/// </summary>
public sealed class NrbfClass(string name, int? libraryId, params (string Name, NrbfMemberType Type)[] members)
{
    public string Name { get; } = name;

    /// <summary>Null for a class of the platform's own library.</summary>
    public int? LibraryId { get; } = libraryId;

    public IReadOnlyList<(string Name, NrbfMemberType Type)> Members { get; } = members;
}

/// <summary>
/// Writes a stream in the .NET Remoting Binary Format, record by record, as the published format lays
/// them out: the header, libraries, class records with their member types (or a pointer to an earlier
/// object's shape), strings, single-dimension arrays of a class, member references, nulls and the end.
/// The caller walks its own graph and hands out the object ids; this only gets the bytes right.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;

    private readonly BinaryWriter _out;
    private readonly Dictionary<NrbfClass, int> _shapes = new(ReferenceEqualityComparer.Instance);

    public NrbfWriter(Stream stream, bool leaveOpen = true)
    {
        // BinaryWriter's strings are exactly the format's length-prefixed UTF-8 strings.
        _out = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen);
    }

    /// <summary>The first record: which object is the root. There are no remoting headers (-1).</summary>
    public void WriteHeader(int rootId)
    {
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
    }

    public void WriteLibrary(int libraryId, string name)
    {
        _out.Write(BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(name);
    }

    /// <summary>Opens an object of <paramref name="shape"/>; its member values follow, in member order.</summary>
    public void WriteClass(int objectId, NrbfClass shape)
    {
        if (_shapes.TryGetValue(shape, out int metadataId))
        {
            _out.Write(ClassWithId);
            _out.Write(objectId);
            _out.Write(metadataId);
            return;
        }

        _shapes.Add(shape, objectId);
        _out.Write(shape.LibraryId is null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        _out.Write(objectId);
        _out.Write(shape.Name);
        _out.Write(shape.Members.Count);
        foreach ((string name, _) in shape.Members)
        {
            _out.Write(name);
        }

        foreach ((_, NrbfMemberType type) in shape.Members)
        {
            _out.Write(type.BinaryType);
        }

        foreach ((_, NrbfMemberType type) in shape.Members)
        {
            WriteTypeInfo(type);
        }

        if (shape.LibraryId is { } library)
        {
            _out.Write(library);
        }
    }

    /// <summary>A primitive member value: no record of its own, just the value.</summary>
    public void WriteValue(int value) => _out.Write(value);

    public void WriteValue(bool value) => _out.Write(value);

    /// <summary>Exactly the four bytes of the float, whatever they hold.</summary>
    public void WriteValue(float value) => _out.Write(value);

    public void WriteString(int objectId, string value)
    {
        _out.Write(BinaryObjectString);
        _out.Write(objectId);
        _out.Write(value);
    }

    /// <summary>A value that is an object written elsewhere in the stream (before or after).</summary>
    public void WriteReference(int objectId)
    {
        _out.Write(MemberReference);
        _out.Write(objectId);
    }

    public void WriteNull() => _out.Write(ObjectNull);

    /// <summary><paramref name="count"/> nulls in a row, as array slots.</summary>
    public void WriteNulls(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 1)
        {
            WriteNull();
        }
        else if (count is > 1 and < 256)
        {
            _out.Write(ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else if (count >= 256)
        {
            _out.Write(ObjectNullMultiple);
            _out.Write(count);
        }
    }

    /// <summary>Opens a single-dimension, zero-based array of a class; its <paramref name="length"/> slots follow.</summary>
    public void WriteClassArray(int objectId, int length, string elementClass, int libraryId)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _out.Write(BinaryArray);
        _out.Write(objectId);
        _out.Write((byte)0);
        _out.Write(1);
        _out.Write(length);
        WriteBinaryTypeAndInfo(NrbfMemberType.Class(elementClass, libraryId));
    }

    public void WriteMessageEnd()
    {
        _out.Write(MessageEnd);
        _out.Flush();
    }

    public void Dispose() => _out.Dispose();

    private void WriteBinaryTypeAndInfo(NrbfMemberType type)
    {
        _out.Write(type.BinaryType);
        WriteTypeInfo(type);
    }

    private void WriteTypeInfo(NrbfMemberType type)
    {
        switch (type.BinaryType)
        {
            case 0:
                _out.Write((byte)type.Primitive);
                break;
            case 3:
                _out.Write(type.ClassName!);
                break;
            case 4:
                _out.Write(type.ClassName!);
                _out.Write(type.LibraryId);
                break;
        }
    }
}
