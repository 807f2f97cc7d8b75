/*
 * Turns a mesh entry into one checksummed binary file and back. Write lays the fields down in a
 * fixed order, hashes them, saves the file and then prunes the folder. TryRead checks length,
 * magic, checksum, format, builder and key in that order, and ReadEntry then rebuilds the arrays
 * through Reader and checks their indices before it makes the NavMeshData. Nothing in the file
 * names its fields, so Write and ReadEntry must change together. Arrays are copied as raw memory,
 * which is why NavMeshCache uses files on little-endian machines alone.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Hushfire.Engine;

/// <summary>
/// A built mesh kept in a file between runs, named by the digest of its inputs. The file starts with the
/// identity of the engine build that made it (another build may build a different mesh from the same
/// inputs) and ends with a checksum of everything before it.
/// </summary>
internal static class NavMeshCacheFile
{
    /// <summary>
    /// Eight bytes, counted as the 8 in HeaderSize and skipped by the starting Position in TryRead.
    /// </summary>
    static readonly byte[] Magic = "HFNAVMSH"u8.ToArray();
    /// <summary>
    /// Compared on reading; a file with another number counts as Stale, not Corrupt.
    /// </summary>
    const int FormatVersion = 1;
    const int HashSize = 32;
    // magic, format, builder, key
    const int HeaderSize = 8 + 4 + 16 + 16;

    /// <summary>The engine build the meshes come from; tests change it to stand for another build.</summary>
    internal static Guid BuilderId = typeof(NavMeshCacheFile).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>Files kept in the folder at most; the least recently written go first.</summary>
    internal const int KeptFiles = 16;

    /// <summary>
    /// The key becomes 32 lower-case hex digits padded with zeros. Prefix and extension must keep
    /// matching the pattern Prune searches for.
    /// </summary>
    public static string PathOf(string folder, UInt128 key) => Path.Combine(folder, $"navmesh-{key:x32}.bin");

    /// <summary>
    /// NavMeshCache passes over Missing in silence, logs Stale as information and Corrupt as a
    /// warning. I/O errors other than a missing file or folder also come back as Corrupt.
    /// </summary>
    public enum ReadResult { Read, Missing, Stale, Corrupt }

    /// <summary>Reads the mesh for the key; anything but Read leaves the entry null, with the reason.</summary>
    public static ReadResult TryRead(string path, UInt128 key, out NavMeshCache.Entry? entry, out string reason)
    {
        entry = null;
        reason = "";
        byte[]? buffer = null;
        try
        {
            int length;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan))
            {
                // The limit keeps the cast to int below from overflowing.
                if (stream.Length > int.MaxValue / 2) { reason = "it is too large"; return ReadResult.Corrupt; }
                length = (int)stream.Length;
                buffer = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
                // The rented array may be longer than asked for and hold old bytes, so the code
                // below works on the first length bytes alone.
                stream.ReadExactly(buffer, 0, length);
            }
            var bytes = buffer.AsSpan(0, length);
            // The shortest file let through is 44 + 32 = 76 bytes, which also makes the slices
            // below valid.
            if (length < HeaderSize + HashSize || !bytes[..8].SequenceEqual(Magic)) { reason = "it is not a mesh file"; return ReadResult.Corrupt; }
            Span<byte> hash = stackalloc byte[HashSize];
            SHA256.HashData(bytes[..^HashSize], hash);
            if (!hash.SequenceEqual(bytes[^HashSize..])) { reason = "its checksum does not match"; return ReadResult.Corrupt; }
            // The reader's span leaves out the checksum, so AtEnd means the end of the mesh
            // fields.
            var reader = new Reader(bytes[..^HashSize]) { Position = 8 };
            // Tested after the checksum, so a damaged builder id shows as Corrupt, and before the
            // mesh fields, whose layout may differ in another build.
            if (reader.Int() != FormatVersion || new Guid(reader.Bytes(16)) != BuilderId) return ReadResult.Stale;
            // Catches an intact file that lies under another key's name.
            if (BinaryPrimitives.ReadUInt128LittleEndian(reader.Bytes(16)) != key) { reason = "it holds another mesh"; return ReadResult.Corrupt; }
            entry = ReadEntry(ref reader, out reason);
            return entry is null ? ReadResult.Corrupt : ReadResult.Read;
        }
        catch (FileNotFoundException) { return ReadResult.Missing; }
        catch (DirectoryNotFoundException) { return ReadResult.Missing; }
        catch (EndOfStreamException) { reason = "it is cut short"; return ReadResult.Corrupt; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message.TrimEnd('.');
            return ReadResult.Corrupt;
        }
        finally
        {
            // The entry can outlive the buffer because Reader copies arrays and decodes strings;
            // nothing in it points into the rented memory.
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    static NavMeshCache.Entry? ReadEntry(ref Reader r, out string reason)
    {
        // Stands for each null return below and is cleared on success.
        reason = "its contents do not fit together";
        // Initialisers run in the order written, so this order must match the settings line in
        // Write.
        var settings = new NavMeshBuildSettings
        {
            CellSize = r.Float(), AgentRadius = r.Float(), AgentHeight = r.Float(),
            MaxClimb = r.Float(), MaxSlope = r.Float(), MaxCells = r.Int(),
        };
        var warnings = new string[r.Count(1 << 16)];
        for (int i = 0; i < warnings.Length; i++) warnings[i] = r.Text();
        float cell = r.Float(), originX = r.Float(), originZ = r.Float();
        int w = r.Int(), h = r.Int();
        var colStart = r.Array<int>();
        var spanCol = r.Array<int>();
        var spanY = r.Array<float>();
        var spanPlane = r.Array<int>();
        var spanArea = r.Array<byte>();
        var spanRegion = r.Array<int>();
        var links = r.Array<int>();
        var planes = r.Array<NavMeshData.SurfacePlane>();
        var regions = r.Array<NavMeshData.RegionData>();
        var portals = r.Array<NavMeshData.PortalData>();
        var component = r.Array<int>();
        // Bytes left over mean the fields were not read as they were written.
        if (!r.AtEnd) return null;

        // everything a query indexes with must point inside the mesh
        int n = spanCol.Length;
        // Written as !(cell > 0) so that NaN fails too. A grid of 3 by 2 cells needs 7 column
        // starts, the last one closing the final column.
        if (!(cell > 0) || !float.IsFinite(originX) || !float.IsFinite(originZ) || w < 1 || h < 1 || (long)w * h + 1 != colStart.Length) return null;
        if (spanY.Length != n || spanPlane.Length != n || spanArea.Length != n || spanRegion.Length != n || links.Length != (long)n * 4) return null;
        // With the first start 0, the last n and none falling, each column's range lies within the
        // spans.
        if (component.Length != regions.Length || colStart[0] != 0 || colStart[^1] != n) return null;
        for (int c = 1; c < colStart.Length; c++) if (colStart[c] < colStart[c - 1]) return null;
        for (int s = 0; s < n; s++)
        {
            // The unsigned cast rejects negatives in the same comparison, as -1 becomes
            // 4294967295. Areas stay below 32 because they are used as bit positions in an int
            // mask.
            if ((uint)spanCol[s] >= (uint)(w * h) || (uint)spanPlane[s] >= (uint)planes.Length || spanArea[s] >= 32) return null;
            // -1 marks a span that belongs to no region.
            if (spanRegion[s] < -1 || spanRegion[s] >= regions.Length) return null;
        }
        foreach (int l in links) if (l < -1 || l >= n) return null;
        // HeightAt divides by Normal.Y.
        foreach (ref readonly var p in planes.AsSpan()) if (!(p.Normal.Y > 0)) return null;
        foreach (ref readonly var reg in regions.AsSpan())
        {
            if (reg.X0 < 0 || reg.Z0 < 0 || reg.X1 >= w || reg.Z1 >= h || reg.X0 > reg.X1 || reg.Z0 > reg.Z1 || reg.Area >= 32) return null;
            // FirstPortal may equal the number of portals when the region has none; the sum is
            // taken as long so it cannot wrap.
            if ((uint)reg.FirstSpan >= (uint)n || reg.PortalCount < 0 || reg.FirstPortal < 0 || (long)reg.FirstPortal + reg.PortalCount > portals.Length) return null;
        }
        foreach (ref readonly var p in portals.AsSpan())
            if ((uint)p.From >= (uint)regions.Length || (uint)p.To >= (uint)regions.Length || (uint)p.Dir > 3) return null;
        foreach (int c in component) if ((uint)c >= (uint)regions.Length) return null;

        var data = new NavMeshData(settings, cell, originX, originZ, w, h, colStart, spanCol, spanY, spanPlane, spanArea, spanRegion, links, planes)
        {
            Regions = regions, Portals = portals, Component = component,
        };
        // Must follow the setting of Regions, whose length sizes the search arrays.
        data.PrepareSearch();
        reason = "";
        return new NavMeshCache.Entry(data, warnings);
    }

    /// <summary>Writes the mesh atomically and drops the oldest files past <see cref="KeptFiles"/>; throws on I/O failure.</summary>
    public static void Write(string folder, UInt128 key, NavMeshCache.Entry entry)
    {
        var d = entry.Data;
        // A starting capacity; the writer grows when the mesh needs more.
        var w = new ArrayBufferWriter<byte>(HeaderSize + HashSize + 64 + d.SpanCol.Length * 21 + d.ColStart.Length * 4);
        w.Write(Magic);
        Int(w, FormatVersion);
        Span<byte> id = stackalloc byte[16];
        BuilderId.TryWriteBytes(id);
        w.Write(id);
        Span<byte> k = stackalloc byte[16];
        BinaryPrimitives.WriteUInt128LittleEndian(k, key);
        w.Write(k);
        var s = d.Settings;
        Float(w, s.CellSize); Float(w, s.AgentRadius); Float(w, s.AgentHeight); Float(w, s.MaxClimb); Float(w, s.MaxSlope); Int(w, s.MaxCells);
        Int(w, entry.Warnings.Length);
        foreach (var text in entry.Warnings)
        {
            // Encoded first because the length prefix counts bytes, not characters: "é" is one
            // character and two bytes.
            var bytes = Encoding.UTF8.GetBytes(text);
            Int(w, bytes.Length);
            w.Write(bytes);
        }
        Float(w, d.Cell); Float(w, d.OriginX); Float(w, d.OriginZ); Int(w, d.W); Int(w, d.H);
        Array(w, d.ColStart); Array(w, d.SpanCol); Array(w, d.SpanY); Array(w, d.SpanPlane); Array(w, d.SpanArea);
        Array(w, d.SpanRegion); Array(w, d.Links); Array(w, d.Planes); Array(w, d.Regions); Array(w, d.Portals); Array(w, d.Component);
        // GetSpan does not advance the writer, so the hash covers what came before it; Advance
        // then makes the hash part of the file.
        SHA256.HashData(w.WrittenSpan, w.GetSpan(HashSize));
        w.Advance(HashSize);
        AtomicFile.WriteAllBytes(PathOf(folder, key), w.WrittenSpan);
        // Runs after the write so that the new file is counted among those kept.
        Prune(folder);
    }

    static void Prune(string folder)
    {
        var files = new DirectoryInfo(folder).GetFiles("navmesh-*.bin");
        if (files.Length <= KeptFiles) return;
        // Newest first, so the files from index KeptFiles on are the oldest. System is spelled out
        // because Array here names the method below.
        System.Array.Sort(files, static (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        for (int i = KeptFiles; i < files.Length; i++)
        {
            // A file that cannot be deleted now stays, and the next Write tries again.
            try { files[i].Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static void Int(ArrayBufferWriter<byte> w, int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(w.GetSpan(4), v);
        w.Advance(4);
    }

    static void Float(ArrayBufferWriter<byte> w, float v) => Int(w, BitConverter.SingleToInt32Bits(v));

    /// <summary>
    /// Writes the count and then the elements' memory, padding included: a RegionData takes 32
    /// bytes though its fields add up to 29. A changed struct field therefore changes the file
    /// layout.
    /// </summary>
    static void Array<T>(ArrayBufferWriter<byte> w, T[] items) where T : unmanaged
    {
        Int(w, items.Length);
        w.Write(MemoryMarshal.AsBytes(items.AsSpan()));
    }

    /// <summary>Reads the fields back in order; running past the end throws <see cref="EndOfStreamException"/>.</summary>
    ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        readonly ReadOnlySpan<byte> bytes = bytes;
        public int Position;

        public readonly bool AtEnd => Position == bytes.Length;

        public ReadOnlySpan<byte> Bytes(int n)
        {
            // Compares with what remains instead of adding to Position, so a huge n cannot
            // overflow.
            if (n < 0 || n > bytes.Length - Position) throw new EndOfStreamException();
            var s = bytes.Slice(Position, n);
            Position += n;
            return s;
        }

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));

        public float Float() => BitConverter.Int32BitsToSingle(Int());

        /// <summary>
        /// An out-of-range count throws the same exception as a short file, which TryRead turns
        /// into Corrupt.
        /// </summary>
        public int Count(int max)
        {
            int n = Int();
            if (n < 0 || n > max) throw new EndOfStreamException();
            return n;
        }

        public string Text() => Encoding.UTF8.GetString(Bytes(Count(1 << 16)));

        public T[] Array<T>() where T : unmanaged
        {
            int n = Int();
            int size = Unsafe.SizeOf<T>();
            // Checked before allocating, so a damaged count cannot ask for more than the file
            // holds; it also keeps n * size within int.
            if (n < 0 || (long)n * size > bytes.Length - Position) throw new EndOfStreamException();
            var items = new T[n];
            Bytes(n * size).CopyTo(MemoryMarshal.AsBytes(items.AsSpan()));
            return items;
        }
    }
}
