/*
 * Feeds damaged JSON to three readers: the content loader, the preference file and the protected
 * store. A Mutator turns a valid text into bytes with token and byte edits. The content test
 * decodes them and counts each ContentException as a refusal; the other two write them to disk,
 * read a few keys, store a new value and read it back through a fresh load. Every test also
 * requires that some inputs, but not all, were refused or unreadable, so a mutator that is too
 * weak or too harsh fails it as well.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Hushfire.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Hushfire.Game.Tests.Foundation;

/// <summary>
/// Seeded, bounded mutations of the real content and of the player's files: whatever the bytes, the
/// content loader fails only with its own error, and the preferences and the protected store never
/// throw and never lose a value written after the bad file was read.
/// </summary>
public sealed partial class FuzzTests : GameTest
{
    /// <summary>
    /// Each test adds its own offset (0, 1 or 2), so the three draw different sequences. Failure
    /// messages give the seed and the input number.
    /// </summary>
    const int Seed = 20261229;
    const int SceneRuns = 150, TemplateRuns = 600, PreferenceRuns = 1500, StoreRuns = 1500;

    readonly ITestOutputHelper output;

    public FuzzTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Token-, byte- and structure-level changes to a JSON text, drawn from one seeded generator.</summary>
    sealed partial class Mutator(int seed)
    {
        /// <summary>
        /// Every choice comes from this one generator, so input i depends on all draws before it.
        /// To repeat a failure, run the loop from the start; adding or removing a draw changes the
        /// later inputs.
        /// </summary>
        readonly Random rng = new(seed);

        // values that have broken readers: out-of-range and non-finite numbers, bad Unicode, wrong kinds, paths
        static readonly string[] Values =
        {
            "1e39", "-1e39", "1e400", "2147483648", "-2147483649", "-1", "0", "7", "99999999999", "0.5", "1.5e-50",
            "true", "false", "null", "[]", "{}", "\"\"", "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "\"a\\u0000b\"",
            "\"res:Prefabs/Humanoid\"", "\"res:Prefabs/Actors/Person\"", "\"Prefabs/Humanoid\"", "\"Prefabs/Actors/Person\"",
            "\"../../etc/passwd\"", "\"Prefabs/*\"", "\"#GGHHII\"", "\"#ff00ff\"", "\"NoSuchThing\"", "\"Default\"", "\".\"", "\"..\"",
            "[1e39,0,0]", "[0,0]", "[1,2,3,4,5]", "[\"a\",1]", "{\"$type\":\"Nope\"}", "{\"template\":\"Prefabs/Humanoid\"}",
        };

        static readonly byte[][] Bytes = { [0x00], [0xC3, 0x28], [0xFF], [0xED, 0xA0, 0x80], "{"u8.ToArray(), "]"u8.ToArray(), "\""u8.ToArray(), ","u8.ToArray(), "\\"u8.ToArray() };

        /// <summary>
        /// Property names are strings too, so they get edited like values. A string is taken whole
        /// from its opening quote, so digits inside it are no tokens of their own: "Stage": 4 gives
        /// two tokens.
        /// </summary>
        [GeneratedRegex("""-?\d+(\.\d+)?([eE][-+]?\d+)?|"(?:[^"\\]|\\.)*"|\btrue\b|\bfalse\b|\bnull\b""")]
        private static partial Regex Token();

        public byte[] Mutate(string text)
        {
            // Up to three token edits, but each one is reached only with a 3 in 4 chance. No token
            // edit (1/4) and no byte edit (3/4) leaves about 3 in 16 inputs untouched, which helps
            // keep the accepted side populated.
            int edits = 1 + rng.Next(3);
            for (int i = 0; i < edits && rng.Next(4) != 0; i++) text = EditToken(text);
            var bytes = Encoding.UTF8.GetBytes(text);
            if (rng.Next(4) == 0) bytes = EditBytes(bytes);
            return bytes;
        }

        string EditToken(string text)
        {
            // Matched afresh on each call, because an earlier edit has moved the positions.
            var tokens = Token().Matches(text);
            if (tokens.Count == 0) return text;
            var t = tokens[rng.Next(tokens.Count)];
            // Cases 0 to 2 have one chance in eight each; the remaining five go to the list of
            // awkward values. Doubling turns 4 into 4,4, which is valid in an array but not after
            // a property name.
            string with = rng.Next(8) switch
            {
                0 => "",                                       // a value or a name gone
                1 => t.Value + "," + t.Value,                  // doubled
                2 => tokens[rng.Next(tokens.Count)].Value,      // another token's text
                _ => Values[rng.Next(Values.Length)],
            };
            // Spliced by position, so an equal token elsewhere in the text stays as it is.
            return string.Concat(text.AsSpan(0, t.Index), with, text.AsSpan(t.Index + t.Length));
        }

        byte[] EditBytes(byte[] bytes)
        {
            var list = bytes.ToList();
            // With no bytes, rng.Next(0) gives 0 and list[0] would throw.
            if (list.Count == 0) return bytes;
            int at = rng.Next(list.Count);
            switch (rng.Next(5))
            {
                // XOR with a single set bit always changes the byte.
                case 0: list[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: list.InsertRange(at, Bytes[rng.Next(Bytes.Length)]); break;
                // The Min keeps the range inside the list: three bytes before the end, at most
                // three are removed.
                case 2: list.RemoveRange(at, Math.Min(list.Count - at, 1 + rng.Next(64))); break;
                case 3: list.RemoveRange(at, list.Count - at); break; // cut short
                default:
                    // Copies a run of up to 200 bytes to a random place, which can repeat whole
                    // pieces of structure. GetRange makes its copy before the insert shifts
                    // anything.
                    int len = Math.Min(list.Count - at, 1 + rng.Next(200));
                    list.InsertRange(rng.Next(list.Count), list.GetRange(at, len));
                    break;
            }
            return list.ToArray();
        }
    }

    static string Contents(params string[] relative) => File.ReadAllText(Path.Combine([Content.Root, .. relative]));

    // What File.ReadAllText makes of the bytes, as the game reads content.
    static string AsText(byte[] bytes) => new StreamReader(new MemoryStream(bytes), Encoding.UTF8).ReadToEnd();

    void Report(string what, int runs, int refused, string outcome, Stopwatch watch) =>
        output.WriteLine($"{what}: {runs} mutated inputs, {refused} {outcome}, {watch.Elapsed.TotalSeconds:0.0} s");

    [Fact]
    public void MutatedContentFailsOnlyWithTheLoadersError()
    {
        var scene = Contents("scenes", "Stage_Town.scene.json");
        var templates = new[] { ("Prefabs/Humanoid", Contents("resources", "Prefabs", "Humanoid.prefab.json")), ("Prefabs/Actors/Person", Contents("resources", "Prefabs", "Actors", "Person.prefab.json")) };
        var mutator = new Mutator(Seed);
        int refused = 0;
        var watch = Stopwatch.StartNew();
        // One index covers both phases: 0 to 149 are scenes, then the templates alternate, with
        // 150 taking Humanoid and 151 Person.
        for (int i = 0; i < SceneRuns + TemplateRuns; i++)
        {
            bool isScene = i < SceneRuns;
            var (name, original) = isScene ? ("Stage_Town", scene) : templates[i % 2];
            var text = AsText(mutator.Mutate(original));
            try
            {
                if (isScene) ContentLoader.LoadSceneObjects($"content/scenes/{name}.scene.json", text);
                else ContentLoader.LoadTemplate($"content/resources/{name}.prefab.json", text);
            }
            catch (ContentException) { refused++; }
            catch (Exception e)
            {
                // Saved before Assert.Fail, which throws and ends the run.
                File.WriteAllText(Path.Combine(DataDir, "failing.json"), text);
                Assert.Fail($"input {i} ({name}, seed {Seed}) threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        Report("scene and templates", SceneRuns + TemplateRuns, refused, "refused with the loader's error", watch);
        Assert.InRange(refused, 1, SceneRuns + TemplateRuns - 1); // both outcomes are reached
    }

    /// <summary>
    /// Has all three typed sections, a NaN written as a string, and letters that take several bytes
    /// in UTF-8, so a byte edit can cut through a character.
    /// </summary>
    const string PreferenceBase = """
        {"int": {"PlayFabAuthType": 3, "Stage": 4}, "float": {"volume": 0.5, "nan": "NaN"}, "string": {"name": "Zoë 저격", "lang": "English"}}
        """;

    [Fact]
    public void MutatedPreferencesNeverThrowAndKeepWhatIsWrittenNext()
    {
        var path = Path.Combine(DataDir, "prefs.json");
        var mutator = new Mutator(Seed + 1);
        int unreadable = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < PreferenceRuns; i++)
        {
            var bytes = mutator.Mutate(PreferenceBase);
            File.WriteAllBytes(path, bytes);
            // Cleared for each input, or one warning would be counted again for all later inputs.
            Logs.Clear();
            var prefs = new PreferenceFile(path);
            // The results are ignored on purpose: the edit may have changed any of these values,
            // so the reads need only return without throwing.
            prefs.GetInt("Stage");
            prefs.GetFloat("volume");
            prefs.GetString("name");
            prefs.HasKey("lang");
            if (Logs.Warnings.Any(w => w.Contains("unreadable"))) unreadable++;
            prefs.SetInt("fuzz", i);
            // A new object has to find the value in the file, so SetInt must have saved it without
            // a further call. The default -1 can't be mistaken for an input number, which starts
            // at 0.
            Assert.True(new PreferenceFile(path).GetInt("fuzz", -1) == i, $"input {i} (seed {Seed + 1}) lost the value written after it");
        }
        Report("preferences", PreferenceRuns, unreadable, "read as unreadable", watch);
        Assert.InRange(unreadable, 1, PreferenceRuns - 1);
    }

    [Fact]
    public void AMutatedProtectedStoreNeverThrowsAndKeepsWhatIsWrittenNext()
    {
        const string storeBase = """{"PlayFabCustomID": "7c0ffee5-d00d-4bad", "LoginType": "Guest", "x": "\u00e9"}""";
        var mutator = new Mutator(Seed + 2);
        int unreadable = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < StoreRuns; i++)
        {
            File.WriteAllBytes(ProtectedStore.Path, mutator.Mutate(storeBase));
            // The store is static, so it has to be told that the file beneath it has changed.
            ProtectedStore.Reload();
            Logs.Clear();
            ProtectedStore.Has("LoginType");
            ProtectedStore.GetString("PlayFabCustomID");
            if (Logs.Warnings.Any(w => w.Contains("unreadable"))) unreadable++;
            ProtectedStore.SetString("fuzz", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Reloading before the check makes the value come from the file and not from memory.
            ProtectedStore.Reload();
            Assert.True(ProtectedStore.GetString("fuzz") == i.ToString(System.Globalization.CultureInfo.InvariantCulture), $"input {i} (seed {Seed + 2}) lost the value written after it");
        }
        Report("protected store", StoreRuns, unreadable, "read as unreadable", watch);
        Assert.InRange(unreadable, 1, StoreRuns - 1);
    }

    /// <summary>
    /// xUnit calls this after each test. The static store outlives the test object, so it is
    /// reloaded here before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        ProtectedStore.Reload();
        base.Dispose();
    }
}
