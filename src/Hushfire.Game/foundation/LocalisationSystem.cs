/*
 * Looks up texts by key, loading the table on first use and keeping all state in static fields.
 * LoadDictionary tries the multi-language table, which LoadCSV parses with TableReader, and
 * otherwise a one-language file that Load puts in the fallback map. Changing the language goes
 * through LoadAndSelect to SelectLanguage, which sets the column, saves the choice in the option
 * record and tells the UI to refresh. Get then consults the overrides, the table and the fallback
 * map in that order. _languages, _languageIndex and the text arrays must stay in step, since a
 * text is found by its language's position.
 */
using System.Globalization;
using System.Text;
using Hushfire.Engine;
using SniperKit;

/// <summary>
/// Every text the player sees, looked up by key in the "localisation" table (one column per
/// language), in the language of the option record. Used through its static members only.
/// </summary>
public class LocalisationSystem : Behaviour
{
    public const string TableResource = "localisation";

    /// <summary>A replacement loader (resource name to bytes); the game leaves it empty.</summary>
    public static Func<string, byte[]?>? loadFunction;
    /// <summary>Raised after the language or the table changed; the game leaves it empty.</summary>
    public static Action? onLocalize;
    /// <summary>
    /// Means that a table load was tried or a table supplied, not that it succeeded; while false,
    /// the next lookup starts a load.
    /// </summary>
    public static bool localizationHasBeenSet;

    /// <summary>
    /// Column names in table order; position i here is position i in the arrays of _dictionary.
    /// </summary>
    static string[] _languages = Array.Empty<string>();
    /// <summary>
    /// Fallback map of a single language, consulted after the table. It also receives the texts
    /// given to Set.
    /// </summary>
    static Dictionary<string, string> _oldDictionary = new(StringComparer.Ordinal);
    /// <summary>
    /// Key to texts by column. An array may be shorter than _languages when its row had fewer
    /// cells, so check the length before indexing.
    /// </summary>
    static Dictionary<string, string[]> _dictionary = new(StringComparer.Ordinal);
    /// <summary>
    /// Overrides consulted before the table; they outlive Reload and language changes.
    /// </summary>
    static readonly Dictionary<string, string> _replacement = new(StringComparer.Ordinal);
    /// <summary>
    /// Column of the selected language; -1 means not yet worked out, and Get then searches
    /// _languages for it.
    /// </summary>
    static int _languageIndex = -1;
    /// <summary>
    /// Empty until a language is chosen; the language property then fills it from the option
    /// record.
    /// </summary>
    static string _language = "";
    static bool mMerging;
    static readonly string arabic = "Arabic";

    static LocalisationSystem() => Runtime.Resetting += Reset;

    /// <summary>Forgets the table, the language and every override (a fresh runtime).</summary>
    internal static void Reset()
    {
        loadFunction = null;
        onLocalize = null;
        localizationHasBeenSet = false;
        _languages = Array.Empty<string>();
        _oldDictionary = new(StringComparer.Ordinal);
        _dictionary = new(StringComparer.Ordinal);
        _replacement.Clear();
        _languageIndex = -1;
        _language = "";
        mMerging = false;
    }

    public static Dictionary<string, string[]> dictionary
    {
        get
        {
            if (!localizationHasBeenSet) LoadDictionary(PlayerOptionLanguage, false);
            return _dictionary;
        }
        set
        {
            // A null becomes an empty map. Only a map with rows marks the table as set; the column
            // names are not touched, so they must already fit the arrays supplied.
            _dictionary = value ?? new(StringComparer.Ordinal);
            if (_dictionary.Count > 0) localizationHasBeenSet = true;
        }
    }

    public static string[] knownLanguages
    {
        get
        {
            if (!localizationHasBeenSet) LoadDictionary(PlayerOptionLanguage, false);
            return _languages;
        }
    }

    public static bool isActive => true;

