/*
 * Turns an object's public fields, or a ready list of members, into a binary stream that
 * NrbfRecordReader can read back. MembersOf collects names, types and values by reflection, and
 * WriteRecord validates the whole list before it writes the records in their fixed order. Output
 * does the low-level encoding: little-endian numbers and length-prefixed UTF-8. WriteFile builds
 * the complete record in memory before AtomicFile touches the disk, so a record that cannot be
 * encoded leaves the old file in place.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hushfire.Engine;

/// <summary>
/// Writes one object of primitive and string members as a binary remoting stream: the header, the
/// library record, one class-with-members-and-types record, its values (strings as string records with
/// their own ids, null as the null record) and the end record. Ids: the object 1, the library 2,
/// the strings 3, 4, ... in member order.
/// </summary>
public static class NrbfWriter
{
    /// <summary>
    /// Written in both the header and the class record; the reader refuses a stream where the two
    /// differ.
    /// </summary>
    public const int RootId = 1;
    /// <summary>
    /// Written in the library record and again after the member types. String ids count up from
    /// here, so it must stay above RootId to keep ids unique.
    /// </summary>
    public const int LibraryId = 2;

    /// <summary>
    /// Throws on text that has no valid UTF-8 form, such as an unpaired surrogate, instead of
    /// writing a replacement character.
    /// </summary>
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] WriteRecord(string className, string libraryName, IReadOnlyList<NrbfMember> members)
    {
        using var buffer = new MemoryStream();
        WriteRecord(buffer, className, libraryName, members);
        return buffer.ToArray();
    }

    /// <summary>
    /// Leaves the stream open and unflushed for the caller. Bad members are refused before the
    /// first byte, but a string that cannot be encoded throws partway, with the earlier bytes
    /// already written.
    /// </summary>
    public static void WriteRecord(Stream output, string className, string libraryName, IReadOnlyList<NrbfMember> members)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(libraryName);
        ArgumentNullException.ThrowIfNull(members);
        Validate(members);

        var w = new Output(output);

        // Header: root object id, header id, format version 1.0.
        w.Byte(NrbfFormat.SerializedStreamHeader);
        w.Int32(RootId);
        w.Int32(NrbfFormat.HeaderId);
        w.Int32(NrbfFormat.MajorVersion);
        w.Int32(NrbfFormat.MinorVersion);

        w.Byte(NrbfFormat.BinaryLibrary);
        w.Int32(LibraryId);
        w.String(libraryName);

        // Class info, member type info, library id.
        w.Byte(NrbfFormat.ClassWithMembersAndTypes);
        w.Int32(RootId);
        w.String(className);
        w.Int32(members.Count);
        // The format stores members by column, hence the separate passes: all names, all binary
        // types, then codes for the primitives alone. A string followed by an Int32 gives the
        // types 1, 0 and the single code 8.
        foreach (var m in members) w.String(m.Name);
        foreach (var m in members) w.Byte(m.Type == NrbfType.String ? NrbfFormat.BinaryTypeString : NrbfFormat.BinaryTypePrimitive);
        foreach (var m in members)
            if (m.Type != NrbfType.String) w.Byte((byte)m.Type);
        w.Int32(LibraryId);

        // Advances only for strings that are not null: the values "a", null, "b" take id 3, no id,
        // and id 4. Equal strings are each written in full under their own id.
        int nextId = LibraryId + 1;
        foreach (var m in members)
        {
            switch (m.Type)
            {
                // Must stand before the plain String case, which would pass the null on to the
                // encoder.
                case NrbfType.String when m.Value is null:
                    w.Byte(NrbfFormat.ObjectNull);
                    break;
                case NrbfType.String:
                    w.Byte(NrbfFormat.BinaryObjectString);
                    w.Int32(nextId++);
                    w.String((string)m.Value);
                    break;
                default:
                    // Not null here, because Validate lets null through for strings alone.
                    WritePrimitive(w, m.Type, m.Value!);
                    break;
            }
        }

        w.Byte(NrbfFormat.MessageEnd);
    }

    /// <summary>Writes the public instance fields of <paramref name="record"/> in declared order.</summary>
    public static byte[] Write<T>(T record, string className, string libraryName) where T : notnull
        => WriteRecord(className, libraryName, MembersOf(record));

    /// <summary>Writes the record to a file atomically.</summary>
    public static void WriteFile<T>(string path, T record, string className, string libraryName) where T : notnull
        => AtomicFile.WriteAllBytes(path, Write(record, className, libraryName));

    /// <summary>
    /// Uses the runtime type, not T, so the fields of a derived object are included when T is its
    /// base class.
    /// </summary>
    public static IReadOnlyList<NrbfMember> MembersOf<T>(T record) where T : notnull
    {
        var members = new List<NrbfMember>();
        foreach (var f in NrbfFormat.RecordFields(record.GetType()))
        {
            // A field the format cannot hold stops the write, so no field is dropped silently.
            var type = NrbfFormat.TypeOf(f.FieldType)
                ?? throw new ArgumentException($"Field {f.Name} of {record.GetType().Name} is a {f.FieldType.Name}; only primitives and strings can be written.");
            var value = f.GetValue(record);
            // A boxed enum does not pass the "is int" style tests in Validate, so it is unwrapped
            // to its underlying number. MapTo reverses this with Enum.ToObject.
            if (value is not null && f.FieldType.IsEnum) value = Convert.ChangeType(value, Enum.GetUnderlyingType(f.FieldType));
            members.Add(new NrbfMember(f.Name, type, value));
        }
        return members;
    }

    /// <summary>A length-prefixed string: the UTF-8 byte count in 7-bit groups (low first), then the bytes.</summary>
    public static void WriteLengthPrefixedString(Stream output, string value) => new Output(output).String(value);

    /// <summary>
    /// Checks the list in full so that the casts in WriteRecord and WritePrimitive cannot fail
    /// halfway through the output.
    /// </summary>
    static void Validate(IReadOnlyList<NrbfMember> members)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in members)
        {
            if (m.Name is null) throw new ArgumentException("A member has no name.");
            if (!names.Add(m.Name)) throw new ArgumentException($"Member {m.Name} appears twice.");
            if (!Enum.IsDefined(m.Type)) throw new ArgumentException($"Member {m.Name} has an unknown type {(int)m.Type}.");
            // The value's type must match exactly, because unboxing does not convert: an int
            // declared as Int64 is refused. The last arm stands for String, as undefined types
            // were refused above.
            bool fits = m.Type switch
            {
                NrbfType.Boolean => m.Value is bool,
                NrbfType.Byte => m.Value is byte,
                NrbfType.SByte => m.Value is sbyte,
                NrbfType.Int16 => m.Value is short,
                NrbfType.UInt16 => m.Value is ushort,
                NrbfType.Int32 => m.Value is int,
                NrbfType.UInt32 => m.Value is uint,
                NrbfType.Int64 => m.Value is long,
                NrbfType.UInt64 => m.Value is ulong,
                NrbfType.Single => m.Value is float,
                NrbfType.Double => m.Value is double,
                _ => m.Value is null or string,
            };
            if (!fits) throw new ArgumentException($"Member {m.Name} is declared {m.Type} but holds {m.Value?.GetType().Name ?? "null"}.");
        }
    }

    static void WritePrimitive(Output w, NrbfType type, object value)
    {
        switch (type)
        {
            case NrbfType.Boolean: w.Byte((bool)value ? (byte)1 : (byte)0); break;
            case NrbfType.Byte: w.Byte((byte)value); break;
            // The inner cast unboxes and so must name the exact type; the outer one keeps the
            // bits, so -1 is written as 0xFF.
            case NrbfType.SByte: w.Byte(unchecked((byte)(sbyte)value)); break;
            case NrbfType.Int16: w.Span(2, s => BinaryPrimitives.WriteInt16LittleEndian(s, (short)value)); break;
            case NrbfType.UInt16: w.Span(2, s => BinaryPrimitives.WriteUInt16LittleEndian(s, (ushort)value)); break;
            case NrbfType.Int32: w.Int32((int)value); break;
            case NrbfType.UInt32: w.Span(4, s => BinaryPrimitives.WriteUInt32LittleEndian(s, (uint)value)); break;
            case NrbfType.Int64: w.Span(8, s => BinaryPrimitives.WriteInt64LittleEndian(s, (long)value)); break;
            case NrbfType.UInt64: w.Span(8, s => BinaryPrimitives.WriteUInt64LittleEndian(s, (ulong)value)); break;
            case NrbfType.Single: w.Span(4, s => BinaryPrimitives.WriteSingleLittleEndian(s, (float)value)); break;
            case NrbfType.Double: w.Span(8, s => BinaryPrimitives.WriteDoubleLittleEndian(s, (double)value)); break;
        }
    }

    /// <summary>
    /// Holds nothing but the stream, so copies passed by value all write to the same place.
    /// </summary>
    readonly struct Output(Stream stream)
    {
        public void Byte(byte b) => stream.WriteByte(b);

        public void Int32(int v) => Span(4, s => BinaryPrimitives.WriteInt32LittleEndian(s, v));

        /// <summary>
        /// The buffer's eight bytes fit the widest primitive. The callback must fill the whole
        /// slice, since all of it is written.
        /// </summary>
        public void Span(int size, SpanAction fill)
        {
            Span<byte> s = stackalloc byte[8];
            fill(s[..size]);
            stream.Write(s[..size]);
        }

        public void String(string value)
        {
            // Encoded first because the prefix counts bytes, not characters: "é" is one character
            // but has the length 2.
            var bytes = Utf8.GetBytes(value);
            uint n = (uint)bytes.Length;
            while (n >= 0x80)
            {
                // Writes the low seven bits with the high bit set to say that more follow. For 300
                // this gives 0xAC, then 2 remains and is written after the loop as 0x02. An empty
                // string is a single 0 byte.
                stream.WriteByte((byte)(n | 0x80));
                n >>= 7;
            }
            stream.WriteByte((byte)n);
            stream.Write(bytes);
        }
    }

    delegate void SpanAction(Span<byte> span);
}
