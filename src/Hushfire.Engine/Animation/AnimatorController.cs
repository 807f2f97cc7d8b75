/*
 * Holds the editable description of layered animation state machines and turns it into a form that
 * refers to things by array position instead of by name. AnimatorController keeps the authored
 * lists, and its Compiled property builds a CompiledController from them on first use and keeps it
 * until Invalidate is called. The constructor works in a fixed order, parameters, then each
 * layer's states, then that layer's transitions, and last the clip table, because each step looks
 * up names or positions settled by the one before. Bad entries are logged and then dropped or
 * replaced by a default, so the finished indices point at existing entries or are -1.
 */
namespace Hushfire.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type;
    /// <summary>Starting value (bools and triggers: not 0 is set).</summary>
    public float Default;
}

public sealed class AnimatorCondition
{
    /// <summary>
    /// Matched by exact, case-sensitive name. A name the controller does not declare drops the
    /// whole transition, not just this condition.
    /// </summary>
    public string Parameter = "";
    public AnimatorConditionMode Mode;
    public float Threshold;
}

/// <summary>
/// The target is looked up only among the states of the layer that holds the transition. One with
/// neither conditions nor an exit time is left out when the controller is compiled.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the state to go to.</summary>
    public string To = "";
    /// <summary>All must hold.</summary>
    public List<AnimatorCondition> Conditions = new();
    /// <summary>Wait until the state reaches <see cref="ExitTime"/> (normalised) before leaving.</summary>
    public bool HasExitTime;
    public float ExitTime = 1f;
    /// <summary>Cross-fade seconds.</summary>
    public float Duration = 0.25f;
    /// <summary>Normalised time the new state starts at.</summary>
    public float Offset;
    /// <summary>Any-state transitions only: may restart the state that plays.</summary>
    public bool CanTransitionToSelf;
}

public sealed class BlendMotion
{
    public string Clip = "";
    /// <summary>
    /// Position on the parameter's axis. Motions may be listed in any order, since compiling sorts
    /// them by this value.
    /// </summary>
    public float Threshold;
}

/// <summary>Motions spread over one float parameter; the two either side of its value blend.</summary>
public sealed class BlendTree1D
{
    /// <summary>
    /// May name a Float or an Int parameter. Any other type, or an unknown name, is logged and
    /// leaves the blend without a parameter.
    /// </summary>
    public string Parameter = "";
    public List<BlendMotion> Motions = new();
}

public sealed class AnimatorState
{
    public string Name = "";
    public string Tag = "";
    /// <summary>Clip name (see <see cref="AnimationClips"/>); a state without clip or blend plays nothing.</summary>
    public string? Clip;
    /// <summary>
    /// Wins over Clip when both are set; Clip is then not even looked up.
    /// </summary>
    public BlendTree1D? Blend;
    /// <summary>
    /// Zero and negative values are kept as they are; NaN and infinity become 1.
    /// </summary>
    public float Speed = 1f;
    /// <summary>Float parameter multiplying <see cref="Speed"/>.</summary>
    public string? SpeedParameter;
    /// <summary>Overrides the clip's own looping.</summary>
    public bool? Loop;
    public List<AnimatorTransition> Transitions = new();
    /// <summary>Events at normalised times of each pass, beside those of the clip.</summary>
    public List<AnimationEvent> Events = new();
}

public sealed class AnimatorLayer
{
    public string Name = "Base Layer";
    public float Weight = 1f;
    /// <summary>
    /// Empty picks the first state silently; an unknown name picks it too, but with a warning.
    /// </summary>
    public string DefaultState = "";
    /// <summary>Bones (with everything under them) the layer moves; empty moves all.</summary>
    public List<string> Mask = new();
    public List<AnimatorState> States = new();
    /// <summary>Transitions checked from whatever state plays, before the state's own.</summary>
    public List<AnimatorTransition> AnyState = new();
}

/// <summary>A state machine of animation states per layer, driven by named parameters (content record).</summary>
public sealed class AnimatorController : Asset
{
    public string Name = "";
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorLayer> Layers = new();

    CompiledController? compiled;

    /// <summary>
    /// Built on first access and then reused, so later changes to the lists are not picked up until
    /// Invalidate is called. Code that still holds the previous object keeps the old indices, which
    /// need not match those of the new one.
    /// </summary>
    internal CompiledController Compiled => compiled ??= new CompiledController(this);

