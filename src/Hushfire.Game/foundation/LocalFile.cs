/*
 * Keeps the options, the tutorial flag, the daily stamps and the offline progress as binary
 * records in the data folder. Loading goes through ReadOrDefault, which moves an unreadable file
 * aside and returns null; the loader then falls back to defaults and writes them at once. The
 * options must be loaded before they are changed or saved, so their setters load first, then store
 * the value, pass it to the running stage's camera rig and write the file. Input and output
 * failures are logged, and the game goes on with the records in memory.
 */
using Hushfire.Engine;

namespace SniperKit
{
    /// <summary>The options kept on the device.</summary>
    [Serializable]
    public class GameOptionDatas
    {
        public bool isHaptic;
        public bool isBGM;
        public bool isSoundEffect;
        public string? language;
        public float rotateSensi;
        public float aimingSensi;
        public int shotType;
        public bool review;
    }

    /// <summary>Whether the tutorial stage has been won.</summary>
    [Serializable]
    public class TutorialDatas
    {
        public bool isComplete;
    }

    /// <summary>Day stamps of the daily notices.</summary>
    [Serializable]
    public class SystemDailyDatas
    {
        public int lastDayNotice;
        public int lastDayEvent;
        public int lastDayStore;
    }

    /// <summary>
    /// The device-local records: the options (read once per process and written through on every
    /// change), the tutorial flag and the daily record, each a binary record file in the data folder.
    /// </summary>
    public class LocalFile : Singleton<LocalFile>
    {
        public const int SHOT_BUTTON_PRESSED = 0;
        public const int SHOT_BUTTON_UP = 1;

        /// <summary>The language names the game knows, from the device languages it maps.</summary>
        public static readonly IReadOnlyList<string> KnownLanguages = new[]
        {
            "English", "Arabic", "ChineseSimplified", "ChineseTraditional", "French", "German", "Indonesian",
            "Italian", "Japanese", "Korean", "Portuguese", "Russian", "Spanish", "Turkish", "Vietnamese",
        };

        readonly string gameOptionPath = "/GameOptionSettings.data";
        /// <summary>
        /// A successful load swaps in a new object, so read through this field instead of holding
        /// on to the record across GameOptionLoad.
        /// </summary>
        public GameOptionDatas GameOptionData = new();
        /// <summary>
        /// Guards the single read of the options; GameOptionSave also uses it to refuse writing a
        /// record that was not loaded.
        /// </summary>
        bool IsGameOptionLoaded;
        /// <summary>
        /// True only when no options file existed at load; replacing an unreadable file leaves it
        /// false.
        /// </summary>
        public bool isFirstFile;

        readonly string systemDailyPath = "/SystemDailySettings.data";
        public SystemDailyDatas SystemDailyData = new();

        readonly string TutorialDataPath = "/Tutorials.data";
        public TutorialDatas TutorialData = new();

        /// <summary>
        /// The file names carry their own leading slash, so plain concatenation gives the path; a
        /// new name needs the slash too.
        /// </summary>
        static string FullPath(string name) => DataFolder.Path + name;

        /// <summary>
        /// The match is exact and case-sensitive: "english" is not known.
        /// </summary>
        public static bool IsKnownLanguage(string? name) => name != null && KnownLanguages.Contains(name);

        /// <summary>The option language for a device language; English for the languages the game lacks.</summary>
        public static string LanguageForSystem(SystemLanguage systemLanguage) => systemLanguage switch
        {
            SystemLanguage.Arabic => "Arabic",
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "ChineseSimplified",
            SystemLanguage.ChineseTraditional => "ChineseTraditional",
            SystemLanguage.French => "French",
            SystemLanguage.German => "German",
            SystemLanguage.Indonesian => "Indonesian",
            SystemLanguage.Italian => "Italian",
            SystemLanguage.Japanese => "Japanese",
            SystemLanguage.Korean => "Korean",
            SystemLanguage.Portuguese => "Portuguese",
            SystemLanguage.Russian => "Russian",
            SystemLanguage.Spanish => "Spanish",
            SystemLanguage.Turkish => "Turkish",
            SystemLanguage.Vietnamese => "Vietnamese",
            _ => "English",
        };

