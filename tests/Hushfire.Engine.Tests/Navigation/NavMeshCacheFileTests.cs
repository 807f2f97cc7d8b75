/*
 * Checks that navigation meshes written to a cache folder are read back by a later run, and that
 * bad files are replaced. Each test gets its own temporary folder, set on `NavMesh.CacheFolder`;
 * clearing `NavMeshCache` drops the meshes in memory but leaves the files, so the next build must
 * go to the folder. `Yard` makes the scene, `Answers` turns query results into text for
 * comparison, and `Spoil` damages a file. The counters for misses and file reads tell a build from
 * a read.
 */
using System.Numerics;
using System.Security.Cryptography;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Navigation;

/// <summary>Meshes kept in a folder between runs; a run is played here by forgetting the meshes in memory.</summary>
public sealed class NavMeshCacheFileTests : EngineTest
{
    /// <summary>
    /// The random part keeps test cases apart, so `OnlyFile` does not find files of another one.
    /// The folder is not created here.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "hushfire-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The id is static and one test changes it, so the value found at the start is kept for
    /// putting back.
    /// </summary>
    readonly Guid builder = NavMeshCacheFile.BuilderId;

    public NavMeshCacheFileTests()
    {
        NavMeshCache.Clear();
        NavMesh.CacheFolder = folder;
    }

    /// <summary>
    /// The folder is switched off before it is deleted, and the shared id and cache are put back
    /// for the next test. Deleting a folder that was never made throws
    /// `DirectoryNotFoundException`, which is an `IOException` and ignored here like a file still
    /// in use.
    /// </summary>
    public override void Dispose()
    {
        NavMesh.CacheFolder = null;
        NavMeshCacheFile.BuilderId = builder;
        NavMeshCache.Clear();
        base.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A floor with a crate on it, a deck on legs reached by a ramp, and a cliff too steep to walk.</summary>
    static GameObject Yard(float crateX = 2)
    {
        Surface("Floor", Vector3.Zero, new Vector3(12, 0, 12), Vector3.Zero);
        // The top is at 0.9 + 0.1 = 1 m, the height that the queries on the deck use.
        Surface("Deck", new Vector3(-3, 0.9f, -3), new Vector3(3, 0.2f, 3), Vector3.Zero);
        Surface("Ramp", new Vector3(-3, 0.5f, -0.5f), new Vector3(1.5f, 0.1f, 2.2f), new Vector3(-25, 0, 0));
        Surface("Cliff", new Vector3(4, 0.5f, -4), new Vector3(2, 0, 2), new Vector3(60, 0, 0));
        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(crateX, 1, 0);
        crate.AddComponent<NavMeshObstacle>().Size = new Vector3(1, 2, 3);
        return crate;

        static void Surface(string name, Vector3 at, Vector3 size, Vector3 euler)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.Transform.Rotation = Rotation.Euler(euler);
            go.AddComponent<NavMeshSurface>().Size = size;
        }
    }