    /// <summary>Drops the checked form after fields changed in code.</summary>
    public void Invalidate() => compiled = null;

    internal string DisplayName => !string.IsNullOrEmpty(Name) ? Name : ResourcePath ?? "controller";
}

/// <summary>A controller with its names resolved: bad references are logged once and left out.</summary>
internal sealed class CompiledController
{
    /// <summary>
    /// The arrays run in parallel: entry i of Clips, ClipIndex and Thresholds describes the same
    /// motion, in ascending threshold order. A clip that was not found stays as null so that the
    /// positions still line up.
    /// </summary>
    internal sealed class Motion
    {
        public AnimationClip?[] Clips = Array.Empty<AnimationClip?>();
        /// <summary>Where each clip sits in the controller's <see cref="CompiledController.Clips"/> (-1 for none).</summary>
        public int[] ClipIndex = Array.Empty<int>();
        public float[] Thresholds = Array.Empty<float>();
        /// <summary>
        /// Index into Parameters, or -1 when there is no blend or its parameter was rejected.
        /// </summary>
        public int Parameter = -1;
        /// <summary>
        /// True only when the state names no motion at all. A state whose single clip was not found
        /// has one null entry and so is not empty.
        /// </summary>
        public bool IsEmpty => Clips.Length == 0;
    }

    internal sealed class State
    {
        public string Name = "";
        public string FullName = "";
        public string Tag = "";
        public Motion Motion = new();
        public float Speed = 1f;
        /// <summary>
        /// Index into Parameters, or -1 when Speed is to be used alone.
        /// </summary>
        public int SpeedParameter = -1;
        public bool Loop;
        public Transition[] Transitions = Array.Empty<Transition>();
        public AnimationEvent[] Events = Array.Empty<AnimationEvent>();
    }

    internal readonly struct Condition
    {
        public readonly int Parameter;
        public readonly AnimatorConditionMode Mode;
        public readonly float Threshold;

        public Condition(int parameter, AnimatorConditionMode mode, float threshold)
        {
            Parameter = parameter; Mode = mode; Threshold = threshold;
        }
    }

    internal sealed class Transition
    {
        /// <summary>
        /// Index into States of the same layer, never a position in another layer.
        /// </summary>
        public int Target;
        public Condition[] Conditions = Array.Empty<Condition>();
        public bool HasExitTime;
        public float ExitTime;
        public float Duration;
        public float Offset;
        public bool CanTransitionToSelf;
    }

    internal sealed class Layer
    {
        public string Name = "";
        public float Weight;
        /// <summary>
        /// Stays 0 for a layer without states, so check the length of States before indexing with
        /// it.
        /// </summary>
        public int DefaultState;
        public string[] Mask = Array.Empty<string>();
        public State[] States = Array.Empty<State>();
        public Transition[] AnyState = Array.Empty<Transition>();
        public Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
    }

