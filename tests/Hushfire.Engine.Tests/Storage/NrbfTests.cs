/*
 * Tests NrbfWriter and NrbfRecordReader, which store one flat class record in the .NET binary
 * serialization format. Golden, a stream laid out by hand, is the common yardstick: the writer
 * must produce it byte for byte and the reader must turn it back into the sample values. With and
 * Splice derive damaged streams from copies of Golden at computed offsets, and the reader must
 * refuse those with an NrbfException whose message names the cause. The platform's own NrbfDecoder
 * serves as a second opinion, so that an error shared by writer and reader does not go unnoticed.
 */
using Xunit;
using System.Formats.Nrbf;
using System.Text;

namespace Hushfire.Engine.Tests.Storage;

public sealed class NrbfTests
{
    const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    const string ClassName = "SniperKit.SampleDatas";

    /// <summary>
    /// The fields stand in the same order as the members in Golden, because the writer is expected
    /// to emit them in that order. Moving, renaming or adding a field means laying out Golden and
    /// its offsets anew.
    /// </summary>
    public sealed class SampleDatas
    {
        public bool isOn;
        public int count;
        public float speed;
        public string? nickname;
        public string? title;
    }

    /// <summary>
    /// The values are easy to find in the bytes: 42 is 2A 00 00 00 and 2.5f, 0x40200000, is 00 00
    /// 20 40, both little-endian. The null nickname takes a single ObjectNull byte, while title
    /// takes a full string record.
    /// </summary>
    static SampleDatas Sample() => new() { isOn = true, count = 42, speed = 2.5f, nickname = null, title = "Hi" };

    static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    /// <summary>
    /// Joins single bytes and byte arrays into one array, so a layout can mix hex literals with
    /// Ascii(...) text. A part of another type throws.
    /// </summary>
    static byte[] Bytes(params object[] parts)
    {
        var list = new List<byte>();
        foreach (var p in parts)
        {
            switch (p)
            {
                case byte b: list.Add(b); break;
                // Plain hex literals arrive boxed as int. The checked cast makes a literal outside
                // 0 to 255 throw rather than lose its upper bits.
                case int i: list.Add(checked((byte)i)); break;
                case byte[] a: list.AddRange(a); break;
                default: throw new ArgumentException(p.GetType().Name);
            }
        }
        return list.ToArray();
    }

    /// <summary>The sample record, laid out by hand record by record.</summary>
    static readonly byte[] Golden = Bytes(
        // SerializationHeaderRecord
        0x00,                               // record kind: SerializedStreamHeader
        0x01, 0x00, 0x00, 0x00,             // root id 1
        0xFF, 0xFF, 0xFF, 0xFF,             // header id -1
        0x01, 0x00, 0x00, 0x00,             // major version 1
        0x00, 0x00, 0x00, 0x00,             // minor version 0
        // BinaryLibrary
        0x0C,                               // record kind: BinaryLibrary
        0x02, 0x00, 0x00, 0x00,             // library id 2
        0x46, Ascii(Library),               // library name, 70 bytes
        // ClassWithMembersAndTypes: class info
        0x05,                               // record kind: ClassWithMembersAndTypes
        0x01, 0x00, 0x00, 0x00,             // object id 1
        0x15, Ascii(ClassName),             // class name, 21 bytes
        0x05, 0x00, 0x00, 0x00,             // 5 members
        0x04, Ascii("isOn"),
        0x05, Ascii("count"),
        0x05, Ascii("speed"),
        0x08, Ascii("nickname"),
        0x05, Ascii("title"),
        // member type info: binary types, then additional info of the primitives
        0x00, 0x00, 0x00,                   // isOn, count, speed: Primitive
        0x01, 0x01,                         // nickname, title: String
        0x01,                               // isOn: Boolean
        0x08,                               // count: Int32
        0x0B,                               // speed: Single
        0x02, 0x00, 0x00, 0x00,             // library id 2
        // member values
        0x01,                               // isOn = true
        0x2A, 0x00, 0x00, 0x00,             // count = 42
        0x00, 0x00, 0x20, 0x40,             // speed = 2.5f
        0x0A,                               // nickname: ObjectNull
        0x06,                               // title: BinaryObjectString
        0x03, 0x00, 0x00, 0x00,             //   object id 3
        0x02, Ascii("Hi"),                  //   "Hi"
        // MessageEnd
        0x0B);

