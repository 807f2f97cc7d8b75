using Hushfire.Engine;

public static partial class GlobalFunc
{
    /// <summary>The library name written into record files: the game's code library.</summary>
    public static string RecordLibraryName => typeof(GlobalFunc).Assembly.FullName!;

    static string RecordClassName(Type t) => t.FullName!.Replace('+', '.');

    /// <summary>Writes one record file (atomically: the old file stays until the new one is complete).</summary>
    public static void BinarySerialize<T>(T t, string filePath) where T : class =>
        NrbfWriter.WriteFile(filePath, t, RecordClassName(typeof(T)), RecordLibraryName);

    /// <summary>
    /// Reads one record file of class T. Only T's class is accepted, from the game's library under any
    /// version; anything else throws <see cref="NrbfException"/>.
    /// </summary>
    public static T BinaryDeserialize<T>(string filePath) where T : class, new()
    {
        var options = NrbfReadOptions.Default;
        byte[] bytes;
        using (var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (stream.Length > options.MaxFileBytes) throw new NrbfException($"The file is {stream.Length} bytes, more than a record file holds.");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        var record = NrbfRecordReader.Read(bytes, RecordClassName(typeof(T)), options);
        if (SimpleName(record.LibraryName) != SimpleName(RecordLibraryName))
            throw new NrbfException($"The record comes from the library '{record.LibraryName}', not the game's.");
        return NrbfRecordReader.MapTo<T>(record);
    }

    static string SimpleName(string libraryName)
    {
        int comma = libraryName.IndexOf(',');
        return (comma < 0 ? libraryName : libraryName[..comma]).Trim();
    }
}