    public readonly AnimatorController Source;
    public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public readonly AnimatorParameter[] Parameters;
    public readonly Layer[] Layers;
    /// <summary>
    /// Each distinct clip object once, across all layers and states. Motion.ClipIndex points into
    /// this array.
    /// </summary>
    public readonly AnimationClip[] Clips;
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public CompiledController(AnimatorController source)
    {
        Source = source;
        var name = source.DisplayName;
        var parameters = new List<AnimatorParameter>();
        // A null list counts as an empty one, here and for the lists read below.
        foreach (var p in source.Parameters ?? new())
        {
            if (p is null || string.IsNullOrEmpty(p.Name)) { Log.Warning($"Animator controller '{name}': a parameter without a name; left out."); continue; }
            if (ParameterIndex.ContainsKey(p.Name)) { Log.Warning($"Animator controller '{name}': parameter '{p.Name}' is declared twice; the first counts."); continue; }
            // The index is the position among the accepted parameters, not in the authored list.
            // With "Speed", a nameless entry and "Jump", Jump gets 1, not 2.
            ParameterIndex[p.Name] = parameters.Count;
            parameters.Add(p);
        }
        // Must be set before the layers are built, because FloatParameter reads the type from this
        // array.
        Parameters = parameters.ToArray();

        // Compared by reference, so a clip shared by several states takes one slot.
        var clips = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        var layers = new List<Layer>();
        foreach (var l in source.Layers ?? new())
        {
            if (l is null) continue;
            var layer = new Layer { Name = l.Name ?? "", Weight = float.IsFinite(l.Weight) ? MathEx.Clamp01(l.Weight) : 1f, Mask = (l.Mask ?? new()).Where(m => !string.IsNullOrEmpty(m)).ToArray() };
            var states = new List<State>();
            // Kept in step with states, entry for entry, so the second pass below can pair each
            // compiled state with its authored one even when some were skipped.
            var sources = new List<AnimatorState>();
            foreach (var s in l.States ?? new())
            {
                if (s is null || string.IsNullOrEmpty(s.Name)) { Log.Warning($"Animator controller '{name}': a state without a name in layer '{layer.Name}'; left out."); continue; }
                if (layer.StateIndex.ContainsKey(s.Name)) { Log.Warning($"Animator controller '{name}': state '{s.Name}' appears twice in layer '{layer.Name}'; the first counts."); continue; }
                layer.StateIndex[s.Name] = states.Count;
                var state = new State
                {
                    Name = s.Name,
                    FullName = layer.Name + "." + s.Name,
                    Tag = s.Tag ?? "",
                    Speed = float.IsFinite(s.Speed) ? s.Speed : 1f,
                    SpeedParameter = s.SpeedParameter is { Length: > 0 } sp ? FloatParameter(sp, $"state '{s.Name}'") : -1,
                    Events = (s.Events ?? new()).Where(e => e is not null && !string.IsNullOrEmpty(e.Function)).ToArray(),
                };
                state.Motion = BuildMotion(s, name, clips);
                // The state's own setting comes first, then that of the first clip found in
                // threshold order, then false. With a missing clip at 0 and a looping one at 1,
                // the state loops.
                var first = state.Motion.Clips.FirstOrDefault(c => c is not null);
                state.Loop = s.Loop ?? first?.Loop ?? false;
                states.Add(state);
                sources.Add(s);
            }
            layer.States = states.ToArray();
            if (layer.States.Length > 0)
            {
                if (!string.IsNullOrEmpty(l.DefaultState) && layer.StateIndex.TryGetValue(l.DefaultState, out int d)) layer.DefaultState = d;
                else
                {
                    if (!string.IsNullOrEmpty(l.DefaultState))
                        Log.Warning($"Animator controller '{name}': default state '{l.DefaultState}' of layer '{layer.Name}' does not exist; '{layer.States[0].Name}' is used.");
                    layer.DefaultState = 0;
                }
            }
            // Transitions once all states of the layer are known.
            for (int i = 0; i < sources.Count; i++)
                layer.States[i].Transitions = BuildTransitions(sources[i].Transitions, layer, $"state '{sources[i].Name}'", name);
            layer.AnyState = BuildTransitions(l.AnyState, layer, "any state", name);
            layers.Add(layer);
        }
        Layers = layers.ToArray();
        Clips = clips.ToArray();
        // Runs last because the positions in Clips are known only once every layer has added its
        // clips.
        foreach (var layer in Layers)
            foreach (var state in layer.States)
                state.Motion.ClipIndex = Array.ConvertAll(state.Motion.Clips, c => c is null ? -1 : Array.IndexOf(Clips, c));
    }

    /// <summary>
    /// Accepts Float and Int parameters and returns the index. Anything else is logged and gives
    /// -1, and the state itself is kept.
    /// </summary>
    int FloatParameter(string parameter, string where)
    {
        if (ParameterIndex.TryGetValue(parameter, out int i) && Parameters[i].Type is AnimatorParameterType.Float or AnimatorParameterType.Int) return i;
        Log.Warning($"Animator controller '{Source.DisplayName}': {where} uses '{parameter}', which is not a float parameter; ignored.");
        return -1;
    }

    Motion BuildMotion(AnimatorState s, string name, HashSet<AnimationClip> used)
    {
        var motion = new Motion();
        if (s.Blend is { } blend)
        {
            // Sorted so that neighbours in the array are neighbours on the axis; motions with
            // equal thresholds keep their authored order.
            var motions = (blend.Motions ?? new()).Where(m => m is not null).OrderBy(m => m.Threshold).ToList();
            motion.Clips = motions.Select(m => Resolve(m.Clip, s.Name, name, used)).ToArray();
            motion.Thresholds = motions.Select(m => m.Threshold).ToArray();
            motion.Parameter = FloatParameter(blend.Parameter ?? "", $"the blend of state '{s.Name}'");
        }
        else if (!string.IsNullOrEmpty(s.Clip))
        {
            motion.Clips = new[] { Resolve(s.Clip, s.Name, name, used) };
            motion.Thresholds = new[] { 0f };
        }
        return motion;
    }