    // Offsets into the golden stream, for the forged variants below.
    static readonly int ClassNameOffset = 17 + 1 + 4 + 1 + Library.Length + 1 + 4 + 1;
    /// <summary>
    /// With the 70-byte library name, ClassNameOffset is 99. Adding 21 for the class name, 4 for
    /// the member count and 5 + 6 + 6 + 9 + 6 for the length-prefixed member names gives 156, the
    /// first of the five binary type bytes. From there +5 is the first primitive type, +8 the
    /// library id and +12 the value of isOn.
    /// </summary>
    static readonly int BinaryTypesOffset = ClassNameOffset + ClassName.Length + 4 + 5 + 6 + 6 + 9 + 6;
    /// <summary>
    /// Counted from the end: 1 byte for MessageEnd, 8 for the title record (kind, four-byte id,
    /// length, "Hi") and 1 for the null itself, so 187 - 10 = 177. Static fields are initialised in
    /// textual order, so this must stay below Golden.
    /// </summary>
    static readonly int NicknameValueOffset = Golden.Length - 1 - 8 - 1;

    /// <summary>
    /// Overwrites bytes in place and keeps the length. It works on a clone because Golden is shared
    /// by the tests.
    /// </summary>
    static byte[] With(byte[] source, int offset, params byte[] replacement)
    {
        var copy = (byte[])source.Clone();
        replacement.CopyTo(copy, offset);
        return copy;
    }

    /// <summary>
    /// Swaps a range for bytes of any length; remove = 0 makes it a pure insertion. The result is a
    /// new array, so the source stays as it was.
    /// </summary>
    static byte[] Splice(byte[] source, int offset, int remove, byte[] insert) =>
        source[..offset].Concat(insert).Concat(source[(offset + remove)..]).ToArray();

    [Fact]
    public void The_writer_produces_the_hand_built_stream()
    {
        Assert.Equal(Golden, NrbfWriter.Write(Sample(), ClassName, Library));
        // The explicit member list must give the same bytes as reflection over the fields, which
        // ties the two ways into the writer together.
        Assert.Equal(Golden, NrbfWriter.WriteRecord(ClassName, Library, new[]
        {
            NrbfMember.Bool("isOn", true), NrbfMember.Int("count", 42), NrbfMember.Float("speed", 2.5f),
            NrbfMember.Text("nickname", null), NrbfMember.Text("title", "Hi"),
        }));
    }

    [Fact]
    public void The_reader_reads_the_hand_built_stream()
    {
        var back = NrbfRecordReader.Read<SampleDatas>(Golden, ClassName);
        Assert.True(back.isOn);
        Assert.Equal(42, back.count);
        Assert.Equal(2.5f, back.speed);
        Assert.Null(back.nickname);
        Assert.Equal("Hi", back.title);

        // The overload without a type argument gives the raw record, which also exposes the
        // library name and the members in stream order.
        var record = NrbfRecordReader.Read(Golden, ClassName);
        Assert.Equal(Library, record.LibraryName);
        Assert.Equal(new[] { "isOn", "count", "speed", "nickname", "title" }, record.Members.Select(m => m.Name));
        var values = record.ToDictionary();
        Assert.Equal(true, values["isOn"]);
        Assert.Null(values["nickname"]);
    }

    [Fact]
    public void An_independent_decoder_reads_what_the_writer_wrote()
    {
        // The empty nickname must stay apart from null, and title mixes three-byte, two-byte and
        // one-byte UTF-8 characters, so a length counted in characters would break the decoding.
        var record = new SampleDatas { isOn = false, count = -7, speed = -0.25f, nickname = "", title = "저격수 ü" };
        using var stream = new MemoryStream(NrbfWriter.Write(record, ClassName, Library));

        var decoded = NrbfDecoder.DecodeClassRecord(stream);

        Assert.Equal(ClassName, decoded.TypeName.FullName);
        Assert.Equal(Library, decoded.TypeName.AssemblyName!.FullName);
        Assert.False(decoded.GetBoolean("isOn"));
        Assert.Equal(-7, decoded.GetInt32("count"));
        Assert.Equal(-0.25f, decoded.GetSingle("speed"));
        Assert.Equal("", decoded.GetString("nickname"));
        Assert.Equal("저격수 ü", decoded.GetString("title"));
    }

    public enum Mode : short { Off = 0, On = -3 }

