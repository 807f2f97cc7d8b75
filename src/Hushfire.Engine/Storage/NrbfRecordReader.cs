/*
 * Parses a binary stream that holds one flat object and copies its members onto the fields of a
 * caller's type. ReadFile checks the size and loads the bytes, Read runs a Parser over them to get
 * an NrbfRecord, and MapTo matches that record's members to fields by name and type. The Parser
 * moves forward through the data with one shared position and remembers the libraries, strings and
 * ids met so far, because later records refer back to them. Malformed data ends the parse with an
 * NrbfException, while a member that does not fit its field is logged and skipped in MapTo.
 */
using System.Buffers.Binary;
using System.Text;

namespace Hushfire.Engine;

/// <summary>Limits and expectations of <see cref="NrbfRecordReader"/>.</summary>
public sealed record NrbfReadOptions
{
    /// <summary>Longest string accepted, in UTF-8 bytes.</summary>
    public int MaxStringBytes { get; init; } = 64 * 1024;

    /// <summary>Most records accepted in one stream (header and end included).</summary>
    public int MaxRecords { get; init; } = 1024;

    /// <summary>Most members accepted in the class record.</summary>
    public int MaxMembers { get; init; } = 256;

    /// <summary>Largest file <see cref="NrbfRecordReader.ReadFile{T}"/> reads.</summary>
    public int MaxFileBytes { get; init; } = 1 << 20;

    /// <summary>The library name the class must come from; null accepts any.</summary>
    public string? LibraryName { get; init; }

    /// <summary>
    /// One instance serves all callers that pass no options; its properties are init-only, so no
    /// caller can change the limits for another.
    /// </summary>
    public static NrbfReadOptions Default { get; } = new();
}

/// <summary>A record read from a stream: its class, library and members in stream order.</summary>
public sealed class NrbfRecord
{
    public string ClassName { get; }
    public string LibraryName { get; }
    public IReadOnlyList<NrbfMember> Members { get; }

    /// <summary>
    /// Keeps the list it is given without copying it. ReadClass passes a fresh array whose names
    /// are unique, which ToDictionary relies on.
    /// </summary>
    internal NrbfRecord(string className, string libraryName, IReadOnlyList<NrbfMember> members)
    {
        ClassName = className;
        LibraryName = libraryName;
        Members = members;
    }

    /// <summary>
    /// Scans the members in order with an exact, case-sensitive match. A string member that is null
    /// gives true with a null value, so test the result, not the value, to learn whether the member
    /// exists.
    /// </summary>
    public bool TryGetValue(string name, out object? value)
    {
        foreach (var m in Members)
            if (m.Name == name) { value = m.Value; return true; }
        value = null;
        return false;
    }

    /// <summary>
    /// Throws ArgumentException if two members share a name; ReadClass refuses such streams before
    /// a record is built.
    /// </summary>
    public Dictionary<string, object?> ToDictionary() => Members.ToDictionary(m => m.Name, m => m.Value, StringComparer.Ordinal);
}

