/*
 * Turns a compiled controller into bone poses, one step at a time. Ready compiles the controller
 * on first use, and Bind gives each resolved transform property one channel index. Each Update
 * then moves the layers' state times and transitions, blends their clips into the channel arrays,
 * writes the transforms and last sends the collected events. Parameter setters, Play and CrossFade
 * only change values and layer state and mark the animator dirty; the pose follows at the next
 * Update. The channel arrays, clip bindings and per-layer arrays share the channel index, so they
 * must be rebuilt together.
 */
using System.Numerics;

namespace Hushfire.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>What a layer plays: the state's name, place in its pass and clip length.</summary>
public readonly struct AnimatorStateInfo
{
    public string Name { get; init; }
    /// <summary>"Layer.State".</summary>
    public string FullPath { get; init; }
    public string Tag { get; init; }
    /// <summary>Passes played: the integer part counts loops, the fraction is the place in the pass.</summary>
    public float NormalizedTime { get; init; }
    /// <summary>Seconds of one pass of the state's clip (blended over a blend tree) at speed 1.</summary>
    public float Length { get; init; }
    public float Speed { get; init; }
    public bool Loop { get; init; }

    public bool IsName(string name) => name == Name || name == FullPath;
    public bool IsTag(string tag) => tag == Tag;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the object's bones: parameters drive the states'
/// transitions, states play clips or blends, layers stack with weights. It runs in the animation
/// update (after the behaviours' Update, before LateUpdate) on scaled time unless told otherwise.
/// Unknown parameter or state names are logged once and otherwise ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? controller;

    [Serialized]
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            // The old controller's channels go back to rest first, as the new one may not animate
            // the same transforms and would leave them in their last pose.
            if (bound) RestorePose();
            controller = value;
            // Clearing this makes the next Ready compile the new controller and build fresh layers
            // and parameter values; values set under the old controller are not carried over.
            compiled = null;
            bound = false;
            dirty = true;
        }
    }

    /// <summary>Playback speed of every layer; 0 holds the pose.</summary>
    [Serialized] public float Speed { get; set; } = 1f;
    [Serialized] public AnimatorUpdateMode UpdateMode { get; set; }

    sealed class LayerRun
    {
        public int Current;
        /// <summary>
        /// Counted in passes of the state, not seconds: 2.25 is a quarter into the third pass. A
        /// double keeps the fraction exact enough after many loops.
        /// </summary>
        public double Time;
        /// <summary>
        /// True until the state's first step, so that an event exactly at the starting time still
        /// fires.
        /// </summary>
        public bool Entered = true;
        /// <summary>
        /// State index being blended in, or -1 when no transition runs; the other transition fields
        /// matter only while this is 0 or more.
        /// </summary>
        public int Next = -1;
        public double NextTime;
        public bool NextEntered;
        /// <summary>
        /// Share of the transition done, 0 to 1; it is also the weight of the incoming state.
        /// </summary>
        public float Progress;
        public float Duration;
        /// <summary>
        /// When set, the fade starts from Output instead of sampling the Current state.
        /// </summary>
        public bool FromSnapshot;
        /// <summary>
        /// Has no effect on layer 0, which Evaluate plays at full weight.
        /// </summary>
        public float Weight;
        /// <summary>
        /// The layer's last evaluated value per channel, valid only where Touched is true; it is
        /// what an interrupted fade starts from.
        /// </summary>
        public Vector4[] Output = Array.Empty<Vector4>();
        public bool[] Touched = Array.Empty<bool>();
        public bool[] Mask = Array.Empty<bool>();
    }

    sealed class ClipBinding
    {
        /// <summary>
        /// Maps a clip's channel number to the animator's channel index, or -1 when its transform
        /// was not found.
        /// </summary>
        public int[] Map = Array.Empty<int>();
        public bool[] Relative = Array.Empty<bool>();
    }

    CompiledController? compiled;
    float[] values = Array.Empty<float>();
    LayerRun[] layers = Array.Empty<LayerRun>();
    bool bound;
    /// <summary>
    /// Lets a step of zero seconds still refresh the pose after a change, for example a parameter
    /// set while Speed is 0.
    /// </summary>
    bool dirty = true;
    bool warnedNoController;

    // per channel, in arrays: read by every frame's evaluation
    Transform[] channelTransform = Array.Empty<Transform>();
    ClipProperty[] channelProperty = Array.Empty<ClipProperty>();
    /// <summary>
    /// Starting value for each channel in every evaluation, and the base for relative clip
    /// channels.
    /// </summary>
    Vector4[] rest = Array.Empty<Vector4>();
    readonly Dictionary<(Transform, ClipProperty), int> channelIndex = new();
    /// <summary>
    /// Rest values are recorded the first time a transform is bound and kept across later binds, so
    /// an animated pose is not mistaken for the rest pose.
    /// </summary>
    readonly Dictionary<Transform, (Vector3 pos, Quaternion rot, Vector3 scale)> restOf = new(ReferenceEqualityComparer.Instance);
    // by the clip's place in the controller's clips
    ClipBinding?[] clipBindings = Array.Empty<ClipBinding?>();
    /// <summary>
    /// The pose built up layer by layer; while a layer is being blended it still holds the layers
    /// below.
    /// </summary>
    Vector4[] result = Array.Empty<Vector4>();
    /// <summary>
    /// Weighted sum of one layer's samples, with the total weight per channel in weightSum; both
    /// are cleared for each layer.
    /// </summary>
    Vector4[] accum = Array.Empty<Vector4>();
    float[] weightSum = Array.Empty<float>();
    /// <summary>
    /// Scratch space shared by the clips; Bind grows it to the longest channel list, so sampling
    /// does not allocate.
    /// </summary>
    Vector4[] sample = new Vector4[32];
    readonly List<(string function, object? argument)> events = new();

    // ---- parameters --------------------------------------------------------------------------

    public IReadOnlyList<AnimatorParameter> Parameters => Ready() ? compiled!.Parameters : Array.Empty<AnimatorParameter>();
    public int ParameterCount => Parameters.Count;

    public bool HasParameter(string name) => Ready() && compiled!.ParameterIndex.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        // An Int parameter accepts a float but stores a whole number; MathF.Round takes halves to
        // the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        if (Param(name, AnimatorParameterType.Float, out int i)) Set(i, compiled!.Parameters[i].Type == AnimatorParameterType.Int ? MathF.Round(value) : value);
    }

    public float GetFloat(string name) => Param(name, AnimatorParameterType.Float, out int i) ? values[i] : 0f;

    public void SetInteger(string name, int value)
    {
        if (Param(name, AnimatorParameterType.Int, out int i)) Set(i, value);
    }

    public int GetInteger(string name) => Param(name, AnimatorParameterType.Int, out int i) ? (int)MathF.Round(values[i]) : 0;

    public void SetBool(string name, bool value)
    {
        if (Param(name, AnimatorParameterType.Bool, out int i)) Set(i, value ? 1f : 0f);
    }

    public bool GetBool(string name) => Param(name, AnimatorParameterType.Bool, out int i) && values[i] != 0f;

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (Param(name, AnimatorParameterType.Trigger, out int i)) Set(i, 1f);
    }

    public void ResetTrigger(string name)
    {
        if (Param(name, AnimatorParameterType.Trigger, out int i)) Set(i, 0f);
    }

    void Set(int i, float v)
    {
        // An unchanged value does not mark the animator dirty, so setting the same parameter every
        // frame causes no extra evaluation.
        if (values[i] == v) return;
        values[i] = v;
        dirty = true;
    }

    /// <summary>
    /// Finds a parameter's index and checks its kind. Float and Int stand in for each other, as do
    /// Bool and Trigger; a mix of the two groups is reported once and refused, leaving the setters
    /// without effect and the getters at 0 or false.
    /// </summary>
    bool Param(string name, AnimatorParameterType want, out int index)
    {
        index = -1;
        if (!Ready()) return false;
        var c = compiled!;
        if (name is null || !c.ParameterIndex.TryGetValue(name, out index))
        {
            c.ReportOnce("p:" + name, $"Animator controller '{c.Source.DisplayName}' has no parameter '{name}' (asked on '{Transform.Path}').");
            // A failed lookup leaves 0 in the index, which would be a real parameter.
            index = -1;
            return false;
        }
        var have = c.Parameters[index].Type;
        bool numeric(AnimatorParameterType t) => t is AnimatorParameterType.Float or AnimatorParameterType.Int;
        if (numeric(have) != numeric(want))
        {
            c.ReportOnce("t:" + name, $"Animator parameter '{name}' of '{c.Source.DisplayName}' is a {have}, not a {want}; ignored.");
            index = -1;
            return false;
        }
        return true;
    }

    // ---- states --------------------------------------------------------------------------------

    public int LayerCount => Ready() ? compiled!.Layers.Length : 0;

    public int GetLayerIndex(string name)
    {
        if (!Ready()) return -1;
        for (int i = 0; i < compiled!.Layers.Length; i++) if (compiled.Layers[i].Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => Ready() && layer >= 0 && layer < layers.Length ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        // Rejects a non-finite weight before the clamp, so NaN cannot reach the blend.
        if (!Ready() || layer < 0 || layer >= layers.Length || !float.IsFinite(weight)) return;
        layers[layer].Weight = MathEx.Clamp01(weight);
        dirty = true;
    }

    /// <summary>
    /// Switches a layer (or the first layer that has the state, with layer -1) to the state at once. The
    /// default time restarts the state unless it already plays; a given time places it there.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out int l, out int s)) return;
        var run = layers[l];
        // Negative infinity stands for "no time given". Only then is a state that already plays,
        // with no transition running, left alone; an explicit 0 restarts it.
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (run.Current == s && run.Next < 0) return;
            normalizedTime = 0f;
        }
        run.Current = s;
        // The place is in passes, so 0.5 starts halfway through; NaN and positive infinity fall
        // back to 0.
        run.Time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        run.Entered = true;
        // Drops a running transition, so the new state shows at full weight within the layer.
        run.Next = -1;
        run.FromSnapshot = false;
        dirty = true;
    }

    /// <summary>Blends from what the layer shows now into the state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        // Written as a negated test so that NaN also takes the instant path. Passing 0 instead of
        // the default time makes the state restart even when it already plays.
        if (!(duration > 0f))
        {
            Play(stateName, layer, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime);
            return;
        }
        if (!FindState(stateName, layer, out int l, out int s)) return;
        var run = layers[l];
        // Without an earlier transition, Current stays as it is and goes on playing while it fades
        // out.
        if (run.Next >= 0)
        {
            // Interrupted: fade from the pose shown last.
            run.Current = run.Next;
            run.Time = run.NextTime;
            run.FromSnapshot = true;
        }
        run.Next = s;
        run.NextTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        run.NextEntered = true;
        run.Progress = 0f;
        run.Duration = duration;
        dirty = true;
    }

    /// <summary>The state a layer plays (during a transition: the one it leaves).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        // A layer without states has nothing for Current to index, so it yields the empty info.
        if (!Ready() || layer < 0 || layer >= layers.Length || compiled!.Layers[layer].States.Length == 0) return default;
        return Info(layer, layers[layer].Current, layers[layer].Time);
    }

    /// <summary>The state a layer is blending into; empty when not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!Ready() || layer < 0 || layer >= layers.Length || layers[layer].Next < 0) return default;
        return Info(layer, layers[layer].Next, layers[layer].NextTime);
    }

    public bool IsInTransition(int layer) => Ready() && layer >= 0 && layer < layers.Length && layers[layer].Next >= 0;

    AnimatorStateInfo Info(int layer, int state, double time)
    {
        var st = compiled!.Layers[layer].States[state];
        return new AnimatorStateInfo
        {
            Name = st.Name,
            FullPath = st.FullName,
            Tag = st.Tag,
            NormalizedTime = (float)time,
            Length = StateLength(st),
            Speed = StateSpeed(st),
            Loop = st.Loop,
        };
    }

    bool FindState(string name, int layer, out int l, out int s)
    {
        l = s = -1;
        if (!Ready()) return false;
        // A null name skips the lookup and goes to the report.
        if (name != null && compiled!.FindState(name, layer, out l, out s)) return true;
        compiled!.ReportOnce("s:" + layer + ":" + name, $"Animator controller '{compiled.Source.DisplayName}' has no state '{name}'{(layer >= 0 ? $" in layer {layer}" : "")} (asked on '{Transform.Path}').");
        return false;
    }

    /// <summary>Back to the rest pose, the default states and the parameters' starting values.</summary>
    public void Rebind()
    {
        // The pose must be restored before binding again. ResetRun creates layers with empty
        // channel arrays, so bound has to be false for Bind to size them before the next
        // evaluation.
        if (bound) RestorePose();
        bound = false;
        if (compiled != null) ResetRun();
        dirty = true;
    }

    /// <summary>Advances by a time in seconds now and applies the pose (0 applies the current state at once).</summary>
    public void Update(float deltaTime)
    {
        if (!Ready()) return;
        if (!bound) Bind();
        // Playback steps never run backwards: a negative or non-finite step counts as 0.
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        // With no time passed and nothing changed, the transforms are not written, so other code's
        // edits to them stay.
        if (deltaTime == 0f && !dirty) return;
        dirty = false;
        // Layers advance in order and share the parameter values, so a trigger used up by a lower
        // layer is already clear when a higher layer tests it.
        for (int l = 0; l < layers.Length; l++) Advance(l, deltaTime);
        Evaluate();
        // Events go out last, so their handlers see the transforms already posed for this step.
        Dispatch();
    }

    internal void Tick()
    {
        // A negative or non-finite Speed is treated as 0, which holds the pose but still lets
        // Update apply a pending change.
        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * MathF.Max(0f, float.IsFinite(Speed) ? Speed : 0f);
        Update(dt);
    }

    protected override void OnEnable() => AnimationSystem.Add(this);
    protected override void OnDisable() => AnimationSystem.Remove(this);

    // ---- set-up ----------------------------------------------------------------------------------

    bool Ready()
    {
        if (compiled != null) return true;
        if (controller is null)
        {
            if (!warnedNoController && HasGameObject) Log.Warning($"Animator on '{Transform.Path}' has no controller.");
            warnedNoController = true;
            return false;
        }
        compiled = controller.Compiled;
        ResetRun();
        return true;
    }

    void ResetRun()
    {
        var c = compiled!;
        // Bools and triggers are stored as exactly 0 or 1, whatever non-zero default they were
        // given.
        values = c.Parameters.Select(p => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? (p.Default != 0f ? 1f : 0f) : p.Default).ToArray();
        layers = c.Layers.Select(l => new LayerRun { Current = l.DefaultState, Weight = l.Weight }).ToArray();
    }

    /// <summary>
    /// Resolves every clip channel to a transform and builds the arrays indexed by channel. Needs
    /// compiled and layers to be set, and runs again after Rebind or a controller change.
    /// </summary>
    void Bind()
    {
        bound = true;
        var transforms = new List<Transform>();
        var properties = new List<ClipProperty>();
        var rests = new List<Vector4>();
        channelIndex.Clear();
        clipBindings = new ClipBinding?[compiled!.Clips.Length];
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        for (int ci = 0; ci < compiled.Clips.Length; ci++)
        {
            var clip = compiled.Clips[ci];
            var chans = clip.Channels;
            var binding = new ClipBinding { Map = new int[chans.Count], Relative = new bool[chans.Count] };
            for (int i = 0; i < chans.Count; i++)
            {
                var ch = chans[i];
                binding.Relative[i] = ch.RelativeToRest;
                var t = Resolve(ch.Path);
                if (t is null) { binding.Map[i] = -1; missing.Add(ch.Path); continue; }
                // Clips that drive the same property of the same transform share one slot; that is
                // what lets their values be blended together.
                if (!channelIndex.TryGetValue((t, ch.Property), out int c))
                {
                    c = transforms.Count;
                    channelIndex[(t, ch.Property)] = c;
                    transforms.Add(t);
                    properties.Add(ch.Property);
                    // Reuses the recorded rest if the transform was bound before, since its
                    // present pose may already be animated.
                    if (!restOf.TryGetValue(t, out var r)) restOf[t] = r = (t.LocalPosition, t.LocalRotation, t.LocalScale);
                    rests.Add(ch.Property switch
                    {
                        ClipProperty.Position => new Vector4(r.pos, 0),
                        ClipProperty.Scale => new Vector4(r.scale, 0),
                        _ => TransformClip.ToVector(r.rot),
                    });
                }
                binding.Map[i] = c;
            }
            clipBindings[ci] = binding;
            if (chans.Count > sample.Length) sample = new Vector4[chans.Count];
        }
        if (missing.Count > 0)
            Log.Warning($"Animator on '{Transform.Path}': no object for {string.Join(", ", missing.Take(6))}{(missing.Count > 6 ? " ..." : "")}; those channels are left out.");
        channelTransform = transforms.ToArray();
        channelProperty = properties.ToArray();
        rest = rests.ToArray();
        int n = channelTransform.Length;
        result = new Vector4[n];
        accum = new Vector4[n];
        weightSum = new float[n];
        for (int l = 0; l < layers.Length; l++)
        {
            var run = layers[l];
            run.Output = new Vector4[n];
            run.Touched = new bool[n];
            run.Mask = new bool[n];
            var mask = compiled.Layers[l].Mask;
            // An empty mask lets the layer drive every channel.
            for (int c = 0; c < n; c++) run.Mask[c] = mask.Length == 0 || UnderMask(channelTransform[c], mask);
        }
    }

    Transform? Resolve(string path)
    {
        // An empty path or "." means the animator's own transform. Otherwise the exact path is
        // tried first, and only a bare name without a slash is searched for deeper down.
        if (string.IsNullOrEmpty(path) || path == ".") return Transform;
        var t = Transform.Find(path);
        if (t != null || path.Contains('/')) return t;
        return Transform.FindDeep(path);
    }

    bool UnderMask(Transform t, string[] mask)
    {
        // Walks up from the transform to the animator's own, so naming one object in the mask
        // admits everything below it: with "Spine" in the mask, Spine/Chest passes too.
        for (var x = t; x != null; x = x.Parent)
        {
            if (Array.IndexOf(mask, x.GameObject.Name) >= 0) return true;
            if (x == Transform) break;
        }
        return false;
    }

    void RestorePose()
    {
        // Restores position, rotation and scale together, even where clips drove only one of them,
        // and covers each transform bound so far.
        foreach (var (t, r) in restOf)
        {
            if (t.IsDestroyed) continue;
            t.SetLocalPositionAndRotation(r.pos, r.rot);
            t.LocalScale = r.scale;
        }
    }

    // ---- playing -----------------------------------------------------------------------------------

    static float StateSpeedRaw(CompiledController.State st, float[] values) =>
        st.Speed * (st.SpeedParameter >= 0 ? values[st.SpeedParameter] : 1f);

    /// <summary>
    /// The speed parameter multiplies the state's own speed: 1.5 with a parameter value of 2 gives
    /// 3.
    /// </summary>
    float StateSpeed(CompiledController.State st) => StateSpeedRaw(st, values);

    /// <summary>
    /// Gives the seconds of one pass, averaging a blend by its current weights: weights 0.25 and
    /// 0.75 on clips of 1 and 2 seconds give 1.75. The result is above zero, as Advance divides by
    /// it.
    /// </summary>
    float StateLength(CompiledController.State st)
    {
        var m = st.Motion;
        // A state without clips counts as one second long, so its time still moves and exit times
        // can be reached.
        if (m.IsEmpty) return 1f;
        if (m.Clips.Length == 1) return m.Clips[0]?.SafeLength ?? 1f;
        float len = 0f;
        Span<float> w = stackalloc float[m.Clips.Length];
        BlendWeights(m, w);
        for (int i = 0; i < m.Clips.Length; i++) len += w[i] * (m.Clips[i]?.SafeLength ?? 1f);
        return MathF.Max(1e-3f, len);
    }

    /// <summary>
    /// Fills w with weights that add up to 1, on at most two neighbouring clips. Thresholds must
    /// ascend. With thresholds 0, 1, 3 and a value of 2.5, the second clip gets 0.25 and the third
    /// 0.75.
    /// </summary>
    void BlendWeights(CompiledController.Motion m, Span<float> w)
    {
        w.Clear();
        int n = m.Clips.Length;
        if (n == 1) { w[0] = 1f; return; }
        float v = m.Parameter >= 0 ? values[m.Parameter] : 0f;
        var th = m.Thresholds;
        // The negated test also sends NaN to the first clip.
        if (!(v > th[0])) { w[0] = 1f; return; }
        if (v >= th[n - 1]) { w[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            if (v > th[i + 1]) continue;
            float span = th[i + 1] - th[i];
            // Thresholds that practically coincide would divide by nearly zero; the upper clip is
            // taken instead.
            float t = span > 1e-6f ? (v - th[i]) / span : 1f;
            w[i] = 1f - t;
            w[i + 1] = t;
            return;
        }
    }

    void Advance(int l, float dt)
    {
        var layer = compiled!.Layers[l];
        if (layer.States.Length == 0) return;
        var run = layers[l];
        var st = layer.States[run.Current];
        double prev = run.Time;
        // Turns seconds into passes: 0.1 seconds at speed 1 in a clip of 0.5 seconds adds 0.2.
        run.Time += dt * StateSpeed(st) / StateLength(st);
        CollectEvents(st, prev, run.Time, run.Entered);
        run.Entered = false;
        if (run.Next >= 0)
        {
            // Both states keep running during a transition, and both can send events.
            var next = layer.States[run.Next];
            double nprev = run.NextTime;
            run.NextTime += dt * StateSpeed(next) / StateLength(next);
            CollectEvents(next, nprev, run.NextTime, run.NextEntered);
            run.NextEntered = false;
            run.Progress = run.Duration > 0f ? run.Progress + dt / run.Duration : 1f;
            if (run.Progress >= 1f)
            {
                // The incoming state keeps its time, so its motion continues without a jump when
                // it becomes Current.
                run.Current = run.Next;
                run.Time = run.NextTime;
                run.Next = -1;
                run.FromSnapshot = false;
            }
            // While a transition runs, and on the step that ends it, no other transition is
            // tested; only Play and CrossFade can interrupt it.
            return;
        }
        CheckTransitions(l, st, prev, run.Time);
    }

    void CheckTransitions(int l, CompiledController.State st, double prev, double now)
    {
        var layer = compiled!.Layers[l];
        var run = layers[l];
        // Any-state transitions take precedence over the state's own, and within each list the
        // first that passes wins, so the order in the controller matters. At most one begins per
        // layer and step.
        foreach (var t in layer.AnyState)
        {
            // Otherwise a condition that stays true would restart the state over and over.
            if (t.Target == run.Current && !t.CanTransitionToSelf) continue;
            if (Passes(t, st, prev, now)) { Begin(run, t); return; }
        }
        foreach (var t in st.Transitions)
            if (Passes(t, st, prev, now)) { Begin(run, t); return; }
    }

    /// <summary>
    /// All conditions must hold, and then the exit time if there is one. With neither conditions
    /// nor an exit time it passes at once.
    /// </summary>
    bool Passes(CompiledController.Transition t, CompiledController.State st, double prev, double now)
    {
        foreach (var c in t.Conditions)
        {
            float v = values[c.Parameter];
            // Equals and NotEqual allow a difference of 1e-4, since the values are floats; an
            // unknown mode fails.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                AnimatorConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok) return false;
        }
        if (!t.HasExitTime) return true;
        // In a looping state an exit time below 1 comes round in every pass, and the test is
        // whether this step crossed it. With exit time 0.9, going from 2.85 to 2.95 gives floors 1
        // and 2, so it passes.
        if (st.Loop && t.ExitTime < 1f)
            return now > prev && Math.Floor(now - t.ExitTime) > Math.Floor(prev - t.ExitTime);
        // Otherwise the exit time is a total count of passes, which stays met once reached; the
        // small margin absorbs rounding.
        return now >= t.ExitTime - 1e-6;
    }

    void Begin(LayerRun run, CompiledController.Transition t)
    {
        // Triggers are used up only here, when the transition really starts. One set before the
        // exit time is reached therefore stays set and waits.
        foreach (var c in t.Conditions)
            if (compiled!.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger) values[c.Parameter] = 0f;
        // An instant switch never enters the blending state. The new state shows in this step's
        // pose and first advances in the next one, from Offset.
        if (t.Duration <= 0f)
        {
            run.Current = t.Target;
            run.Time = t.Offset;
            run.Entered = true;
            run.Next = -1;
            return;
        }
        run.Next = t.Target;
        run.NextTime = t.Offset;
        run.NextEntered = true;
        run.Progress = 0f;
        run.Duration = t.Duration;
        run.FromSnapshot = false;
    }

    void CollectEvents(CompiledController.State st, double prev, double now, bool entered)
    {
        // A step that did not move forward can cross no event, except on entry, where one at the
        // starting time is still due.
        if (now <= prev && !entered) return;
        // Length 1 makes a state event's Time count as a fraction of the pass, while clip events
        // divide theirs by the clip's seconds.
        if (st.Events.Length > 0) Collect(st.Events, 1f, st.Loop, prev, now, entered);
        // Only the heaviest clip of a blend sends its events; otherwise walk and run clips blended
        // together would both send their footsteps.
        var clip = DominantClip(st.Motion);
        if (clip is { Events.Count: > 0 }) Collect(clip.Events, clip.SafeLength, st.Loop, prev, now, entered);
    }

    void Collect(IReadOnlyList<AnimationEvent> list, float length, bool loop, double prev, double now, bool entered)
    {
        // Steps are open at the start and closed at the end, so an event on a boundary fires once.
        // On entry the start moves back slightly to take in an event exactly there.
        double from = entered ? prev - 1e-6 : prev;
        foreach (var e in list)
        {
            if (string.IsNullOrEmpty(e.Function)) continue;
            double at = e.Normalized(length);
            int times;
            // Counts the passes in which the event was crossed: at 0.25, going from 0.9 to 1.3
            // gives floors 0 and 1, so one call. At most three are queued, which bounds the calls
            // after a very long step.
            if (loop) times = (int)Math.Min(3, Math.Floor(now - at) - Math.Floor(from - at));
            else times = from < at && at <= now ? 1 : 0;
            for (int k = 0; k < times; k++) events.Add((e.Function, e.Argument));
        }
    }

    AnimationClip? DominantClip(CompiledController.Motion m)
    {
        if (m.IsEmpty) return null;
        if (m.Clips.Length == 1) return m.Clips[0];
        Span<float> w = stackalloc float[m.Clips.Length];
        BlendWeights(m, w);
        int best = 0;
        // The strict comparison gives a tie to the earlier clip.
        for (int i = 1; i < w.Length; i++) if (w[i] > w[best]) best = i;
        return m.Clips[best];
    }

    void Dispatch()
    {
        if (events.Count == 0) return;
        // Copied and cleared before sending, because a handler may call Update on this animator
        // and so queue and dispatch further events.
        var batch = events.ToArray();
        events.Clear();
        foreach (var (function, argument) in batch)
        {
            // Tested before each send, as a previous handler may have destroyed the object.
            if (IsDestroyed || !HasGameObject) return;
            GameObject.SendMessage(function, argument);
        }
    }

    // ---- pose --------------------------------------------------------------------------------------

    void Evaluate()
    {
        int n = result.Length;
        if (n == 0) return;
        // Starting from rest means a channel that no layer writes ends in its rest pose, not in
        // last frame's value.
        for (int c = 0; c < n; c++) result[c] = rest[c];
        for (int l = 0; l < layers.Length; l++)
        {
            var layer = compiled!.Layers[l];
            var run = layers[l];
            if (layer.States.Length == 0 || (l > 0 && run.Weight <= 0f)) continue;
            Array.Clear(accum, 0, n);
            Array.Clear(weightSum, 0, n);
            if (run.Next >= 0)
            {
                float t = MathEx.Clamp01(run.Progress);
                // Must run before the loop below overwrites Touched and Output, since it reads
                // what the previous evaluation left there.
                if (run.FromSnapshot) AddSnapshot(run, 1f - t);
                else AddState(layer.States[run.Current], run.Time, 1f - t);
                AddState(layer.States[run.Next], run.NextTime, t);
            }
            else AddState(layer.States[run.Current], run.Time, 1f);
            float lw = l == 0 ? 1f : run.Weight;
            for (int c = 0; c < n; c++)
            {
                run.Touched[c] = false;
                // A channel the layer has no sample for, or may not drive, keeps the value from
                // the layers below.
                if (weightSum[c] <= 1e-6f || !run.Mask[c]) continue;
                var below = result[c];
                Vector4 v;
                if (channelProperty[c] == ClipProperty.Rotation)
                {
                    // Weight the clips did not supply is filled from below: with a weight sum of
                    // 0.25, the other 0.75 comes from the pose underneath.
                    var q = accum[c] + below * MathF.Max(0f, 1f - weightSum[c]);
                    // A weighted sum of quaternions is generally shorter than unit length and must
                    // be normalized before it is a rotation.
                    v = Vector4.Normalize(q);
                    if (lw < 1f) v = Slerp(below, v, lw);
                }
                else
                {
                    v = accum[c] + below * MathF.Max(0f, 1f - weightSum[c]);
                    if (lw < 1f) v = Vector4.Lerp(below, v, lw);
                }
                run.Output[c] = v;
                run.Touched[c] = true;
                // The next layer blends on top of this value.
                result[c] = v;
            }
        }
        // Transforms are written once, after all layers are combined, so no half-built pose
        // reaches them.
        for (int c = 0; c < n; c++)
        {
            var t = channelTransform[c];
            if (t.IsDestroyed) continue;
            var v = result[c];
            switch (channelProperty[c])
            {
                case ClipProperty.Position: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case ClipProperty.Scale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                default: t.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
            }
        }
    }

    static Vector4 Slerp(Vector4 a, Vector4 b, float t)
    {
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    void AddSnapshot(LayerRun run, float weight)
    {
        if (weight <= 0f) return;
        for (int c = 0; c < result.Length; c++)
            if (run.Touched[c]) Accumulate(c, run.Output[c], weight);
    }

    /// <summary>
    /// Adds the state's clips to the layer's sums, each scaled by the state's weight times its own
    /// blend weight. An empty state adds nothing, so its share falls to the pose below.
    /// </summary>
    void AddState(CompiledController.State st, double normalized, float weight)
    {
        if (weight <= 0f || st.Motion.IsEmpty) return;
        var m = st.Motion;
        Span<float> w = stackalloc float[m.Clips.Length];
        BlendWeights(m, w);
        for (int i = 0; i < m.Clips.Length; i++)
        {
            var clip = m.Clips[i];
            if (w[i] <= 0f || clip is null || m.ClipIndex[i] < 0 || clipBindings[m.ClipIndex[i]] is not { } binding) continue;
            // A looping state keeps only the fraction, so 2.3 becomes 0.3; others are clamped and
            // hold their last pose after one pass.
            double phase = st.Loop ? normalized - Math.Floor(normalized) : Math.Clamp(normalized, 0.0, 1.0);
            // The clips of a blend share one phase, which keeps their steps aligned: at phase 0.5,
            // clips of 1 and 2 seconds are sampled at 0.5 and 1 second.
            float time = (float)phase * clip.SafeLength;
            var span = sample.AsSpan(0, clip.Channels.Count);
            clip.Sample(time, span);
            for (int k = 0; k < span.Length; k++)
            {
                int c = binding.Map[k];
                if (c < 0) continue;
                var v = span[k];
                if (binding.Relative[k]) v = ApplyRest(c, v);
                Accumulate(c, v, weight * w[i]);
            }
        }
    }

    Vector4 ApplyRest(int c, Vector4 v)
    {
        var r = rest[c];
        switch (channelProperty[c])
        {
            case ClipProperty.Position: return new Vector4(r.X + v.X, r.Y + v.Y, r.Z + v.Z, 0);
            case ClipProperty.Scale: return new Vector4(r.X * v.X, r.Y * v.Y, r.Z * v.Z, 0);
            default:
                // Quaternion products depend on order; with the rest on the left, the clip's value
                // turns the bone within its own rest frame.
                var q = new Quaternion(r.X, r.Y, r.Z, r.W) * new Quaternion(v.X, v.Y, v.Z, v.W);
                return new Vector4(q.X, q.Y, q.Z, q.W);
        }
    }

    void Accumulate(int c, Vector4 v, float weight)
    {
        // A quaternion and its negative are the same rotation, but summing opposite signs would
        // cancel them out. Each sample is flipped to the side of the pose below, so all terms
        // agree, including the part Evaluate fills from that pose.
        if (channelProperty[c] == ClipProperty.Rotation && Vector4.Dot(v, result[c]) < 0f) v = -v;
        accum[c] += v * weight;
        weightSum[c] += weight;
    }
}