    /// <summary>What the mesh answers: a path round the crate, one up to the deck, nearest points and random points.</summary>
    static string Answers()
    {
        // One string lets a mesh as built and the same mesh read from disk be compared in full,
        // and a difference shows up line by line.
        var lines = new List<string>();
        var path = new NavMeshPath();
        foreach (var (from, to) in new[] { (new Vector3(0, 0, 0), new Vector3(4, 0, 0)), (new Vector3(4, 0, 4), new Vector3(-3, 1, -3)) })
        {
            NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
            lines.Add($"{path.Status}: {string.Join(" ", path.Corners)}");
        }
        // Under the crate, above the deck, at the steep cliff, and outside the floor. The last is
        // about 4.2 m from the floor's corner at (6, 0, 6), beyond the 3 m reach, so it gives
        // "none".
        foreach (var p in new[] { new Vector3(2, 0, 0), new Vector3(-3, 2, -3), new Vector3(4, 0.5f, -4), new Vector3(9, 0, 9) })
            lines.Add(NavMesh.SamplePosition(p, out var hit, 3f, NavMesh.AllAreas) ? hit.Position.ToString() : "none");
        // A fixed seed makes the random points repeat, so they can differ only if the mesh does.
        var rng = new Rng(7);
        for (int i = 0; i < 4; i++)
            lines.Add(NavMesh.RandomPoint(Vector3.Zero, 5f, out var q, NavMesh.AllAreas, rng) ? q.ToString() : "none");
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Fails unless the folder holds exactly one mesh file, and returns its path.
    /// </summary>
    string OnlyFile() => Assert.Single(Directory.GetFiles(folder, "navmesh-*.bin"));

    [Fact]
    public void A_mesh_kept_in_the_folder_is_read_by_the_next_run_and_answers_as_built()
    {
        Yard();
        NavMesh.Build();
        var built = Answers();
        OnlyFile();
        // Taken after the build and compared as differences, because the counters are static and
        // clearing the cache does not set them back.
        int misses = NavMeshCache.Misses, reads = NavMeshCache.FileReads;

        NavMeshCache.Clear();
        NavMesh.Build();

        // A mesh read from a file is not a miss: only the read counter moves.
        Assert.Equal(misses, NavMeshCache.Misses);
        Assert.Equal(reads + 1, NavMeshCache.FileReads);
        Assert.Equal(built, Answers());
        Assert.Contains("PathComplete", built);
        // the build's warning comes with the mesh read back
        Assert.Equal(2, Logs.Warnings.Count(w => w.Contains("too steep")));
        // One warning from the build and one from the read, with the same text.
        Assert.Single(Logs.Warnings.Where(w => w.Contains("too steep")).Distinct());
    }

    public enum Damage { Emptied, CutShort, OneBitFlipped, NotAMeshFile, IndexPastTheEnd, OtherBuild, OtherMesh }

    [Theory]
    [InlineData(Damage.Emptied)]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.OneBitFlipped)]
    [InlineData(Damage.NotAMeshFile)]
    [InlineData(Damage.IndexPastTheEnd)]   // checksum made to match: only the contents' own checks catch it
    [InlineData(Damage.OtherBuild)]
    [InlineData(Damage.OtherMesh)]         // a file renamed to another mesh's name
    public void A_damaged_or_stale_file_is_logged_rebuilt_and_replaced(Damage damage)
    {
        // The file is written under another id, and the real one is put back before the second
        // build, which then finds a file it must not use.
        if (damage == Damage.OtherBuild) NavMeshCacheFile.BuilderId = Guid.NewGuid();
        var crate = Yard();
        NavMesh.Build();
        var file = OnlyFile();
        if (damage == Damage.OtherMesh)
        {
            // the mesh with the crate elsewhere, saved under this one's name
            crate.Transform.Position = new Vector3(-1, 1, 3);
            NavMesh.Build();
            var other = Directory.GetFiles(folder, "navmesh-*.bin").Single(f => f != file);
            File.Move(other, file, overwrite: true);
            // The scene is back to the first layout, so the next build looks for the first file
            // name and finds the other mesh's contents there.
            crate.Transform.Position = new Vector3(2, 1, 0);
        }
        else Spoil(file, damage);
        // With the id restored and the memory cleared, the build below has to open the spoiled
        // file.
        NavMeshCacheFile.BuilderId = builder;
        NavMeshCache.Clear();
        int misses = NavMeshCache.Misses;

        NavMesh.Build();

        // A rejected file counts as a miss, as the mesh really is built again.
        Assert.Equal(misses + 1, NavMeshCache.Misses);
        // A file from another build is expected after an update and is logged as information. The
        // other cases are warnings.
        var said = Logs.Entries.Where(e => e.Level == (damage == Damage.OtherBuild ? LogLevel.Info : LogLevel.Warning)).Select(e => e.Message);
        Assert.Contains(said, m => m.StartsWith($"Navigation mesh file {file} ") && m.EndsWith("building the mesh again."));
        // Tells the right mesh from the renamed one, whose crate stands elsewhere and would leave
        // this spot open.
        Assert.False(NavMesh.SamplePosition(new Vector3(2, 0, 0), out _, 0.05f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(-3, 1, -3), out _, 0.05f, NavMesh.AllAreas));
        Assert.Empty(Logs.Errors);

        // the new build took the file's place
        NavMeshCache.Clear();
        // The second round starts from an empty memory again, so no new miss means the replaced
        // file could be read.
        misses = NavMeshCache.Misses;
        NavMesh.Build();
        Assert.Equal(misses, NavMeshCache.Misses);
    }

    /// <summary>
    /// Rewrites the file in place with one kind of damage. `OtherBuild` matches no case and its
    /// bytes go back unchanged, since there the id alone makes the file stale.
    /// </summary>
    static void Spoil(string file, Damage damage)
    {
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case Damage.Emptied: bytes = Array.Empty<byte>(); break;
            case Damage.CutShort: bytes = bytes[..(bytes.Length / 2)]; break;
            // The XOR flips a single bit of the middle byte and keeps the length, so only a check
            // of the contents can notice it.
            case Damage.OneBitFlipped: bytes[bytes.Length / 2] ^= 0x10; break;
            case Damage.NotAMeshFile: bytes = "{\"regions\": []}"u8.ToArray(); break;
            case Damage.IndexPastTheEnd:
                // the last region's component, just before the checksum
                BitConverter.TryWriteBytes(bytes.AsSpan(bytes.Length - 32 - 4), int.MaxValue);
                // The last 32 bytes are the SHA-256 of all before them. It is computed after the
                // index is overwritten, or the checksum would catch the damage first and the index
                // check would not be reached.
                SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32), bytes.AsSpan(bytes.Length - 32));
                break;
        }
        File.WriteAllBytes(file, bytes);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_meshes_are_still_built()
    {
        Directory.CreateDirectory(folder);
        // A file already has this name, so no folder can be made there. The parent must exist
        // first for the file to be written.
        var notAFolder = Path.Combine(folder, "taken");
        File.WriteAllText(notAFolder, "a file, not a folder");
        NavMesh.CacheFolder = notAFolder;
        var crate = Yard();
        NavMesh.Build();
        crate.Transform.Position = new Vector3(-1, 1, 3);
        // A second, different mesh means a second try at the folder, yet the warning is expected
        // once. The checks after it show that this build still took effect and that the file in
        // the way was not touched.
        NavMesh.Build();

        Assert.Single(Logs.Warnings, w => w.StartsWith($"Navigation meshes cannot be kept in {notAFolder} "));
        Assert.False(NavMesh.SamplePosition(new Vector3(-1, 0, 3), out _, 0.05f, NavMesh.AllAreas));
        Assert.Equal("a file, not a folder", File.ReadAllText(notAFolder));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void The_folder_keeps_only_the_most_recent_meshes()
    {
        var crate = Yard();
        // Each step moves the crate by 0.4 m, which makes a different mesh and so a file of its
        // own, three more than the folder may keep.
        for (int i = 0; i < NavMeshCacheFile.KeptFiles + 3; i++)
        {
            crate.Transform.Position = new Vector3(-4 + i * 0.4f, 1, 3);
            NavMesh.Build();
        }
        var kept = Directory.GetFiles(folder, "navmesh-*.bin");

        Assert.Equal(NavMeshCacheFile.KeptFiles, kept.Length);
        // the last mesh built is among them
        NavMeshCache.Clear();
        // Building the last layout again without a miss shows that its file survived, so the older
        // ones were removed and not the newest.
        int misses = NavMeshCache.Misses;
        NavMesh.Build();
        Assert.Equal(misses, NavMeshCache.Misses);
    }
}