    /// <summary>
    /// A field for each supported primitive width, plus a string and an enum with a short base.
    /// Being a struct, it also takes a value type through the writer and the reader.
    /// </summary>
    public struct AllTypes
    {
        public bool b; public byte u8; public sbyte s8; public short s16; public ushort u16;
        public int s32; public uint u32; public long s64; public ulong u64; public float f; public double d;
        public string? text; public Mode mode;
    }

    [Fact]
    public void Every_member_type_round_trips_at_its_limits()
    {
        // Extremes show a wrong width or a lost sign at once: ulong.MaxValue read as signed would
        // be -1. The 300-character text needs a two-byte length prefix, and Mode.On is negative.
        var all = new AllTypes
        {
            b = true, u8 = 255, s8 = -128, s16 = short.MinValue, u16 = ushort.MaxValue, s32 = int.MinValue,
            u32 = uint.MaxValue, s64 = long.MinValue, u64 = ulong.MaxValue, f = float.Epsilon, d = double.NaN,
            text = new string('x', 300), mode = Mode.On,
        };
        var bytes = NrbfWriter.Write(all, "OfflineDatas", Library);

        var back = NrbfRecordReader.Read<AllTypes>(bytes, "OfflineDatas");

        Assert.Equal(all.u64, back.u64);
        Assert.Equal(all.s64, back.s64);
        Assert.Equal(all.u32, back.u32);
        Assert.Equal(all.s32, back.s32);
        Assert.Equal(all.u16, back.u16);
        Assert.Equal(all.s16, back.s16);
        Assert.Equal(all.s8, back.s8);
        Assert.Equal(all.u8, back.u8);
        Assert.Equal(all.f, back.f);
        Assert.True(double.IsNaN(back.d));
        Assert.Equal(all.text, back.text);
        Assert.Equal(Mode.On, back.mode);
        Assert.True(back.b);
        using var stream = new MemoryStream(bytes);
        Assert.Equal(ulong.MaxValue, NrbfDecoder.DecodeClassRecord(stream).GetUInt64("u64"));
    }

