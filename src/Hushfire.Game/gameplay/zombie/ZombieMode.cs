/*
 * Runs a stage whose enemies come in timed waves. ZombieMode switches on one child layer and
 * remembers its ZombieStage, so StageLayerEnable has to come before StartZombieStage. Each frame
 * the stage checks the running wave and moves on to the next, while the wave advances its own
 * clock and hands due entries to their spawners. A spawner copies the zombie template at its
 * points in turn. When no wave remains and ZombieImpl.LiveCount is zero, the stage reports the win
 * to GameMode.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using ZombieUtil;

namespace ZombieUtil
{
    /// <summary>One spawn entry of a wave: a spawner lets a number of zombies of one kind out, one every delay.</summary>
    [Serializable]
    public class ZombieSpawn
    {
        public float spawnTime;
        public ZombieSpawner? zombieSpawner;
        public GameObject? zombieType;
        public int spawnCount;
        public float spawnDelay;
    }
}

/// <summary>The zombie-wave mode of a stage scene; its children are the zombie layers.</summary>
public class ZombieMode : Behaviour
{
    public static ZombieMode? Instance;
    ZombieStage? activeStage;

    static ZombieMode() => Runtime.Resetting += () => Instance = null;

    public ZombieStage? ActiveStage => activeStage;

    protected override void Awake() => Instance = this;

    // a zombie yard left behind must not make the next stage a zombie stage
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Switches on exactly the child layer of that name.</summary>
    public void StageLayerEnable(string layerName)
    {
        foreach (var child in Transform.Children.ToArray())
        {
            bool on = child.GameObject.Name == layerName;
            child.GameObject.SetActive(on);
            if (on && child.GameObject.GetComponent<ZombieStage>() is { } stage) activeStage = stage;
        }
    }

    /// <summary>
    /// Compares the exact type, so a class derived from ZombieStageData does not count; without a
    /// manager or stage data the answer is false.
    /// </summary>
    public static bool IsZombieStage() => StageManager.Instance?.stageData?.GetType() == typeof(ZombieStageData);

    public void StartZombieStage() => activeStage?.StartZombieStage();

    public GameObject? GetActiveStageLayer()
    {
        foreach (var child in Transform.Children)
            if (child.GameObject.ActiveSelf) return child.GameObject;
        return null;
    }

    public void SetNullStageData(ref StageData? stage, ref WeaponData? weapon, ref bool isDummyStage) { }
}

/// <summary>
/// A zombie layer: runs its waves one after another. The stage is won once the last wave's time is
/// over and none of the zombies is left standing.
/// </summary>
public class ZombieStage : Behaviour
{
    List<ZombieWave>? zombieWaves;
    ZombieWave? currentWave;
    /// <summary>
    /// Stays -1 until a wave has started, which keeps WavesOver false before the start and in a
    /// layer without waves.
    /// </summary>
    int waveIndex = -1;

    public ZombieWave? CurrentWave => currentWave;
    public int WaveIndex => waveIndex;
    public bool WavesOver => waveIndex >= 0 && currentWave == null;

    protected override void Awake()
    {
        zombieWaves ??= new List<ZombieWave>();
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<ZombieWave>() is not { } wave) continue;
            // Waves wait switched off, so a wave's clock does not run before its turn; the order
            // of the children is the order of play.
            child.GameObject.SetActive(false);
            zombieWaves.Add(wave);
        }
    }

    public void StartZombieStage() => ResetCurrentWave();

    protected override void Update()
    {
        if (currentWave != null && currentWave.IsWaveComplete())
        {
            currentWave.GameObject.SetActive(false);
            ResetCurrentWave();
        }
        // Checked after the change of wave, so the win can come in the frame that ends the last
        // wave; IsGameFinished keeps a finished game from being ended again.
        if (WavesOver && ZombieImpl.LiveCount == 0 && GameMode.Instance is { IsGameFinished: false } mode) mode.GameFinished(true);
    }

    /// <summary>
    /// Takes the wave off the front of the list, so each is played once. With two waves the calls
    /// give index 0, then 1; the third finds the list empty and sets currentWave to null, which
    /// makes WavesOver true.
    /// </summary>
    public void ResetCurrentWave()
    {
        if (zombieWaves is not { Count: > 0 })
        {
            currentWave = null;
            return;
        }
        currentWave = zombieWaves[0];
        zombieWaves.RemoveAt(0);
        currentWave.GameObject.SetActive(true);
        waveIndex++;
        currentWave.StartZombieWave(waveIndex);
    }
}

/// <summary>One wave: its spawn entries fire at their times after the wave starts; it lasts <see cref="waveTime"/> seconds.</summary>
public class ZombieWave : Behaviour
{
    public const string BannerText = "WAVE START";

    public float waveTime = 60f;
    public Vector3 waveCameraPosition = new(0, 10, 50);
    public GameObject? zombieTarget;
    public ZombieSpawn[] zombieSpawns = Array.Empty<ZombieSpawn>();
    float currWaveTime;

    public float CurrentWaveTime => currWaveTime;

    public void StartZombieWave(int index)
    {
        var mode = GameMode.Instance;
        mode?.dioramaController?.ResetWaveCamera(waveCameraPosition.X, waveCameraPosition.Y, waveCameraPosition.Z, index == 0);
        if (mode != null) mode.StartRoutine(Banner(mode));
    }

    protected override void Update()
    {
        currWaveTime += Time.DeltaTime;
        foreach (var entry in zombieSpawns)
        {
            // The comparison is strict: an entry with spawnTime 10 fires in the first frame whose
            // clock is past 10. An entry timed later than waveTime may not fire, because the stage
            // switches the wave off.
            if (entry.spawnCount <= 0 || entry.spawnTime >= currWaveTime) continue;
            entry.zombieSpawner?.StartSpawn(entry, zombieTarget);
            // The count was already passed by value to the spawner, so clearing it does not
            // shorten the spawning; it stops the entry from firing again next frame.
            entry.spawnCount = 0;
        }
        if (GameMode.DeveloperKeys && Input.GetKeyDown(Key.Q) && zombieSpawns.Length > 0) zombieSpawns[0].spawnCount += 1;
    }

    public bool IsWaveComplete() => currWaveTime > waveTime;

    public void StopZombieWave() { }

    static IEnumerator Banner(GameMode mode)
    {
        if (mode.gameStart is not { } banner) yield break;
        if (banner.GetComponentInChildren<Text>() is { } text) text.Content = BannerText;
        float screen = Screen.Width;
        float width = banner.Rect.Width;
        // With a screen of 1280 and a banner of 400 it starts at x 1680, slides to 0 in half a
        // second, rests one second and leaves to -1680.
        banner.AnchoredPosition = new Vector2(screen + width, 0);
        Tween.To(() => banner.AnchoredPosition.X, x => banner.AnchoredPosition = new Vector2(x, banner.AnchoredPosition.Y), 0f, 0.5f).SetTarget(banner);
        yield return new WaitSeconds(0.5f);
        yield return new WaitSeconds(1f);
        Tween.To(() => banner.AnchoredPosition.X, x => banner.AnchoredPosition = new Vector2(x, banner.AnchoredPosition.Y), -(width + screen), 0.5f).SetTarget(banner);
        yield return new WaitSeconds(0.5f);
    }
}

/// <summary>Lets zombies out at its spawn points in turn.</summary>
public class ZombieSpawner : Behaviour
{
    public GameObject?[] spawnPoint = Array.Empty<GameObject?>();
    int spawnIndex = -1;

    public void StartSpawn(ZombieSpawn wave, GameObject? target) => StartSpawn(wave.zombieType, wave.spawnCount, wave.spawnDelay, target);

    public void StartSpawn(GameObject? origin, int count, float delay, GameObject? target) => StartRoutine(Spawn(origin, count, delay, target));

    IEnumerator Spawn(GameObject? origin, int count, float delay, GameObject? target)
    {
        while (count > 0)
        {
            count--;
            SpawnZombie(origin, GetNextSpawnPoint(), target);
            // The wait follows each zombie, so the first comes at once: three with a delay of 2
            // appear at about 0, 2 and 4 seconds.
            yield return new WaitSeconds(delay);
        }
    }

    public Transform GetNextSpawnPoint()
    {
        if (spawnPoint.Length == 0) return Transform;
        // Starting from -1, three points give 0, 1, 2, 0. The index belongs to the spawner, so
        // entries running on it together take turns over the same points.
        spawnIndex = (spawnIndex + 1) % spawnPoint.Length;
        return spawnPoint[spawnIndex]?.Transform ?? Transform;
    }

    public GameObject? SpawnZombie(GameObject? origin, Transform trans, GameObject? target)
    {
        if (origin == null)
        {
            Log.Warning($"ZombieSpawner '{Name}': a spawn entry has no zombie template.");
            return null;
        }
        var copy = Instantiate(origin, trans.Position, trans.Rotation);
        copy.SetActive(true);
        if (target != null && copy.GetComponentInChildren<ZombieImpl>(true) is { } zombie)
        {
            zombie.ZombieObject = copy;
            zombie.ZombieTarget = target;
        }
        return copy;
    }
}

/// <summary>What the zombies walk to and strike; it shakes when struck.</summary>
public class ZombieTarget : Behaviour
{
    public void TargetHit(ZombieImpl? zombie)
    {
        zombie?.PlayHitSound();
        if (GetComponent<JiggleBone>() is { } jiggle) jiggle.Jiggle();
    }
}

/// <summary>Shakes its object briefly when struck.</summary>
public class JiggleBone : Behaviour
{
    public Vector3 strength = new(4, 0, 4);
    public float duration = 0.4f;

    public void Jiggle()
    {
        // Ends a shake still running so that two do not add up on one transform; SetTarget below
        // gives the tween the key this call looks for.
        Tween.KillTweens(Transform, true);
        Transform.TweenPunchRotation(strength, duration).SetTarget(Transform);
    }
}