        // ---- options -------------------------------------------------------------------

        /// <summary>Loads the options once per process; creates the file with the first-run defaults when there is none.</summary>
        public void GameOptionLoad()
        {
            if (IsGameOptionLoaded) return;
            // Set before the work is done: GameOptionSave calls back into this method while the
            // flag is false, so setting it last would make the two call each other without end.
            IsGameOptionLoaded = true;
            var path = FullPath(gameOptionPath);
            if (File.Exists(path))
            {
                var read = ReadOrDefault<GameOptionDatas>(path, "options");
                if (read != null)
                {
                    GameOptionData = read;
                    // Repairs stay in memory here; they reach the file with the next save.
                    Sanitise(GameOptionData);
                    return;
                }
                // The unreadable file has been moved aside by now, so fresh defaults are written
                // under its name.
                InitGameOptionInfo();
                GameOptionSave();
                return;
            }
            InitGameOptionInfo();
            GameOptionSave();
            isFirstFile = true;
        }

        // Values the game cannot use are replaced by their first-run values.
        static void Sanitise(GameOptionDatas o)
        {
            if (!IsKnownLanguage(o.language))
            {
                var replacement = LanguageForSystem(Device.SystemLanguage);
                Log.Warning($"Option file names the language '{o.language}', which the game does not know; using {replacement}.");
                o.language = replacement;
            }
            // The permitted ranges come from the loaded tables when there are any, else from a
            // newly made DefaultData.
            var defaults = TableManager.Instance?.defaultData ?? new DefaultData();
            o.rotateSensi = Sensitivity(o.rotateSensi, defaults.rotateSensi, "rotation");
            o.aimingSensi = Sensitivity(o.aimingSensi, defaults.aimingSensi, "aiming");
            // Only 0 and 1 pass; a stored 7, for instance, becomes 1. ApplyShotType casts this
            // number to an enum without a check of its own.
            if (o.shotType is not (SHOT_BUTTON_PRESSED or SHOT_BUTTON_UP))
            {
                Log.Warning($"Option file holds the fire mode {o.shotType}; using fire on release.");
                o.shotType = SHOT_BUTTON_UP;
            }
        }

        static float Sensitivity(float value, System.Numerics.Vector3 range, string what)
        {
            // The vector packs minimum, maximum and default as X, Y and Z, with both ends allowed.
            // For (1, 10, 5), 10 is kept while 12 becomes 5; NaN and the infinities fail IsFinite
            // and also become 5.
            if (float.IsFinite(value) && value >= range.X && value <= range.Y) return value;
            Log.Warning($"Option file holds the {what} sensitivity {value}, outside {range.X} to {range.Y}; using {range.Z}.");
            return range.Z;
        }

        /// <summary>The first-run options.</summary>
        public void InitGameOptionInfo()
        {
            // Overwrites the current record in place and pushes the values to a running stage, but
            // does not write the file; callers follow with GameOptionSave.
            var defaults = TableManager.Instance?.defaultData ?? new DefaultData();
            GameOptionData.isHaptic = true;
            GameOptionData.isBGM = true;
            GameOptionData.isSoundEffect = true;
            GameOptionData.language = "";
            GameOptionData.rotateSensi = defaults.rotateSensi.Z;
            GameOptionData.aimingSensi = defaults.aimingSensi.Z;
            GameOptionData.shotType = SHOT_BUTTON_UP;
            ApplyRotateSensi();
            ApplyAimingSensi();
            ApplyShotType();
            GameOptionData.review = false;
            GameOptionData.language = LanguageForSystem(Device.SystemLanguage);
        }