    /// <summary>The language chosen in the option record (read and written through the option file).</summary>
    public static string PlayerOptionLanguage
    {
        get
        {
            var file = LocalFile.Instance;
            if (file is null) return "";
            // Repeated calls are cheap, because the option file is read once and later loads
            // return at once.
            file.GameOptionLoad();
            return file.GameOptionData.language ?? "";
        }
        set
        {
            var file = LocalFile.Instance;
            if (file is null) return;
            // Loading first keeps the save from writing out a record that is not the player's.
            file.GameOptionLoad();
            file.GameOptionData.language = value;
            file.GameOptionSave();
        }
    }

    /// <summary>The selected language. Setting a name that is not a column of the table is refused.</summary>
    public static string language
    {
        get
        {
            if (string.IsNullOrEmpty(_language))
            {
                _language = PlayerOptionLanguage;
                // Loads the table if it is not there yet and works out the column, so reading this
                // property can write the option file and raise onLocalize.
                LoadAndSelect(_language);
            }
            return _language;
        }
        set
        {
            if (_language == value) return;
            var previous = _language;
            var previousIndex = _languageIndex;
            // Assigned before loading because LoadCSV takes the column from _language while it
            // reads the table.
            _language = value ?? "";
            if (!LoadAndSelect(_language) && _dictionary.Count > 0)
            {
                // the table stays; so does the language that was selected
                _language = previous;
                // Both fields go back together so that name and column still agree. With English
                // and French loaded and English selected, asking for "Klingon" finds no column and
                // English stays. With no table rows the new name is kept.
                _languageIndex = previousIndex;
            }
        }
    }

    // ---- loading ---------------------------------------------------------------------------

    static byte[]? LoadResourceBytes(string name)
    {
        // A replacement loader takes over completely: a null from it is final, and the built-in
        // resources are not tried.
        if (loadFunction != null) return loadFunction(name);
        var text = Resources.Load<TextAsset>(name);
        return text is null ? null : Encoding.UTF8.GetBytes(text.Text);
    }

    static bool LoadDictionary(string value, bool merge)
    {
        byte[]? bytes = null;
        if (!localizationHasBeenSet)
        {
            // The table is requested only while the flag is down. A replacement loader is asked
            // for "Localization", the built-in resources for TableResource.
            bytes = loadFunction != null ? loadFunction("Localization") : LoadResourceBytes(TableResource);
            // Raised even when nothing was found, so a missing table is not searched for again on
            // each lookup.
            localizationHasBeenSet = true;
        }
        if (bytes != null && LoadCSV(bytes, merge)) return true;

        // the one-language fallback file, named after the language
        if (string.IsNullOrEmpty(value)) value = _language;
        if (string.IsNullOrEmpty(value)) return false;
        // The language name doubles as the resource name, so only names from the known list go on
        // to the loader.
        if (!LocalFile.IsKnownLanguage(value))
        {
            Log.Warning($"Localisation: '{value}' is not a language of the game; no fallback file is read.");
            return false;
        }
        var fallback = LoadResourceBytes(value);
        if (fallback is null) return false;
        Load(fallback);
        _language = value;
        PlayerOptionLanguage = value;
        _languages = new[] { value };
        // The column numbers of an earlier table do not fit the one-entry array; -1 makes Get
        // search again and find 0.
        _languageIndex = -1;
        onLocalize?.Invoke();
        ResetAllUILocalization();
        return true;
    }

