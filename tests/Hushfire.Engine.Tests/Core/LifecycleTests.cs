/*
 * Pins down when the engine calls behaviours, resumes routines and carries out loads and
 * destruction, along with the strict reading of scene files. Behaviours and routines write short
 * entries to a list, the test steps the host, and the order of the entries is compared.
 * LifecycleProbe writes to one static journal, which Take empties between checks; the routine
 * tests use local lists stamped with the frame number. Expected frame counts rest on 30 frames and
 * 50 fixed steps per second. Host.LoadScene acts at once, while SceneManager.LoadScene waits for
 * the next step.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Core;

/// <summary>Writes every callback it gets to a shared journal.</summary>
public sealed class LifecycleProbe : Behaviour
{
    /// <summary>
    /// Static, so it outlives a test and mixes the entries of all probes in the order they were
    /// called; entries read "label:callback".
    /// </summary>
    public static readonly List<string> Journal = new();
    public string label = "";
    public bool survive;
    public GameObject? target;

    void Note(string what) => Journal.Add($"{label}:{what}");
    /// <summary>
    /// survive comes from the scene file and is already set when Awake runs, so the object is
    /// registered as a survivor before any later load.
    /// </summary>
    protected override void Awake() { Note("Awake"); if (survive) DontDestroyOnLoad(GameObject); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this removes what an earlier one left in the
    /// journal.
    /// </summary>
    public LifecycleTests() => LifecycleProbe.Journal.Clear();

    /// <summary>
    /// Returns what was noted since the last call. The copy comes first because Clear would empty
    /// the same list.
    /// </summary>
    static List<string> Take()
    {
        var copy = LifecycleProbe.Journal.ToList();
        LifecycleProbe.Journal.Clear();
        return copy;
    }

    [Fact]
    public void NestedSceneRunsCallbacksInOrderAndSkipsTheInactiveChild()
    {
        Host.LoadScene("Lifecycle");
        // Loading alone wakes the objects, parent before child, each getting Awake and OnEnable as
        // a pair. "sleeper" is missing because its object is inactive.
        Assert.Equal(new[]
        {
            "root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable", "keeper:Awake", "keeper:OnEnable",
        }, Take());

        Host.Step();
        // The engine finishes one phase for all objects before the next begins. One fixed step
        // fits in the first frame: 0.033 s holds one step of 0.02 s, and the rest carries over.
        Assert.Equal(new[]
        {
            "root:Start", "child:Start", "keeper:Start",
            "root:FixedUpdate", "child:FixedUpdate", "keeper:FixedUpdate",
            "root:Update", "child:Update", "keeper:Update",
            "root:LateUpdate", "child:LateUpdate", "keeper:LateUpdate",
        }, Take());

        var sleeper = GameObject.Find("Root")!.Transform.Find("Child/Sleeper")!.GameObject;
        Assert.False(sleeper.ActiveInHierarchy);
        // Awake and OnEnable run inside this call; Start waits for the next frame.
        sleeper.SetActive(true);
        Assert.Equal(new[] { "sleeper:Awake", "sleeper:OnEnable" }, Take());
        Host.Step();
        var frame = Take();
        Assert.Equal("sleeper:Start", frame[0]);
        Assert.Contains("sleeper:Update", frame);

        // deactivating a parent disables the children, deepest first
        GameObject.Find("Root")!.Transform.Find("Child")!.GameObject.SetActive(false);
        Assert.Equal(new[] { "sleeper:OnDisable", "child:OnDisable" }, Take());
    }

    [Fact]
    public void ReferencesInSceneFilesResolveToTheirObjects()
    {
        Host.LoadScene("Lifecycle");
        var keeper = GameObject.Find("Keeper")!.GetComponent<LifecycleProbe>()!;
        // The file names its target by path, and the field must end up holding that very object,
        // not a copy.
        Assert.Same(GameObject.Find("Root/Child"), keeper.target);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        Host.LoadScene("Lifecycle");
        Host.Step();
        Take();
        var root = GameObject.Find("Root")!;
        var child = root.Transform.Find("Child")!.GameObject;
        EngineObject.Destroy(root);
        // Destroy just marks the object, so it can still be found until the frame ends.
        Assert.True(root.IsAlive());
        Assert.NotNull(GameObject.Find("Root"));

        Host.Step();
        var frame = Take();
        // still updated in the frame of the call, then torn down children first
        Assert.Contains("root:Update", frame);
        Assert.Equal(new[] { "child:OnDisable", "child:OnDestroy", "root:OnDisable", "root:OnDestroy" },
            frame.Where(e => e.EndsWith("OnDisable") || e.EndsWith("OnDestroy")));
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Null(GameObject.Find("Root"));
        GameObject? none = null;
        // IsAlive can be asked of a null reference and answers false.
        Assert.False(none.IsAlive());
    }

    [Fact]
    public void DelayedDestroyWaitsScaledSeconds()
    {
        var go = new GameObject("Temp");
        EngineObject.Destroy(go, 0.5f);
        // Half a second is 15 frames. Checking at 14 and 16 keeps rounding on the exact frame out
        // of the result.
        Host.Step(14); // 0.467 s
        Assert.True(go.IsAlive());
        Host.Step(2);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void SceneLoadKeepsSurvivorsAndDropsTheRest()
    {
        Host.LoadScene("Lifecycle");
        Host.Step();
        var keeper = GameObject.Find("Keeper")!;
        var root = GameObject.Find("Root")!;
        SceneManager.LoadScene("Nowhere");
        SceneManager.LoadScene("Other"); // the last request of a frame wins
        Assert.True(root.IsAlive());
        Take();
        // Carries out the load, and the surviving keeper still gets its Update in this same frame.
        Host.Step();
        Assert.False(root.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.Equal("Other", SceneManager.ActiveScene!.Name);
        var other = GameObject.Find("OtherRoot")!;
        Assert.Equal(new Vector3(1, 2, 3), other.Transform.Position);
        Assert.Equal(90f, other.Transform.EulerAngles.Y, 3);
        Assert.Contains("keeper:Update", Take());
        // The replaced request is dropped without being tried, so it leaves no error either.
        Assert.False(Logs.Contains("'Nowhere' could not"));
    }

    [Fact]
    public void ComponentOnInactiveObjectGetsNothingUntilActivated()
    {
        var go = new GameObject("Off");
        go.SetActive(false);
        var probe = go.AddComponent<LifecycleProbe>();
        // Awake has not run yet on the inactive object, so even the first entry carries this
        // label.
        probe.label = "late";
        Host.Step();
        Assert.Empty(Take());
        go.SetActive(true);
        Assert.Equal(new[] { "late:Awake", "late:OnEnable" }, Take());
        probe.Enabled = false;
        Assert.Equal(new[] { "late:OnDisable" }, Take());
        // Disabled before its first frame, so not even Start is called.
        Host.Step();
        Assert.Empty(Take());
    }
    /// <summary>
    /// Overrides no callback, so it takes up a place among the behaviours without adding a journal
    /// entry.
    /// </summary>
    sealed class Quiet : Behaviour { }

    [Fact]
    public void UpdatesKeepTheirOrderAmongQuietBehavioursAsManyAreDestroyed()
    {
        // behaviours without an update between ones with, most of both destroyed over a few frames
        var probes = new List<LifecycleProbe>();
        var quiet = new List<Quiet>();
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("G" + i);
            quiet.Add(go.AddComponent<Quiet>());
            // Every second object gets a probe: 100 probes among 200 quiet behaviours.
            if (i % 2 == 0) { var p = go.AddComponent<LifecycleProbe>(); p.label = "p" + i; probes.Add(p); }
        }
        Host.Step();
        var all = probes.ToArray();
        for (int round = 0; round < 3; round++)
        {
            // Components are destroyed here, not their objects. Steps of three from 0, 1 and 2
            // remove 34, 33 and 33 probes, so none is left after the last round; steps of four
            // leave a quarter of the quiet ones.
            for (int k = round; k < all.Length; k += 3) EngineObject.Destroy(all[k]);
            for (int k = round; k < quiet.Count; k += 4) EngineObject.Destroy(quiet[k]);
            Host.Step();
            // Discards the frame of the destruction, in which the doomed probes were still
            // updated; the next frame shows the survivors alone.
            Take();
            Host.Step();
            var alive = all.Where(p => !p.IsDestroyed).Select(p => p.label + ":Update");
            Assert.Equal(alive, Take().Where(e => e.EndsWith(":Update")));
        }
        Assert.All(all, p => Assert.True(p.IsDestroyed));
        // With all earlier probes gone, a new one must still be picked up for updates.
        var late = new GameObject("Late").AddComponent<LifecycleProbe>();
        late.label = "late";
        Host.Step(2);
        Assert.Contains("late:Update", Take());
    }
}

public class RoutineTests : EngineTest
{
    sealed class Host2 : Behaviour { }

    /// <summary>
    /// Logs one entry before each yield and "end" after the last, so count waits give count + 1
    /// entries. The wait is made anew for each step through the delegate, and the frame number
    /// shows when the routine resumed.
    /// </summary>
    static IEnumerator Steps(List<string> log, Func<object?> wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"step{i}@{Time.FrameCount}");
            yield return wait();
        }
        log.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsInsideTheStartCallAndTheLastYieldIsObservable()
    {
        var owner = new GameObject("R").AddComponent<Host2>();
        var log = new List<string>();
        var wait = new WaitSeconds(1f);
        var r = owner.StartRoutine(Steps(log, () => wait, 1));
        // Logged at frame 0 with no step taken, so StartRoutine itself runs the code up to the
        // first yield.
        Assert.Equal(new[] { "step0@0" }, log);
        Assert.Same(wait, r.Current);
        Assert.False(r.IsDone);
    }

    [Theory]
    [InlineData(1.0f, 30)]   // one second at 30 fps
    [InlineData(0.5f, 60)]   // half speed: twice the frames
    public void ScaledWaitFollowsTheTimeScale(float scale, int frames)
    {
        var owner = new GameObject("R").AddComponent<Host2>();
        var log = new List<string>();
        Time.TimeScale = scale;
        owner.StartRoutine(Steps(log, () => new WaitSeconds(1f), 1));
        // One frame short of the full wait the routine must still be held; the next one releases
        // it.
        Host.Step(frames - 1);
        Assert.Single(log);
        Host.Step();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void TimeScaleZeroHoldsScaledWaitsButNotRealOnes()
    {
        var owner = new GameObject("R").AddComponent<Host2>();
        var scaled = new List<string>();
        var real = new List<string>();
        Time.TimeScale = 0f;
        owner.StartRoutine(Steps(scaled, () => new WaitSeconds(0.1f), 1));
        owner.StartRoutine(Steps(real, () => new WaitRealSeconds(0.1f), 1));
        // Two real seconds pass while scaled time stands still.
        Host.Step(60);
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);
        Assert.Equal("end@3", real[1]); // 0.1 s of real time is the third frame
        Time.TimeScale = 1f;
        // At normal speed 0.1 s is three frames; the fourth leaves room for rounding.
        Host.Step(4);
        Assert.Equal(2, scaled.Count);
    }

    [Fact]
    public void WaitShorterThanAFrameStillTakesOneAndNullWaitsOneFrame()
    {
        var owner = new GameObject("R").AddComponent<Host2>();
        var a = new List<string>();
        var b = new List<string>();
        // A millisecond is far less than a frame, yet it resumes no earlier than the next frame,
        // and just once in it, exactly like the null wait below.
        owner.StartRoutine(Steps(a, () => new WaitSeconds(0.001f), 2));
        owner.StartRoutine(Steps(b, () => null, 2));
        Host.Step();
        Assert.Equal(new[] { "step0@0", "step1@1" }, a);
        Assert.Equal(new[] { "step0@0", "step1@1" }, b);
        Host.Step();
        Assert.Equal("end@2", a[^1]);
        Assert.Equal("end@2", b[^1]);
    }

    [Fact]
    public void RoutinesEndWithTheirObjectAndCanWaitOnEachOther()
    {
        var owner = new GameObject("R").AddComponent<Host2>();
        var inner = new List<string>();
        var outer = new List<string>();
        var first = owner.StartRoutine(Steps(inner, () => null, 3));
        owner.StartRoutine(WaitFor(first, outer));
        Host.Step(3);
        // The inner routine yields three times from frame 0 and ends in frame 3; the one waiting
        // on it goes on in that same frame.
        Assert.Equal(new[] { "after@3" }, outer);

        var endless = owner.StartRoutine(Steps(new List<string>(), () => null, 1000));
        owner.GameObject.SetActive(false);
        // Deactivating ends the routine at once, while Destroy below needs the step to reach the
        // end of the frame. A thousand steps ensure that neither could have finished by itself.
        Assert.True(endless.IsDone);
        var other = new GameObject("Q").AddComponent<Host2>();
        var r = other.StartRoutine(Steps(new List<string>(), () => null, 1000));
        EngineObject.Destroy(other.GameObject);
        Host.Step();
        Assert.True(r.IsDone);
    }

    static IEnumerator WaitFor(Routine r, List<string> log)
    {
        // Yielding a routine waits until it is done.
        yield return r;
        log.Add($"after@{Time.FrameCount}");
    }

    [Fact]
    public void FixedStepsRunAtFiftyHertz()
    {
        var counter = new GameObject("F").AddComponent<FixedCounter>();
        Host.Step(30); // one second
        // A frame holds 1.67 fixed steps, so some frames run one and others two. Losing the
        // remainder each frame would give 30 instead of 50.
        Assert.Equal(50, counter.Count);
    }

    sealed class FixedCounter : Behaviour
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }

}

public class ContentLoaderTests : EngineTest
{
    [Fact]
    public void UnknownFieldNamesTheFileAndThePath()
    {
        // The loader takes the text and the name separately; the name is used for the report, so
        // it need not match the path read here.
        var e = Assert.Throws<ContentException>(() =>
            ContentLoader.LoadSceneObjects("content/scenes/BadField.scene.json",
                File.ReadAllText(Path.Combine(TestContentRoot, "scenes", "BadField.scene.json"))));
        Assert.Equal("content/scenes/BadField.scene.json", e.File);
        Assert.Equal("$.objects[0].children[0].components[0].lable", e.JsonPath);
        Assert.Contains("unknown field 'lable' on LifecycleProbe", e.Message);
    }

    /// <summary>
    /// Each row has a single fault, and the path must point at the member that holds it, not at the
    /// object around it.
    /// </summary>
    [Theory]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"NoSuchThing"}]}]}""", "$.objects[0].components[0].type", "unknown type 'NoSuchThing'")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"LifecycleProbe","survive":"yes"}]}]}""", "$.objects[0].components[0].survive", "expected true or false")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"LifecycleProbe","target":"A/Missing"}]}]}""", "$.objects[0].components[0].target", "no object at 'A/Missing'")]
    [InlineData("""{"objects":[{"name":"A","position":[1,2]}]}""", "$.objects[0].position", "expected 3 numbers")]
    [InlineData("""{"objects":[{"name":"A","colour":1}]}""", "$.objects[0].colour", "unknown field 'colour'")]
    [InlineData("""{"objects":[{"template":"Prefabs/Nothing"}]}""", "$.objects[0].template", "template 'Prefabs/Nothing' not found")]
    public void StrictLoaderRefusesBadContent(string json, string path, string message)
    {
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadSceneObjects("t.scene.json", json));
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void BrokenSceneLogsAndLeavesAnEmptyScene()
    {
        Host.LoadScene("BadField");
        // Called through the host, the same broken file is logged instead of thrown. A scene is
        // still active afterwards, and nothing half-built stays in it.
        Assert.Empty(SceneManager.ActiveScene!.RootObjects);
        Assert.Contains(Logs.Errors, l => l.Contains("BadField.scene.json") && l.Contains("lable"));
    }
}

public class PhaseWaitTests : EngineTest
{
    sealed class Owner : Behaviour
    {
        /// <summary>
        /// The routine writes to this list too, so its entries fall between the callbacks and show
        /// the phase it resumed in.
        /// </summary>
        public readonly List<string> Log = new();
        protected override void FixedUpdate() => Log.Add("fixed");
        protected override void LateUpdate() => Log.Add("late");
    }

    static IEnumerator AfterPhysics(List<string> log)
    {
        // Nothing is logged before this first wait, so starting the routine adds no entry.
        yield return new WaitForFixedStep();
        log.Add("after-physics");
        yield return new WaitForEndOfFrame();
        log.Add("end-of-frame");
    }

    [Fact]
    public void FixedStepAndEndOfFrameWaitsResumeInTheirPhases()
    {
        var owner = new GameObject("W").AddComponent<Owner>();
        // Lets the first frame pass, and its entries are cleared before the frame under test.
        Host.Step();
        owner.Log.Clear();
        owner.StartRoutine(AfterPhysics(owner.Log));
        Host.Step();
        // after the first physics step of the frame, and after LateUpdate
        Assert.Equal(new[] { "fixed", "after-physics" }, owner.Log.Take(2));
        // Just the first and last two entries are compared, because a frame may hold one fixed
        // step or two and a second "fixed" can stand between them.
        Assert.Equal(new[] { "late", "end-of-frame" }, owner.Log.TakeLast(2));
    }
}