        /// <summary>Writes the options as they are in memory.</summary>
        public void GameOptionSave()
        {
            if (!IsGameOptionLoaded)
            {
                // nothing read yet: the record in memory is not the player's, so the file is read instead
                Log.Warning("Options saved before they were loaded; loading them instead.");
                // Whatever was set in memory before this point is lost, to the file's values or to
                // the defaults. The load raises the flag first, so its own save does not come back
                // into this branch.
                GameOptionLoad();
                return;
            }
            Write(GameOptionData, FullPath(gameOptionPath), "options");
        }

        public float RotateSensi
        {
            get => GameOptionData.rotateSensi;
            set
            {
                // Loading comes first, because a later first load would replace the record and
                // drop the new value. Saving comes last, so the file holds what the stage was
                // given.
                GameOptionLoad();
                GameOptionData.rotateSensi = value;
                ApplyRotateSensi();
                GameOptionSave();
            }
        }

        public float AimingSensi
        {
            get => GameOptionData.aimingSensi;
            set
            {
                // Same order as RotateSensi: load, store, apply, save.
                GameOptionLoad();
                GameOptionData.aimingSensi = value;
                ApplyAimingSensi();
                GameOptionSave();
            }
        }

        public int ShotType
        {
            get => GameOptionData.shotType;
            set
            {
                // Loaded first so that the save below writes this change together with the
                // player's other options.
                GameOptionLoad();
                GameOptionData.shotType = value;
                ApplyShotType();
                GameOptionSave();
            }
        }

        // The running stage's camera rig, if a stage runs.
        static DioramaController? Rig
        {
            // Null when no stage runs or when either object has been destroyed. The Apply methods
            // then do nothing, and the value waits in the record until one of them is called with
            // a rig present.
            get
            {
                var mode = GameMode.Instance;
                return mode.IsAlive() && mode.dioramaController.IsAlive() ? mode.dioramaController : null;
            }
        }

        public void ApplyRotateSensi()
        {
            // The component is looked up on each call, so a rig from a newly started stage is
            // picked up without any registration.
            var rotate = Rig?.GetComponent<DioramaControlRotate>();
            if (rotate != null) rotate.rotateSensi = GameOptionData.rotateSensi;
        }

        public void ApplyAimingSensi()
        {
            var rig = Rig;
            // The aiming part is a member of the rig, not a component to look up, so only the rig
            // itself is tested.
            if (rig != null) rig.dioramaAiming.aimingSensi = GameOptionData.aimingSensi;
        }

        public void ApplyShotType()
        {
            var shot = Rig?.GetComponent<DioramaControlShot>();
            // The stored number is cast straight to the enum, so SHOT_BUTTON_PRESSED and
            // SHOT_BUTTON_UP have to keep matching the values of ShotType.
            if (shot != null) shot.dShotType = (DioramaControlShot.ShotType)GameOptionData.shotType;
        }

        // ---- tutorial ------------------------------------------------------------------

        public void LoadTutorialData()
        {
            // Unlike the options there is no load-once guard: a second call reads the file again
            // and replaces the record in memory.
            var path = FullPath(TutorialDataPath);
            if (File.Exists(path))
            {
                var read = ReadOrDefault<TutorialDatas>(path, "tutorial");
                if (read != null)
                {
                    TutorialData = read;
                    return;
                }
            }
            // Reached both when the file is missing and when it could not be read; either way a
            // fresh record is written, so the next load finds one.
            TutorialData.isComplete = false;
            SaveTutorialData();
        }

        /// <summary>
        /// Resets memory only; the file keeps its old flag until SaveTutorialData runs.
        /// </summary>
        public void InitTutorialData() => TutorialData.isComplete = false;

        public void SaveTutorialData() => Write(TutorialData, FullPath(TutorialDataPath), "tutorial");

        /// <summary>Marks the tutorial stage won and saves it.</summary>
        public void TutorialComplete()
        {
            TutorialData.isComplete = true;
            SaveTutorialData();
        }