    /// <summary>Reads a one-language "key = value" file into the fallback map.</summary>
    public static void Load(byte[] bytes)
    {
        var text = DecodeUtf8(bytes, 0, bytes.Length);
        // Filled separately and swapped in at the end, so the file replaces the former fallback
        // texts instead of adding to them.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            // Splits at the first equals sign, so "a = b=c" gives key "a" and text "b=c". Lines
            // without one, or with an empty key or text, are skipped.
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            var key = line[..eq].Trim();
            var val = line[(eq + 1)..].Trim();
            if (key.Length == 0 || val.Length == 0) continue;
            // A written backslash-n becomes a real line break, and a repeated key keeps its last
            // text.
            map[key] = val.Replace("\\n", "\n");
        }
        _oldDictionary = map;
    }

    /// <summary>Reads a whole table (header of language names, then one row per key).</summary>
    public static bool LoadCSV(byte[]? bytes, bool merge = false)
    {
        if (bytes is null) return false;
        var reader = new TableReader(bytes);
        var header = reader.ReadCSV();
        // Needs the key column's heading and at least one language.
        if (header is null || header.Count < 2) return false;
        // With the key heading gone, names[i] belongs to cells[i + 1] of each row.
        header.RemoveAt(0);
        var names = header.ToArray();
        // Checked before any shared state changes, so a refused table leaves the current one in
        // place. Columns are found by name, and a second one of the same name could not be
        // reached.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in names)
            if (!seen.Add(n))
            {
                Log.Error($"Localisation table names the language '{n}' twice; the table is not read.");
                return false;
            }

        // Tells whether a language was already chosen; if not, the option record supplies it
        // below.
        bool loaded = localizationHasBeenSet && !string.IsNullOrEmpty(_language);
        // Merging needs existing columns; without them even a merge request is handled as a fresh
        // load.
        bool merging = (merge || mMerging) && _languages.Length > 0;
        int[] columns;
        if (merging)
        {
            columns = MergeLanguages(names);
        }
        else
        {
            _dictionary = new(StringComparer.Ordinal);
            _languages = names;
            if (!loaded)
            {
                _language = PlayerOptionLanguage;
                localizationHasBeenSet = true;
            }
            int found = Array.IndexOf(_languages, _language);
            // If the language has no column, the index is left alone; while it is -1, Get settles
            // on column 0.
            if (found >= 0) _languageIndex = found;
            columns = Enumerable.Range(0, names.Length).ToArray();
        }

        while (true)
        {
            var cells = reader.ReadCSV();
            if (cells is null || cells.Count == 0) break;
            var key = cells[0];
            if (string.IsNullOrEmpty(key) || cells.Count < 2) continue;
            // Cells beyond the header are dropped and short rows stay short. Under key, English,
            // French, the row "ok,OK" gives one text, which Get also returns for French.
            int n = Math.Min(cells.Count - 1, names.Length);
            if (merging)
            {
                if (!_dictionary.TryGetValue(key, out var entry))
                {
                    entry = new string[_languages.Length];
                    // A new key starts with its first text in all columns, so languages this table
                    // does not supply still show something.
                    Array.Fill(entry, cells[1]);
                    _dictionary[key] = entry;
                }
                else if (entry.Length < _languages.Length)
                {
                    // The row was stored short, so columns[i] could point past its end; the gap is
                    // filled with the row's first text before writing.
                    var grown = new string[_languages.Length];
                    for (int i = 0; i < grown.Length; i++) grown[i] = i < entry.Length ? entry[i] : entry.Length > 0 ? entry[0] : "";
                    _dictionary[key] = entry = grown;
                }
                // Table positions are translated to the merged positions here; columns the
                // incoming table lacks keep their texts.
                for (int i = 0; i < n; i++) entry[columns[i]] = cells[i + 1];
                continue;
            }
            var texts = new string[n];
            for (int i = 0; i < n; i++) texts[i] = cells[i + 1];
            if (_dictionary.ContainsKey(key))
                Log.Warning("Localization key '" + key + "' is already present");
            // The last row of a repeated key wins, after the warning.
            _dictionary[key] = texts;
        }

        if (!mMerging) onLocalize?.Invoke();
        if (merge)
        {
            onLocalize?.Invoke();
            ResetAllUILocalization();
        }
        return true;
    }

    // New columns go after the known ones, each entry growing by a copy of its first text.
    static int[] MergeLanguages(string[] names)
    {
        // Maps incoming positions to merged ones. With English, French loaded and French, German
        // coming in, the result is 1, 2 and the list becomes English, French, German. Adding at
        // the end keeps the old positions, and with them _languageIndex, valid.
        var columns = new int[names.Length];
        var langs = _languages.ToList();
        for (int i = 0; i < names.Length; i++)
        {
            int at = langs.IndexOf(names[i]);
            if (at < 0)
            {
                langs.Add(names[i]);
                at = langs.Count - 1;
            }
            columns[i] = at;
        }
        // Rows are regrown only when a language was added; otherwise a short row stays short until
        // LoadCSV meets its key.
        if (langs.Count != _languages.Length)
        {
            foreach (var key in _dictionary.Keys.ToList())
            {
                var old = _dictionary[key];
                var grown = new string[langs.Count];
                for (int i = 0; i < grown.Length; i++) grown[i] = i < old.Length ? old[i] : old.Length > 0 ? old[0] : "";
                _dictionary[key] = grown;
            }
            _languages = langs.ToArray();
        }
        return columns;
    }

    /// <summary>
    /// True when the language is a column of the table or when the fallback map holds texts.
    /// Loading happens only while the table has no rows; after a one-language load there is no
    /// column to select, and the fallback test gives the result.
    /// </summary>
    static bool LoadAndSelect(string value)
    {
        if (!string.IsNullOrEmpty(value))
        {
            if (_dictionary.Count == 0 && !LoadDictionary(value, false)) return false;
            if (SelectLanguage(value)) return true;
        }
        if (_oldDictionary.Count > 0) return true;
        if (_dictionary.Count > 0)
        {
            if (!string.IsNullOrEmpty(value)) Log.Warning($"Localisation has no language '{value}'; the table stays as it is.");
            return false;
        }
        _oldDictionary.Clear();
        if (string.IsNullOrEmpty(value)) PlayerOptionLanguage = "";
        return false;
    }

    static bool SelectLanguage(string value)
    {
        if (_dictionary.Count == 0) return false;
        int index = Array.IndexOf(_languages, value);
        if (index < 0) return false;
        // The fallback texts may be in another language, so they are dropped, including those
        // added through Set.
        _oldDictionary.Clear();
        _languageIndex = index;
        _language = value;
        // Writes the option file on each successful selection. The fields above are set before the
        // notifications, so a listener calling Get sees the new language.
        PlayerOptionLanguage = value;
        onLocalize?.Invoke();
        ResetAllUILocalization();
        return true;
    }

    /// <summary>Tells every UI text under the scene's "Canvas" to show its text again.</summary>
    public static void ResetAllUILocalization()
    {
        var canvas = GameObject.Find("Canvas");
        // Reaches only objects under the canvas, and nothing happens in a scene without one; other
        // listeners need onLocalize.
        if (canvas != null) canvas.BroadcastMessage("OnLocalize");
    }

    // ---- lookups ---------------------------------------------------------------------------

    /// <summary>The text for <paramref name="key"/>: the selected language's, else the first language's, else the key.</summary>
    public static string Get(string key, bool warnIfMissing = false)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (!localizationHasBeenSet) LoadDictionary(PlayerOptionLanguage, false);
        // No columns means that neither a table nor a fallback file was loaded; the result is then
        // an empty text, not the key.
        if (_languages.Length == 0)
        {
            Log.Error("No localization data present");
            return "";
        }
        // Read before the index is tested, because this getter can itself load the table and set
        // _languageIndex.
        var lang = language;
        if (_languageIndex == -1)
        {
            _languageIndex = Array.IndexOf(_languages, lang);
            if (_languageIndex == -1)
            {
                // An unknown language falls back to the first column for this session; the option
                // record is not rewritten here.
                _languageIndex = 0;
                _language = _languages[0];
                Log.Warning("Language not found: " + lang);
            }
        }
        // Overrides come first and are returned exactly as given.
        if (_replacement.TryGetValue(key, out var over)) return over;
        if (_dictionary.TryGetValue(key, out var texts))
        {
            if (_languageIndex < texts.Length)
            {
                var text = texts[_languageIndex];
                // An untranslated, empty cell shows the first column's text.
                if (string.IsNullOrEmpty(text) && texts.Length > 0) text = texts[0];
                // Shaping is done at lookup, so the table keeps its raw text; the test is on the
                // selected language's name, not on the text.
                if (_language.Contains(arabic, StringComparison.Ordinal)) text = ArabicShaping.Fix(text, showTashkeel: true, useHinduNumbers: false);
                return text;
            }
            // The row ends before the selected column, so the first language stands in.
            return texts.Length > 0 ? texts[0] : "";
        }
        if (_oldDictionary.TryGetValue(key, out var old)) return old;
        // A missing key shows as itself, which makes it visible on screen.
        return key;
    }

    public static string Localize(string key) => Get(key, false);

    public static string Format(string key, object? arg0) => FormatSafe(key, 1, arg0);
    public static string Format(string key, object? arg0, object? arg1) => FormatSafe(key, 2, arg0, arg1);
    public static string Format(string key, object? arg0, object? arg1, object? arg2) => FormatSafe(key, 3, arg0, arg1, arg2);
    public static string Format(string key, params object?[] parameters) => FormatSafe(key, parameters.Length, parameters);

    /// <summary>
    /// The count serves only the log line. A text asking for more than it is given, such as "{1}"
    /// with one argument, raises FormatException, and the bare key is returned. Numbers and dates
    /// follow the current culture.
    /// </summary>
    static string FormatSafe(string key, int count, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, Get(key, false), args);
        }
        catch (FormatException)
        {
            Log.Error("string.Format(" + count.ToString(CultureInfo.InvariantCulture) + "): " + key);
            return key;
        }
    }

    /// <summary>
    /// Asking the dictionary property loads the table if needed, which may also fill the fallback
    /// map, so that map is tested last.
    /// </summary>
    public static bool Has(string key) =>
        _replacement.ContainsKey(key) || dictionary.ContainsKey(key) || _oldDictionary.ContainsKey(key);

    /// <summary>
    /// A key also counts as present when only its " Mobile" variant is; Get does not add that
    /// suffix itself.
    /// </summary>
    public static bool Exists(string key) => Has(key) || Has(key + " Mobile");

    /// <summary>Overrides the text of a key; an empty value removes the override.</summary>
    public static void ReplaceKey(string key, string? val)
    {
        // Changes the map only; texts already on screen are not told to refresh.
        if (string.IsNullOrEmpty(val)) _replacement.Remove(key);
        else _replacement[key] = val;
    }

    public static void ClearReplacements() => _replacement.Clear();

    /// <summary>Adds or replaces a key's text in the selected language (and the fallback map).</summary>
    public static void Set(string key, string value)
    {
        // A key without a table row lives in the fallback map alone. No refresh is sent, and the
        // next SelectLanguage or Reload discards the fallback entry.
        _oldDictionary[key] = value;
        if (_dictionary.TryGetValue(key, out var texts) && _languageIndex >= 0 && _languageIndex < texts.Length)
            texts[_languageIndex] = value;
    }

    /// <summary>Loads a one-language file for <paramref name="languageName"/> and selects it.</summary>
    public static void Set(string languageName, byte[] bytes)
    {
        Load(bytes);
        _language = languageName;
        _languages = new[] { languageName };
        // The old column number belonged to the previous language list; Get finds the new one as
        // 0.
        _languageIndex = -1;
        onLocalize?.Invoke();
        ResetAllUILocalization();
    }

    /// <summary>Reads the table again.</summary>
    public static void Reload()
    {
        // Lowered first, otherwise LoadDictionary would skip the table and go straight to the
        // one-language file.
        localizationHasBeenSet = false;
        _dictionary = new(StringComparer.Ordinal);
        _oldDictionary = new(StringComparer.Ordinal);
        LoadDictionary(_language, false);
        // The columns may have moved, so the language is looked up again, which also saves it and
        // refreshes the UI.
        if (!string.IsNullOrEmpty(_language)) SelectLanguage(_language);
    }

    static string DecodeUtf8(byte[] bytes, int start, int count)
    {
        // Skips the UTF-8 byte order mark, which would otherwise become part of the first line.
        if (count >= 3 && start == 0 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            start = 3;
            count -= 3;
        }
        return Encoding.UTF8.GetString(bytes, start, count);
    }

    /// <summary>Reads the table's records: quoted cells, doubled quotes, cells that run over lines.</summary>
    internal sealed class TableReader
    {
        readonly byte[] data;
        /// <summary>
        /// Byte position of the next unread data; it only moves forward, so a reader serves one
        /// pass.
        /// </summary>
        int offset;

        public TableReader(byte[] bytes)
        {
            data = bytes;
            if (data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF) offset = 3;
        }

        public bool CanRead => offset < data.Length;

        // One line from here: up to the first CR or LF, which alone is consumed.
        string? ReadLine(bool skipEmpty)
        {
            // Between records this passes over blank lines, and also over tabs and other control
            // bytes at a record's start. Inside a quoted cell it is off, so blank lines there are
            // kept.
            if (skipEmpty)
                while (offset < data.Length && data[offset] < 32) offset++;
            if (offset >= data.Length) return skipEmpty ? null : "";
            int start = offset;
            while (offset < data.Length && data[offset] != '\r' && data[offset] != '\n') offset++;
            // Cutting at raw CR and LF bytes cannot split a character, because the bytes of
            // multi-byte UTF-8 characters are all 128 or above.
            var line = Encoding.UTF8.GetString(data, start, offset - start);
            if (offset < data.Length)
            {
                // a CR LF pair ends one line, not two
                if (data[offset] == '\r' && offset + 1 < data.Length && data[offset + 1] == '\n') offset++;
                offset++;
            }
            return line.Replace("\\n", "\n");
        }

        /// <summary>The cells of the next record, or null at the end of the data.</summary>
        public List<string>? ReadCSV()
        {
            // Walks the line with one state, inside or outside quotes. The record "a ""b"", c",d
            // gives two cells: a "b", c and d.
            var line = ReadLine(skipEmpty: true);
            if (line is null) return null;
            var cells = new List<string>();
            var cell = new StringBuilder();
            bool quoted = false;
            int i = 0;
            while (true)
            {
                if (i >= line.Length)
                {
                    if (quoted)
                    {
                        // a quoted cell runs on over the line end
                        if (!CanRead)
                        {
                            // The data ended inside quotes; what was gathered so far is kept as
                            // the last cell.
                            cells.Add(cell.ToString());
                            return cells;
                        }
                        // Line ends inside a cell become a single line feed, whether the data used
                        // CR, LF or both.
                        cell.Append('\n');
                        line = ReadLine(skipEmpty: false)!;
                        i = 0;
                        continue;
                    }
                    cells.Add(cell.ToString());
                    return cells;
                }
                char c = line[i];
                if (quoted)
                {
                    if (c == '"')
                    {
                        if (i + 1 < line.Length && line[i + 1] == '"')
                        {
                            cell.Append('"');
                            i += 2;
                            continue;
                        }
                        cells.Add(cell.ToString());
                        cell.Clear();
                        quoted = false;
                        // Returns here because the cell is already stored; going round again would
                        // add an empty one.
                        if (i + 1 >= line.Length) return cells;
                        // Steps over the separator that belongs to the closed cell, which would
                        // otherwise be read as one more empty cell.
                        if (line[i + 1] == ',') i++;
                        i++;
                        continue;
                    }
                    cell.Append(c);
                    i++;
                    continue;
                }
                if (c == ',')
                {
                    // Adjacent commas store an empty cell, so "a,,b" gives three cells and later
                    // texts stay in their columns.
                    cells.Add(cell.ToString());
                    cell.Clear();
                }
                else if (c == '"')
                {
                    // Text before an opening quote in the same cell is dropped: x"y" reads as y.
                    cell.Clear();
                    quoted = true;
                }
                else cell.Append(c);
                i++;
            }
        }
    }
}
