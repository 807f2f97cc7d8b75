namespace Hushfire.Engine;

/// <summary>
/// Member types of the one-object records the game keeps on disk. The numbers are the stream's own
/// primitive type codes; <see cref="String"/> is written as a string member, not as a primitive.
/// </summary>
public enum NrbfType : byte
{
    Boolean = 1,
    Byte = 2,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
    String = 18,
}

/// <summary>One named member of a record with its type and value (null only for strings).</summary>
public readonly record struct NrbfMember(string Name, NrbfType Type, object? Value)
{
    public static NrbfMember Bool(string name, bool value) => new(name, NrbfType.Boolean, value);
    public static NrbfMember Int(string name, int value) => new(name, NrbfType.Int32, value);
    public static NrbfMember Float(string name, float value) => new(name, NrbfType.Single, value);
    public static NrbfMember Text(string name, string? value) => new(name, NrbfType.String, value);
}

/// <summary>A stream the record reader refuses; the message says what and where.</summary>
public sealed class NrbfException : Exception
{
    /// <summary>Byte offset in the stream where the problem was found.</summary>
    public long Offset { get; }

    public NrbfException(string message, long offset) : base($"{message} (at byte {offset})") => Offset = offset;
    public NrbfException(string message) : base(message) => Offset = -1;
}

/// <summary>The stream's record kinds, binary member types and header constants.</summary>
internal static class NrbfFormat
{
    public const byte SerializedStreamHeader = 0;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;

    public const byte BinaryTypePrimitive = 0;
    public const byte BinaryTypeString = 1;

    public const int MajorVersion = 1;
    public const int MinorVersion = 0;
    public const int HeaderId = -1;

    static readonly string[] RecordNames =
    {
        "SerializedStreamHeader", "ClassWithId", "SystemClassWithMembers", "ClassWithMembers",
        "SystemClassWithMembersAndTypes", "ClassWithMembersAndTypes", "BinaryObjectString", "BinaryArray",
        "MemberPrimitiveTyped", "MemberReference", "ObjectNull", "MessageEnd", "BinaryLibrary",
        "ObjectNullMultiple256", "ObjectNullMultiple", "ArraySinglePrimitive", "ArraySingleObject",
        "ArraySingleString", "record 18", "record 19", "record 20", "MethodCall", "MethodReturn",
    };

    static readonly string[] BinaryTypeNames =
        { "Primitive", "String", "Object", "SystemClass", "Class", "ObjectArray", "StringArray", "PrimitiveArray" };

    public static string RecordName(byte kind) => kind < RecordNames.Length ? $"{RecordNames[kind]} ({kind})" : $"unknown record kind {kind}";
    public static string BinaryTypeName(byte kind) => kind < BinaryTypeNames.Length ? BinaryTypeNames[kind] : $"unknown binary type {kind}";

    public static bool IsArrayRecord(byte kind) => kind is 7 or 15 or 16 or 17;

    public static string PrimitiveName(byte code) => code switch
    {
        3 => "Char",
        5 => "Decimal",
        12 => "TimeSpan",
        13 => "DateTime",
        17 => "Null",
        _ => Enum.IsDefined(typeof(NrbfType), code) ? ((NrbfType)code).ToString() : $"primitive type {code}",
    };

    /// <summary>Size in bytes of a fixed-size primitive, 0 for the string type.</summary>
    public static int SizeOf(NrbfType t) => t switch
    {
        NrbfType.Boolean or NrbfType.Byte or NrbfType.SByte => 1,
        NrbfType.Int16 or NrbfType.UInt16 => 2,
        NrbfType.Int32 or NrbfType.UInt32 or NrbfType.Single => 4,
        NrbfType.Int64 or NrbfType.UInt64 or NrbfType.Double => 8,
        _ => 0,
    };

    /// <summary>The member type a field of this CLR type is written as, or null.</summary>
    public static NrbfType? TypeOf(Type clr)
    {
        if (clr.IsEnum) clr = Enum.GetUnderlyingType(clr);
        return Type.GetTypeCode(clr) switch
        {
            TypeCode.Boolean => NrbfType.Boolean,
            TypeCode.Byte => NrbfType.Byte,
            TypeCode.SByte => NrbfType.SByte,
            TypeCode.Int16 => NrbfType.Int16,
            TypeCode.UInt16 => NrbfType.UInt16,
            TypeCode.Int32 => NrbfType.Int32,
            TypeCode.UInt32 => NrbfType.UInt32,
            TypeCode.Int64 => NrbfType.Int64,
            TypeCode.UInt64 => NrbfType.UInt64,
            TypeCode.Single => NrbfType.Single,
            TypeCode.Double => NrbfType.Double,
            TypeCode.String => NrbfType.String,
            _ => null,
        };
    }

    /// <summary>Public instance fields in declared order: the members of a record type.</summary>
    public static System.Reflection.FieldInfo[] RecordFields(Type t) =>
        t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .OrderBy(f => f.MetadataToken)
            .ToArray();
}