        // ---- daily record --------------------------------------------------------------

        public void SystemDailyLoad()
        {
            // Follows the tutorial's pattern: read on each call, and fall through to written
            // defaults when there is nothing readable.
            var path = FullPath(systemDailyPath);
            if (File.Exists(path))
            {
                var read = ReadOrDefault<SystemDailyDatas>(path, "daily record");
                if (read != null)
                {
                    SystemDailyData = read;
                    return;
                }
            }
            InitSystemDailyInfo();
            SystemDailySave();
        }

        /// <summary>
        /// Changes memory only; SystemDailyLoad pairs it with a save.
        /// </summary>
        public void InitSystemDailyInfo()
        {
            SystemDailyData.lastDayNotice = 0;
            SystemDailyData.lastDayEvent = 0;
            SystemDailyData.lastDayStore = 0;
        }

        public void SystemDailySave() => Write(SystemDailyData, FullPath(systemDailyPath), "daily record");

        // ---- files ---------------------------------------------------------------------

        /// <summary>The record in the file, or null (logged) when the file cannot be read; an unreadable file is moved aside.</summary>
        internal static T? ReadOrDefault<T>(string path, string what) where T : class, new()
        {
            try
            {
                return GlobalFunc.BinaryDeserialize<T>(path);
            }
            catch (Exception e) when (e is NrbfException or IOException or UnauthorizedAccessException)
            {
                // Moving the file comes before the null return because callers answer null by
                // writing defaults to the same path, which would destroy the old contents.
                // Exceptions outside the three listed kinds pass through to the caller.
                Log.Error($"The {what} file {path} cannot be read ({e.Message}); using the defaults.");
                MoveAside(path);
                return null;
            }
        }

        static void MoveAside(string path)
        {
            try
            {
                // With overwrite off, an earlier file already set aside under the same name is
                // kept; the move then throws an IOException, which is only logged.
                File.Move(path, AtomicFile.AsideName(path, "unreadable"), overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not move {path} aside: {e.Message}");
            }
        }

        internal static bool Write<T>(T record, string path, string what) where T : class
        {
            try
            {
                // Failure is reported by the false result and the log, not by an exception; the
                // record in memory is unchanged, so a later save can try again.
                GlobalFunc.BinarySerialize(record, path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The {what} file {path} could not be written: {e.Message}");
                return false;
            }
        }
    }
}

/// <summary>Progress of the stages played without the lobby.</summary>
[Serializable]
public class OfflineDatas
{
    public const string FileName = "/Offlines.data";
    /// <summary>No stage of the mode has been played.</summary>
    public const int NoStage = int.MinValue;

    /// <summary>
    /// Starts at NoStage instead of 0, so an unplayed record can be told from one that holds stage
    /// 0.
    /// </summary>
    public int nextStage = NoStage;
    public int exp;
    public int gold;

    /// <summary>
    /// Built on each access, so it follows the data folder's current path.
    /// </summary>
    public static string FilePath => DataFolder.Path + FileName;

    /// <summary>a + b, held at the ends of the int range instead of wrapping round.</summary>
    public static int AddSaturated(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Sets the defaults: no stage played, no experience, no gold.</summary>
    public void Init()
    {
        nextStage = NoStage;
        exp = 0;
        gold = 0;
    }

    /// <summary>The progress in the file; the defaults (written at once) when there is none or it cannot be read.</summary>
    public static OfflineDatas Load()
    {
        var path = FilePath;
        if (File.Exists(path))
        {
            var read = SniperKit.LocalFile.ReadOrDefault<OfflineDatas>(path, "progress");
            if (read != null) return read;
        }
        // The field initialisers supply the defaults. If the write fails, the record is still
        // returned and usable.
        var record = new OfflineDatas();
        record.Save();
        return record;
    }

    /// <summary>Writes the progress as it is in memory.</summary>
    public void Save() => SniperKit.LocalFile.Write(this, FilePath, "progress");
}