    /// <summary>
    /// Each prefix byte carries seven bits, lowest group first, with the top bit set while more
    /// bytes follow. For 300 the low seven bits are 0x2C, written as 0xAC, and 300 &gt;&gt; 7
    /// leaves 0x02. The cases sit on both sides of the steps from one byte to two (127, 128) and
    /// from two to three (16383, 16384).
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(1, new byte[] { 0x01 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    [InlineData(2097152, new byte[] { 0x80, 0x80, 0x80, 0x01 })]
    public void String_lengths_use_seven_bit_groups(int length, byte[] prefix)
    {
        var text = new string('a', length);
        using var stream = new MemoryStream();
        NrbfWriter.WriteLengthPrefixedString(stream, text);
        var bytes = stream.ToArray();

        Assert.Equal(prefix, bytes[..prefix.Length]);
        Assert.Equal(prefix.Length + length, bytes.Length);

        var record = NrbfWriter.WriteRecord("R", Library, new[] { NrbfMember.Text("s", text) });
        // The default limit is 65536 bytes per string, so the case of 2097152 needs a higher one;
        // 4 << 20 is 4194304.
        var options = new NrbfReadOptions { MaxStringBytes = 4 << 20 };
        Assert.Equal(text, NrbfRecordReader.Read(record, "R", options).Members[0].Value);
    }

    [Fact]
    public void Lengths_count_utf8_bytes_not_characters()
    {
        using var stream = new MemoryStream();
        NrbfWriter.WriteLengthPrefixedString(stream, "저"); // three bytes in UTF-8
        Assert.Equal(new byte[] { 0x03, 0xEC, 0xA0, 0x80 }, stream.ToArray());
    }

    /// <summary>
    /// The splice removes nine bytes, the null nickname and the eight-byte title record, and leaves
    /// MessageEnd in place. Nickname then defines string 3 as "Yo", and title is only a
    /// MemberReference (0x09) to id 3, which the reader has to look up.
    /// </summary>
    [Fact]
    public void A_reference_to_an_earlier_string_is_read_as_that_string()
    {
        // title's string record replaced by a reference to nickname's (id 3).
        var forged = Splice(Golden, NicknameValueOffset, 1 + 1 + 4 + 1 + 2,
            Bytes(0x06, 0x03, 0x00, 0x00, 0x00, 0x02, Ascii("Yo"), 0x09, 0x03, 0x00, 0x00, 0x00));

        var back = NrbfRecordReader.Read<SampleDatas>(forged, ClassName);

        Assert.Equal("Yo", back.nickname);
        Assert.Equal("Yo", back.title);
    }

    /// <summary>
    /// Each row holds a label, a damaged stream and a part of the expected message. Most rows
    /// change one thing in Golden, so that the refusal can be traced to it: offset 9 is the low
    /// byte of the major version, 17 is the first byte after the header, Golden.Length - 4 is the
    /// length prefix of "Hi" and Golden.Length - 3 its text. The second object is a copy of the
    /// class record, which starts six bytes before its name.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused() => new()
    {
        { "another class", NrbfWriter.Write(Sample(), "SniperKit.TutorialDatas", Library), "class is 'SniperKit.TutorialDatas', expected 'SniperKit.SampleDatas'" },
        { "a system type name", NrbfWriter.Write(Sample(), "System.IO.FileInfo", "mscorlib"), "class is 'System.IO.FileInfo'" },
        { "no header", Golden[17..], "not a serialization header" },
        { "version 2.0", With(Golden, 9, 0x02), "version 2.0" },
        { "array record after the object", Splice(Golden, Golden.Length - 1, 0, Bytes(0x0F, 0x04, 0x00, 0x00, 0x00, 0x01, 0x00, 0x00, 0x00, 0x08, 0x07, 0x00, 0x00, 0x00)), "ArraySinglePrimitive (15) is an array record" },
        { "array record as a string value", Splice(Golden, NicknameValueOffset, 1, Bytes(0x11, 0x04, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00)), "'nickname' holds ArraySingleString (17), an array record" },
        { "array record before the object", Splice(Golden, 17, 0, Bytes(0x07, 0x05, 0x00, 0x00, 0x00)), "BinaryArray (7) is an array record" },
        { "member of a class type", With(Golden, BinaryTypesOffset + 3, 0x04), "'nickname' is of binary type Class" },
        { "member of an array type", With(Golden, BinaryTypesOffset + 1, 0x07), "'count' is of binary type PrimitiveArray" },
        { "decimal member", With(Golden, BinaryTypesOffset + 6, 0x05), "'count' has primitive type Decimal" },
        { "second object", Splice(Golden, Golden.Length - 1, 0, Golden[(ClassNameOffset - 6)..^1]), "ClassWithMembersAndTypes (5) is a record that is not accepted after" },
        { "unknown library", With(Golden, BinaryTypesOffset + 8, 0x07), "names library 7" },
        { "reference to a later object", Splice(Golden, NicknameValueOffset, 1, Bytes(0x09, 0x03, 0x00, 0x00, 0x00)), "refers to object 3, which is not an earlier string" },
        { "bool out of range", With(Golden, BinaryTypesOffset + 12, 0x02), "Boolean member 'isOn' holds 2" },
        { "bytes after the end", Golden.Concat(new byte[] { 0x00 }).ToArray(), "1 bytes follow the end record" },
        { "no end record", Golden[..^1], "truncated" },
        { "empty", Array.Empty<byte>(), "empty" },
        { "oversize string", NrbfWriter.WriteRecord(ClassName, Library, new[] { NrbfMember.Text("title", new string('z', 64 * 1024 + 1)) }), "65537 bytes" },
        { "huge length prefix", Splice(Golden, Golden.Length - 4, 1, Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0x07)), "longer than the limit of 65536" },
        { "bad length prefix", Splice(Golden, Golden.Length - 4, 1, Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0x7F)), "not a valid 7-bit encoded length" },
        { "invalid UTF-8", With(Golden, Golden.Length - 3, 0xC3, 0x28), "not valid UTF-8" },
        { "thousands of library records", Splice(Golden, 17, 0, Enumerable.Range(10, 2000).SelectMany(i => Bytes(0x0C, BitConverter.GetBytes(i), 0x01, Ascii("L"))).ToArray()), "more than 1024 records" },
    };