    /// <summary>
    /// Adds a found clip to the shared set as a side effect, which is how the clip table gets
    /// filled. A missing one is logged and returned as null, and the caller keeps its slot.
    /// </summary>
    static AnimationClip? Resolve(string clip, string state, string controller, HashSet<AnimationClip> used)
    {
        var c = AnimationClips.Find(clip);
        if (c is null) Log.Error($"Animator controller '{controller}': state '{state}' plays clip '{clip}', which does not exist; it plays nothing.");
        else used.Add(c);
        return c;
    }

    /// <summary>
    /// Keeps the authored order of the accepted transitions. It needs the layer's StateIndex to be
    /// complete, since a transition may lead to a state listed later.
    /// </summary>
    Transition[] BuildTransitions(List<AnimatorTransition>? list, Layer layer, string from, string name)
    {
        var result = new List<Transition>();
        foreach (var t in list ?? new())
        {
            if (t is null) continue;
            if (!layer.StateIndex.TryGetValue(t.To ?? "", out int target))
            {
                Log.Error($"Animator controller '{name}': the transition from {from} in layer '{layer.Name}' goes to unknown state '{t.To}'; left out.");
                continue;
            }
            var conditions = new List<Condition>();
            bool ok = true;
            foreach (var c in t.Conditions ?? new())
            {
                if (c is null) continue;
                if (!ParameterIndex.TryGetValue(c.Parameter ?? "", out int p))
                {
                    Log.Error($"Animator controller '{name}': the transition from {from} to '{t.To}' tests unknown parameter '{c.Parameter}'; left out.");
                    // One unknown parameter discards the transition. Dropping only the condition
                    // would let the transition pass on fewer tests than were written.
                    ok = false;
                    break;
                }
                conditions.Add(new Condition(p, c.Mode, c.Threshold));
            }
            if (!ok) continue;
            // With nothing to test and no time to wait for, such a transition would hold at every
            // check.
            if (conditions.Count == 0 && !t.HasExitTime)
            {
                Log.Error($"Animator controller '{name}': the transition from {from} to '{t.To}' has neither conditions nor an exit time; left out.");
                continue;
            }
            // Times are made finite here: an exit time of -0.5 becomes 0 and NaN becomes 1, while
            // a NaN duration becomes 0. Offset may stay negative.
            result.Add(new Transition
            {
                Target = target,
                Conditions = conditions.ToArray(),
                HasExitTime = t.HasExitTime,
                ExitTime = float.IsFinite(t.ExitTime) ? MathF.Max(0f, t.ExitTime) : 1f,
                Duration = float.IsFinite(t.Duration) ? MathF.Max(0f, t.Duration) : 0f,
                Offset = float.IsFinite(t.Offset) ? t.Offset : 0f,
                CanTransitionToSelf = t.CanTransitionToSelf,
            });
        }
        return result.ToArray();
    }

    /// <summary>Logs a problem once per controller (unknown parameter names and the like).</summary>
    public void ReportOnce(string key, string message)
    {
        // Stops logging once 257 different keys are stored, which bounds both the set and the log.
        // A repeated key is dropped silently.
        if (reported.Count > 256 || !reported.Add(key)) return;
        Log.Warning(message);
    }

    /// <summary>The state of that name ("State" or "Layer.State") in a layer or, with layer -1, the first layer that has it.</summary>
    public bool FindState(string name, int layer, out int layerIndex, out int stateIndex)
    {
        layerIndex = stateIndex = -1;
        for (int l = 0; l < Layers.Length; l++)
        {
            if (layer >= 0 && l != layer) continue;
            var ly = Layers[l];
            if (ly.StateIndex.TryGetValue(name, out stateIndex)) { layerIndex = l; return true; }
            // The plain name is tried first, so a state whose own name contains a dot is still
            // found. Otherwise the text is split at the last dot: "Base Layer.Run" gives layer
            // "Base Layer" and state "Run".
            int dot = name.LastIndexOf('.');
            if (dot > 0 && name[..dot] == ly.Name && ly.StateIndex.TryGetValue(name[(dot + 1)..], out stateIndex)) { layerIndex = l; return true; }
        }
        // A failed TryGetValue has set this to 0, which would look like a valid state, so it is
        // put back to -1.
        stateIndex = -1;
        return false;
    }
}