/// <summary>
/// Reads one-object records written as binary remoting streams, accepting only what such files hold:
/// the header, library records, one class-with-members-and-types record of the class the caller names
/// whose members are primitives or strings, string and null records (and references to an earlier
/// string), and the end record. Nothing is created from a type name in the stream: the members are
/// copied by name onto a type the caller gives. Anything else is refused with an <see cref="NrbfException"/>.
/// </summary>
public static class NrbfRecordReader
{
    /// <summary>
    /// Throws on malformed bytes instead of putting replacement characters in their place; String
    /// turns that into an NrbfException.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static NrbfRecord Read(ReadOnlySpan<byte> data, string expectedClass, NrbfReadOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(expectedClass);
        var r = new Parser(data, options ?? NrbfReadOptions.Default);
        return r.Run(expectedClass);
    }

    /// <summary>Reads the record and copies its members onto the public fields of a new T with the same names.</summary>
    public static T Read<T>(ReadOnlySpan<byte> data, string expectedClass, NrbfReadOptions? options = null) where T : new()
        => MapTo<T>(Read(data, expectedClass, options));

    /// <summary>Reads a record file (I/O failures throw as usual; a bad stream throws <see cref="NrbfException"/>).</summary>
    public static T ReadFile<T>(string path, string expectedClass, NrbfReadOptions? options = null) where T : new()
    {
        // Resolved here, not left to Read, because the file size limit is needed before any
        // parsing starts.
        options ??= NrbfReadOptions.Default;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Checked before the array below is allocated, so an oversized file costs no memory.
        if (stream.Length > options.MaxFileBytes)
            throw new NrbfException($"The file is {stream.Length} bytes, more than the limit of {options.MaxFileBytes}.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return Read<T>(bytes, expectedClass, options);
    }

    /// <summary>
    /// Copies members onto the public fields of a new T by name. Members without a field are skipped,
    /// fields without a member keep their initial values; a member whose type differs from its field's
    /// is skipped with a warning, so one odd member does not lose the rest of the record.
    /// </summary>
    public static T MapTo<T>(NrbfRecord record) where T : new()
    {
        // Held as object so that a struct T is boxed once: SetValue then changes that same box,
        // and the cast at the end copies the filled value out. With a variable of type T, each
        // SetValue would fill a temporary box and the changes would be lost.
        object target = new T();
        var fields = NrbfFormat.RecordFields(typeof(T)).ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var m in record.Members)
        {
            if (!fields.TryGetValue(m.Name, out var f)) continue;
            var fieldType = NrbfFormat.TypeOf(f.FieldType);
            // TypeOf gives null for a field type the format cannot hold, which equals no member
            // type, so such a field lands here too. Types must match exactly: an Int32 member is
            // not widened into a long field.
            if (fieldType != m.Type)
            {
                Log.Warning($"Member '{m.Name}' of {record.ClassName} is {m.Type} in the stream but the field is {f.FieldType.Name}; it keeps its default.");
                continue;
            }
            // An enum field was compared by its underlying type, so the raw number must become an
            // enum value here. A number with no named constant is kept as it is. A null string is
            // also assigned, replacing the field's initial value.
            var value = f.FieldType.IsEnum ? Enum.ToObject(f.FieldType, m.Value!) : m.Value;
            f.SetValue(target, value);
        }
        return (T)target;
    }

    /// <summary>
    /// A ref struct because it holds the span being read. After construction pos moves only in
    /// Take, so a method that wants to report where an item began must save pos before reading it.
    /// </summary>
    ref struct Parser
    {
        readonly ReadOnlySpan<byte> data;
        readonly NrbfReadOptions options;
        int pos;
        int records;
        readonly Dictionary<int, string> libraries = new();
        readonly Dictionary<int, string> strings = new();
        /// <summary>
        /// Libraries, the class object and strings share this one set of ids, so a string may not
        /// reuse a library's id.
        /// </summary>
        readonly HashSet<int> ids = new();

        public Parser(ReadOnlySpan<byte> data, NrbfReadOptions options)
        {
            this.data = data;
            this.options = options;
            pos = 0;
            records = 0;
        }

        /// <summary>
        /// Drives the parse: the header first, then libraries, the class record and the end record.
        /// Each pass of the loop consumes at least the kind byte or throws, so it cannot spin on
        /// truncated data.
        /// </summary>
        public NrbfRecord Run(string expectedClass)
        {
            if (data.Length == 0) throw new NrbfException("The stream is empty.", 0);
            int start = pos;
            byte kind = RecordKind();
            if (kind != NrbfFormat.SerializedStreamHeader)
                throw new NrbfException($"The stream starts with {NrbfFormat.RecordName(kind)}, not a serialization header.", start);
            int rootId = Int32("the header's root id");
            // Read only to step over its four bytes; any value is accepted.
            Int32("the header id");
            int major = Int32("the major version");
            int minor = Int32("the minor version");
            if (major != NrbfFormat.MajorVersion || minor != NrbfFormat.MinorVersion)
                throw new NrbfException($"Format version {major}.{minor} is not 1.0.", start);

            NrbfRecord? record = null;
            while (true)
            {
                start = pos;
                kind = RecordKind();
                switch (kind)
                {
                    // The guard closes this case once the class has been read, so a later library
                    // or a second class falls to the default case and is refused.
                    case NrbfFormat.BinaryLibrary when record is null:
                        ReadLibrary(start);
                        break;
                    case NrbfFormat.ClassWithMembersAndTypes when record is null:
                        record = ReadClass(start, expectedClass, rootId);
                        break;
                    case NrbfFormat.MessageEnd:
                        if (record is null) throw new NrbfException("The stream ends without a class record.", start);
                        // The end record must be the last byte, so data appended to a valid record
                        // is refused, not ignored.
                        if (pos != data.Length)
                            throw new NrbfException($"{data.Length - pos} bytes follow the end record.", pos);
                        return record;
                    default:
                        string what = NrbfFormat.IsArrayRecord(kind) ? "an array record" : "a record";
                        throw new NrbfException(record is null
                            ? $"{NrbfFormat.RecordName(kind)} is {what} that is not accepted here; expected a library or the {expectedClass} class record."
                            : $"{NrbfFormat.RecordName(kind)} is {what} that is not accepted after the {expectedClass} record; expected the end record.", start);
                }
            }
        }

        void ReadLibrary(int start)
        {
            int id = Int32("the library id");
            string name = String("the library name");
            // Both fields have been consumed by now. Since Add refuses an id already seen, the
            // assignment below never overwrites an earlier library.
            if (id <= 0 || !ids.Add(id)) throw new NrbfException($"Library id {id} is not a new positive id.", start);
            libraries[id] = name;
        }

        /// <summary>
        /// Reads the parts in stream order: id, class name, member count, all names, all binary
        /// types, the primitive codes, the library id, then the values. Changing the order of these
        /// reads would misinterpret the bytes that follow.
        /// </summary>
        NrbfRecord ReadClass(int start, string expectedClass, int rootId)
        {
            int objectId = Int32("the object id");
            string className = String("the class name");
            if (className != expectedClass)
                throw new NrbfException($"The record's class is '{Shorten(className)}', expected '{expectedClass}'.", start);
            if (objectId != rootId)
                throw new NrbfException($"The class record has id {objectId} but the header names {rootId} as the root.", start);
            if (objectId <= 0 || !ids.Add(objectId)) throw new NrbfException($"Object id {objectId} is not a new positive id.", start);

            int count = Int32("the member count");
            // Must come before the arrays are allocated, since the count is taken straight from
            // the stream and may be negative or huge.
            if (count < 0 || count > options.MaxMembers)
                throw new NrbfException($"A class of {count} members is outside the limit of 0 to {options.MaxMembers}.", start);
            var names = new string[count];
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                names[i] = String("a member name");
                // Names must be unique because MapTo and ToDictionary look members up by name.
                if (!seen.Add(names[i])) throw new NrbfException($"Member '{Shorten(names[i])}' appears twice.", pos);
            }

            var binaryTypes = new byte[count];
            for (int i = 0; i < count; i++)
            {
                int at = pos;
                binaryTypes[i] = Byte("a member's binary type");
                if (binaryTypes[i] is not (NrbfFormat.BinaryTypePrimitive or NrbfFormat.BinaryTypeString))
                    throw new NrbfException($"Member '{names[i]}' is of binary type {NrbfFormat.BinaryTypeName(binaryTypes[i])}; only primitives and strings are accepted.", at);
            }
            var types = new NrbfType[count];
            // Only primitives have a byte in this list. For members of type string, Int32 and
            // Boolean the binary types are 1, 0, 0, and the codes that follow are just 8 and 1.
            for (int i = 0; i < count; i++)
            {
                if (binaryTypes[i] == NrbfFormat.BinaryTypeString) { types[i] = NrbfType.String; continue; }
                int at = pos;
                byte code = Byte("a member's primitive type");
                // 18 is a defined enum value but marks a string member, so it is refused as a
                // primitive code. Codes missing from the enum, such as 13 (DateTime), are refused
                // as well. The test needs a byte, the enum's underlying type.
                if (code == (byte)NrbfType.String || !Enum.IsDefined(typeof(NrbfType), code))
                    throw new NrbfException($"Member '{names[i]}' has primitive type {NrbfFormat.PrimitiveName(code)}, which is not accepted.", at);
                types[i] = (NrbfType)code;
            }

            int libraryId = Int32("the class's library id");
            if (!libraries.TryGetValue(libraryId, out var library))
                throw new NrbfException($"The class names library {libraryId}, which no earlier library record defines.", start);
            // Compares the whole name exactly, including any version or culture text it contains.
            if (options.LibraryName is { } wanted && library != wanted)
                throw new NrbfException($"The class comes from library '{Shorten(library)}', expected '{wanted}'.", start);

            // Values follow in member order. A primitive is bare bytes with no kind byte, while a
            // string is a record of its own, so the types read above decide how each value is
            // parsed.
            var members = new NrbfMember[count];
            for (int i = 0; i < count; i++)
                members[i] = new NrbfMember(names[i], types[i], types[i] == NrbfType.String ? StringValue(names[i]) : Primitive(types[i], names[i]));
            return new NrbfRecord(className, library, members);
        }

        /// <summary>
        /// Reads one string member's value, which may be a new string, a null or a reference. Each
        /// form starts with a kind byte and so counts towards MaxRecords.
        /// </summary>
        string? StringValue(string member)
        {
            int start = pos;
            byte kind = RecordKind();
            switch (kind)
            {
                case NrbfFormat.BinaryObjectString:
                {
                    int id = Int32("a string's object id");
                    string value = String($"the value of '{member}'");
                    if (id <= 0 || !ids.Add(id)) throw new NrbfException($"String id {id} of '{member}' is not a new positive id.", start);
                    // Remembered so that a later member can refer to this text by id instead of
                    // repeating it.
                    strings[id] = value;
                    return value;
                }
                case NrbfFormat.ObjectNull:
                    return null;
                case NrbfFormat.MemberReference:
                {
                    int id = Int32("a reference id");
                    // Holds just the strings read so far, so a reference forward, or to the class
                    // object or a library, is refused.
                    if (!strings.TryGetValue(id, out var earlier))
                        throw new NrbfException($"Member '{member}' refers to object {id}, which is not an earlier string.", start);
                    return earlier;
                }
                default:
                    string what = NrbfFormat.IsArrayRecord(kind) ? "an array record" : "a record";
                    throw new NrbfException($"Member '{member}' holds {NrbfFormat.RecordName(kind)}, {what} that is not accepted; expected a string, a null or a reference to an earlier string.", start);
            }
        }

        /// <summary>
        /// SizeOf gives the exact width, so s holds just this value and the little-endian readers
        /// cannot run into the next member.
        /// </summary>
        object Primitive(NrbfType type, string member)
        {
            int start = pos;
            var s = Take(NrbfFormat.SizeOf(type), $"the value of '{member}'");
            switch (type)
            {
                case NrbfType.Boolean:
                    // Other bytes are refused, not treated as true, since a 2 here suggests the
                    // stream is out of step.
                    if (s[0] > 1) throw new NrbfException($"Boolean member '{member}' holds {s[0]}.", start);
                    return s[0] == 1;
                case NrbfType.Byte: return s[0];
                // Keeps the bit pattern: 0xFF becomes -1.
                case NrbfType.SByte: return unchecked((sbyte)s[0]);
                case NrbfType.Int16: return BinaryPrimitives.ReadInt16LittleEndian(s);
                case NrbfType.UInt16: return BinaryPrimitives.ReadUInt16LittleEndian(s);
                case NrbfType.Int32: return BinaryPrimitives.ReadInt32LittleEndian(s);
                case NrbfType.UInt32: return BinaryPrimitives.ReadUInt32LittleEndian(s);
                case NrbfType.Int64: return BinaryPrimitives.ReadInt64LittleEndian(s);
                case NrbfType.UInt64: return BinaryPrimitives.ReadUInt64LittleEndian(s);
                case NrbfType.Single: return BinaryPrimitives.ReadSingleLittleEndian(s);
                // Reached for Double alone: ReadClass admits only codes defined in NrbfType, and
                // strings go to StringValue.
                default: return BinaryPrimitives.ReadDoubleLittleEndian(s);
            }
        }

        byte RecordKind()
        {
            // Counts before comparing, so exactly MaxRecords records pass and the next one throws.
            // Primitive values have no kind byte and are not counted.
            if (++records > options.MaxRecords)
                throw new NrbfException($"The stream has more than {options.MaxRecords} records.", pos);
            return Byte("a record kind");
        }

        /// <summary>
        /// Every read goes through here, which makes this the one bounds check. Returns a view of
        /// the input, not a copy.
        /// </summary>
        ReadOnlySpan<byte> Take(int count, string what)
        {
            // Written as a subtraction because pos + count could overflow for a large count; pos
            // never exceeds the length, so the right side is never negative.
            if (count > data.Length - pos)
                throw new NrbfException($"The stream is truncated: it ends inside {what}.", data.Length);
            var s = data.Slice(pos, count);
            pos += count;
            return s;
        }

        byte Byte(string what) => Take(1, what)[0];

        int Int32(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));

        /// <summary>
        /// Reads a length in 7-bit groups, lowest first, then that many UTF-8 bytes. The bytes 0xAC
        /// 0x02 give 0x2C + (2 &lt;&lt; 7) = 300.
        /// </summary>
        string String(string what)
        {
            int start = pos;
            uint length = 0;
            for (int shift = 0; ; shift += 7)
            {
                byte b = Byte($"the length of {what}");
                // The fifth byte may add only three bits to the 28 already read, which keeps the
                // length within a positive int. It also rules out a continuation bit here, so the
                // loop ends after five bytes at most.
                if (shift == 28 && b > 0x07)
                    throw new NrbfException($"The length of {what} is not a valid 7-bit encoded length.", start);
                length |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
            }
            // Checked before the bytes are taken or decoded, so a false length is refused before
            // any string is built.
            if (length > (uint)options.MaxStringBytes)
                throw new NrbfException($"A string of {length} bytes ({what}) is longer than the limit of {options.MaxStringBytes}.", start);
            var bytes = Take((int)length, what);
            try { return StrictUtf8.GetString(bytes); }
            catch (DecoderFallbackException) { throw new NrbfException($"{what} is not valid UTF-8.", start); }
        }

        /// <summary>
        /// Keeps text from the stream from swelling an error message: at most 100 characters plus
        /// the dots.
        /// </summary>
        static string Shorten(string s) => s.Length <= 100 ? s : s[..100] + "...";
    }
}