    /// <summary>
    /// The limits are tested just past their edge or far beyond it: a string of 65537 bytes against
    /// 65536, and 2000 library records against 1024. The prefix FF FF FF FF 07 is a valid encoding
    /// of 2147483647 and must fail on the limit, whereas a fifth byte of 7F carries bits that do
    /// not fit an int and must fail as an encoding.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void The_reader_refuses_what_such_files_never_hold(string why, byte[] stream, string message)
    {
        var e = Assert.Throws<NrbfException>(() => NrbfRecordReader.Read<SampleDatas>(stream, ClassName));
        // Checking the message proves that the stream was refused for the intended reason and not
        // for some earlier fault; the label tells which row failed.
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    [Fact]
    public void Every_truncation_of_the_stream_is_refused()
    {
        // Covers every proper prefix, from 0 to 186 of the 187 bytes. Each has to end in an
        // NrbfException, so a cut inside a number or a string must not surface as an index error.
        for (int length = 0; length < Golden.Length; length++)
        {
            var e = Assert.Throws<NrbfException>(() => NrbfRecordReader.Read(Golden.AsSpan(0, length), ClassName));
            Assert.True(e.Message.Contains("truncated") || e.Message.Contains("empty"), $"{length}: {e.Message}");
        }
    }

    [Fact]
    public void A_library_other_than_the_expected_one_is_refused_when_asked()
    {
        var options = new NrbfReadOptions { LibraryName = "Hushfire.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null" };
        var e = Assert.Throws<NrbfException>(() => NrbfRecordReader.Read(Golden, ClassName, options));
        Assert.Contains("expected 'Hushfire.Game", e.Message);
        // The same stream passes once the expected library matches, so the refusal above comes
        // from the name alone.
        Assert.Equal(42, NrbfRecordReader.Read<SampleDatas>(Golden, ClassName, NrbfReadOptions.Default with { LibraryName = Library }).count);
    }

    /// <summary>
    /// The stream has no member called missing, so that field must keep its initial value instead
    /// of being reset to null.
    /// </summary>
    public sealed class OlderDatas
    {
        public int count = -1;
        public string? missing = "kept";
    }

    /// <summary>
    /// Here count is a float while the stream holds an Int32. The value is not converted, so -1f
    /// has to survive.
    /// </summary>
    public sealed class WrongDatas
    {
        public float count = -1f;
        public string? title;
    }

    [Fact]
    public void Members_map_by_name_and_a_member_of_another_type_is_skipped_with_a_warning()
    {
        var older = NrbfRecordReader.Read<OlderDatas>(Golden, ClassName);
        Assert.Equal(42, older.count);
        Assert.Equal("kept", older.missing);

        // Capturing starts after the first read, so only the second one is counted. Assert.Single
        // also shows that isOn, speed and nickname, for which WrongDatas has no fields, cause no
        // warning.
        using var logs = new LogCapture();
        var wrong = NrbfRecordReader.Read<WrongDatas>(Golden, ClassName);
        Assert.Equal((-1f, "Hi"), (wrong.count, wrong.title));
        var warning = Assert.Single(logs.Warnings);
        Assert.Contains("'count'", warning);
        Assert.Contains("Int32", warning);
    }

    [Fact]
    public void Files_are_written_atomically_and_oversize_files_are_refused()
    {
        // This class has no TempDataFolder, so the test makes its own unique path and deletes the
        // file in the finally block even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), "hushfire-nrbf-" + Guid.NewGuid().ToString("N") + ".data");
        try
        {
            NrbfWriter.WriteFile(path, Sample(), ClassName, Library);
            Assert.Equal(Golden, File.ReadAllBytes(path));
            Assert.Equal("Hi", NrbfRecordReader.ReadFile<SampleDatas>(path, ClassName).title);

            // The file is 187 bytes long, so a limit of 100 refuses it.
            var e = Assert.Throws<NrbfException>(() => NrbfRecordReader.ReadFile<SampleDatas>(path, ClassName, new NrbfReadOptions { MaxFileBytes = 100 }));
            Assert.Contains("more than the limit of 100", e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_writer_rejects_members_it_cannot_write()
    {
        // The value must have exactly the declared type: 1L is refused for an Int32 member
        // although it would fit. Repeated names are refused because members are matched by name.
        Assert.Throws<ArgumentException>(() => NrbfWriter.WriteRecord("R", Library, new[] { new NrbfMember("a", NrbfType.Int32, 1L) }));
        Assert.Throws<ArgumentException>(() => NrbfWriter.WriteRecord("R", Library, new[] { NrbfMember.Int("a", 1), NrbfMember.Int("a", 2) }));
        Assert.Throws<ArgumentException>(() => NrbfWriter.Write(new WithList(), "R", Library));
    }

    /// <summary>
    /// A list is neither a primitive, a string nor an enum, so the writer has to throw rather than
    /// leave the field out.
    /// </summary>
    public sealed class WithList
    {
        public List<int> list = new();
    }
}
