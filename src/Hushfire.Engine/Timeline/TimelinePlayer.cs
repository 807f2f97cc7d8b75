/*
 * Moves a time through a timeline asset and lets each track act on its object. Play resolves every
 * unmuted track to an object and builds one TrackRun for it; Update then advances all runs by the
 * frame's time, and Stop ends and drops them. Each run works from the pair of times it is given:
 * activation looks only at the new time, while signals, animation starts and sounds react to what
 * lies after the old time and up to the new one. Signals and listeners can call back into the
 * player, so the state is checked again after they may have run.
 */
using System.Numerics;
using Hushfire.Engine.Timelines;

namespace Hushfire.Engine;

/// <summary>
/// Applied by Update when the time reaches the duration.
/// </summary>
public enum TimelineWrapMode
{
    /// <summary>Stops at the end.</summary>
    None,
    /// <summary>Stays on the last moment, still playing, until stopped.</summary>
    Hold,
    /// <summary>Starts over.</summary>
    Loop,
}

public enum TimelineState { Stopped, Playing, Paused }

/// <summary>Points a track (by name) at an object of the scene, instead of its path.</summary>
public sealed class TimelineBinding
{
    /// <summary>
    /// Must equal the track's name exactly. A track without a name is never matched by a binding.
    /// </summary>
    public string Track = "";
    /// <summary>
    /// When null, the track falls back to its own path. When the object has been destroyed, the
    /// track finds nothing.
    /// </summary>
    public GameObject? Target;
}

/// <summary>
/// Plays a timeline asset on scaled time: activation, animation, signal and audio tracks. Raises
/// Played, Paused and Stopped. With <see cref="PlayOnAwake"/> it plays whenever it is enabled;
/// disabling it stops it.
/// </summary>
public sealed class TimelinePlayer : Behaviour
{
    List<TimelineBinding> bindings = new();

    [Serialized] public TimelineAsset? Asset { get; set; }
    [Serialized] public bool PlayOnAwake { get; set; } = true;
    [Serialized] public TimelineWrapMode WrapMode { get; set; }
    [Serialized] public bool UseUnscaledTime { get; set; }
    /// <summary>
    /// Null becomes an empty list, because Resolve goes through the list without a check.
    /// </summary>
    [Serialized] public List<TimelineBinding> Bindings { get => bindings; set => bindings = value ?? new(); }

    public TimelineState State { get; private set; }

    public event Action<TimelinePlayer>? Played;
    public event Action<TimelinePlayer>? Paused;
    public event Action<TimelinePlayer>? Stopped;

    /// <summary>Raised for every signal marker reached, besides the message to the track's object.</summary>
    public event Action<TimelinePlayer, SignalMarker>? SignalRaised;

    /// <summary>
    /// Kept while stopped, so a time set before Play is where playback starts. Stop puts it back to
    /// 0.
    /// </summary>
    double time;
    /// <summary>
    /// Not null while playing or paused: Play fills it before changing the state, and Stop clears
    /// it after. The uses marked with ! rely on this.
    /// </summary>
    List<TrackRun>? runs;

    public double Duration => Asset?.ResolvedDuration ?? 0.0;

    /// <summary>Seconds into the timeline. Setting it jumps there (signals on the way are not raised).</summary>
    public double Time
    {
        get => time;
        set
        {
            // NaN would pass through Clamp unchanged and spoil each later comparison, so values
            // that are not finite are ignored.
            if (!double.IsFinite(value)) return;
            double t = Math.Clamp(value, 0.0, Duration);
            if (State == TimelineState.Stopped)
            {
                time = t;
                return;
            }
            // The runs are told whether the player is playing, so that a jump while paused does
            // not leave a sound running.
            foreach (var r in runs!) r.Jump(t, State == TimelineState.Playing);
            time = t;
        }
    }

    public bool IsPlaying => State == TimelineState.Playing;

    /// <summary>
    /// Also resumes a paused player, and does nothing if it is already playing. On a disabled or
    /// inactive player it returns without a message.
    /// </summary>
    public void Play()
    {
        if (State == TimelineState.Playing) return;
        if (State == TimelineState.Paused)
        {
            Resume();
            return;
        }
        if (Asset is null)
        {
            Log.Warning($"Timeline player on '{Name}' has no timeline.");
            return;
        }
        if (!IsActiveAndEnabled) return;
        // ToList builds all runs before the first one begins, so each ActivationRun remembers its
        // object's state, and each ClipPose its rest pose, from before the timeline changes
        // anything. Objects are resolved only here, so changed bindings count from the next start
        // after a stop.
        runs = Asset.Tracks.Where(t => t is not null && !t.Muted).Select(Bind).Where(r => r is not null).ToList()!;
        // Set before the runs begin, because SignalRun stops raising markers as soon as the player
        // is not playing.
        State = TimelineState.Playing;
        double start = time;
        foreach (var r in runs) r.Begin(start);
        Raise(Played);
    }

    public void Pause()
    {
        if (State != TimelineState.Playing) return;
        State = TimelineState.Paused;
        foreach (var r in runs!) r.SetPaused(true);
        Raise(Paused);
    }

    public void Resume()
    {
        if (State != TimelineState.Paused) return;
        State = TimelineState.Playing;
        foreach (var r in runs!) r.SetPaused(false);
        // Resuming raises the same event as starting, so a Played listener can be called several
        // times between two stops.
        Raise(Played);
    }

    /// <summary>Stops and goes back to the start; activation tracks apply their after-play state.</summary>
    public void Stop()
    {
        if (State == TimelineState.Stopped) return;
        // Set before the runs end: an activation track may switch off the player's own object, and
        // OnDisable then sees Stopped and does not stop again.
        State = TimelineState.Stopped;
        foreach (var r in runs!) r.End();
        runs = null;
        time = 0;
        Raise(Stopped);
    }

    /// <summary>
    /// An exception from a listener is logged here, so it does not break the Play, Pause or Stop
    /// that raised the event.
    /// </summary>
    void Raise(Action<TimelinePlayer>? e)
    {
        try { e?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"Timeline listener on '{Name}' failed"); }
    }

    protected override void Update()
    {
        if (State != TimelineState.Playing) return;
        double dt = UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        // With scaled time standing still there is nothing to advance.
        if (dt <= 0) return;
        double duration = Duration;
        double to = time + dt;
        if (to < duration)
        {
            Advance(to);
            return;
        }
        // Goes exactly to the end first, so markers and clip ends in the last stretch are handled
        // before the player stops or loops.
        Advance(duration);
        // A signal in that last step may have paused or stopped the player, and then the wrap mode
        // must not act.
        if (State != TimelineState.Playing) return;
        switch (WrapMode)
        {
            case TimelineWrapMode.None:
                Stop();
                break;
            case TimelineWrapMode.Hold:
                // The time stays at the duration. Later updates advance from the end to the end, a
                // step that holds no markers or clip starts.
                break;
            // The guard keeps the remainder below from dividing by 0; a looping timeline of length
            // 0 just stays playing at 0.
            case TimelineWrapMode.Loop when duration > 0:
                // With a duration of 2, a time of 1.9 and a frame of 0.3, the target is 2.2 and
                // 0.2 is carried into the new round. A frame longer than a whole round skips the
                // full rounds between: 6.9 leaves 0.9.
                double rest = (to - duration) % duration;
                // Restart handles whatever lies exactly at 0, which the Advance after it leaves
                // out because its lower bound is not included.
                foreach (var r in runs!) r.Restart();
                time = 0;
                Advance(rest);
                break;
        }
    }

    void Advance(double to)
    {
        double from = time;
        // Set before the runs act, so a signal listener that reads Time gets the new value.
        time = to;
        foreach (var r in runs!.ToArray())
        {
            // Caught for each track, so one that fails does not hold up the others.
            try { r.Advance(from, to); }
            catch (Exception e) { Log.Exception(e, $"Timeline track on '{Name}' failed"); }
            // A signal can stop the player, which ends all runs. Leaving here keeps a later track
            // from starting a sound after its run has ended.
            if (State != TimelineState.Playing) return;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable()
    {
        // a player that goes inactive stops (and the timeline starts over next time)
        if (State != TimelineState.Stopped) Stop();
    }

    // ---- tracks at run time -------------------------------------------------------------------

    GameObject? Resolve(TimelineTrack track)
    {
        // The first binding with the track's name wins.
        var bound = bindings.FirstOrDefault(b => b is not null && b.Track == track.Name && !string.IsNullOrEmpty(track.Name));
        // A bound object that was destroyed gives null and does not fall back to the path.
        if (bound?.Target is { } g) return g.IsAlive() ? g : null;
        var path = track.Target;
        if (string.IsNullOrEmpty(path) || path == ".") return GameObject;
        // Children of the player come first, so "Stage/Door" means the player's own child if it
        // has one, and only otherwise a scene root named Stage.
        var local = Transform.Find(path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path);
        if (local is not null) return local.GameObject;
        // "/Stage/Door" becomes the root name "Stage" and the rest "Door"; a path without a slash
        // names the root itself.
        var trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in SceneManager.AllRoots())
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(trimmed[(slash + 1)..]);
            // Roots can share a name, so if this one lacks the child, the search goes on with the
            // next.
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    TrackRun? Bind(TimelineTrack track)
    {
        var target = Resolve(track);
        // A signal track is kept without a target: it uses the player's object, and its markers
        // still reach SignalRaised. The other kinds have nothing to act on, and Play drops the
        // null.
        if (target is null && track is not SignalTrack)
        {
            Log.Warning($"Timeline on '{Name}': track '{track.Name}' finds no object at '{track.Target}'; it does nothing.");
            return null;
        }
        return track switch
        {
            ActivationTrack a => new ActivationRun(a, target!),
            AnimationTrack a => new AnimationRun(a, target!),
            SignalTrack s => new SignalRun(this, s, target ?? GameObject),
            AudioTrack a => new AudioRun(this, a, target!),
            _ => null,
        };
    }

    /// <summary>
    /// One track during one playback, built by Play and dropped by Stop. Begin comes first, and
    /// then Advance, Jump, SetPaused and Restart in any order until End.
    /// </summary>
    abstract class TrackRun
    {
        /// <summary>Playback starts at a time.</summary>
        public abstract void Begin(double t);
        /// <summary>The time moves on from one moment to a later one.</summary>
        public abstract void Advance(double from, double to);
        /// <summary>The time jumps; nothing on the way is raised.</summary>
        public abstract void Jump(double t, bool playing);
        /// <summary>A loop starts over at 0.</summary>
        public virtual void Restart() => Begin(0);
        /// <summary>
        /// Nothing to do for runs that act only when advanced; AudioRun overrides it because its
        /// source plays on between updates.
        /// </summary>
        public virtual void SetPaused(bool paused) { }
        /// <summary>Playback stops.</summary>
        public virtual void End() { }
    }

    sealed class ActivationRun : TrackRun
    {
        readonly ActivationTrack track;
        readonly GameObject target;
        /// <summary>
        /// Whether the object itself was active when the run was built, for Revert.
        /// </summary>
        readonly bool before;

        public ActivationRun(ActivationTrack track, GameObject target)
        {
            this.track = track;
            this.target = target;
            before = target.ActiveSelf;
        }

        void Apply(double t)
        {
            if (!target.IsAlive()) return;
            // Decided from the time alone, so starts, steps and jumps all share it. A clip's end
            // is not included: start 1 with duration 2 is on at 1 and off at 3.
            bool on = track.Clips.Any(c => c is not null && c.Contains(t));
            if (target.ActiveSelf != on) target.SetActive(on);
        }

        public override void Begin(double t) => Apply(t);
        public override void Advance(double from, double to) => Apply(to);
        public override void Jump(double t, bool playing) => Apply(t);
        public override void Restart() => Apply(0);

        public override void End()
        {
            if (!target.IsAlive()) return;
            // LeaveAsIs has no case, so the object keeps the state of the last step.
            switch (track.PostPlayback)
            {
                case ActivationPostPlayback.Revert: target.SetActive(before); break;
                case ActivationPostPlayback.Active: target.SetActive(true); break;
                case ActivationPostPlayback.Inactive: target.SetActive(false); break;
            }
        }
    }

    sealed class AnimationRun : TrackRun
    {
        readonly AnimationTrack track;
        readonly GameObject target;
        /// <summary>
        /// Holds only items whose animation clip was found. An item with just an animator state has
        /// no pose, and Pose then does nothing for it.
        /// </summary>
        readonly Dictionary<AnimationClipItem, ClipPose> poses = new();

        public AnimationRun(AnimationTrack track, GameObject target)
        {
            this.track = track;
            this.target = target;
            foreach (var c in track.Clips)
            {
                if (c is null || string.IsNullOrEmpty(c.Clip)) continue;
                var clip = AnimationClips.Find(c.Clip);
                if (clip is null) Log.Warning($"Timeline track '{track.Name}': no animation clip '{c.Clip}'.");
                else poses[c] = new ClipPose(clip, target.Transform);
            }
        }

        public override void Begin(double t)
        {
            foreach (var c in track.Clips)
                if (c is not null && c.Contains(t)) Enter(c, t);
        }

        public override void Advance(double from, double to)
        {
            if (!target.IsAlive()) return;
            foreach (var c in track.Clips)
            {
                if (c is null) continue;
                // A start counts when it lies after the old time and up to the new one, so it is
                // entered once. The time is capped at the clip's end: for a clip from 1.0 to 1.1,
                // a step from 0.9 to 1.3 poses it at 1.1.
                if (from < c.Start && c.Start <= to) Enter(c, Math.Min(to, c.ClipEnd));
                else if (c.Contains(to)) Pose(c, to);
                else if (from < c.ClipEnd && to >= c.ClipEnd) Pose(c, c.ClipEnd);
            }
        }

        /// <summary>
        /// Enters the clips at the new time afresh, which also plays their animator states again.
        /// Clips that do not cover it are left alone.
        /// </summary>
        public override void Jump(double t, bool playing) => Begin(t);

        void Enter(AnimationClipItem c, double t)
        {
            if (!string.IsNullOrEmpty(c.State)) AnimatorCalls.PlayState(target, c.State, c.Layer, c.CrossFade);
            Pose(c, t);
        }

        void Pose(AnimationClipItem c, double t)
        {
            // Clip time is the time since the start, scaled by speed: start 2, time 3.5 and speed
            // 2 give 3.
            if (poses.TryGetValue(c, out var pose) && target.IsAlive()) pose.Apply((float)((t - c.Start) * c.Speed));
        }
    }

    /// <summary>A clip's channels bound to the transforms under an object, as an animator binds them.</summary>
    sealed class ClipPose
    {
        readonly AnimationClip clip;
        /// <summary>
        /// One element per channel, in the order of the clip's channels; values uses the same
        /// indexes.
        /// </summary>
        readonly (Transform? t, ClipChannel ch, Vector3 restPos, Quaternion restRot, Vector3 restScale)[] bound;
        /// <summary>
        /// Filled again by each Sample call, so posing does not allocate an array per frame.
        /// </summary>
        readonly Vector4[] values;

        public ClipPose(AnimationClip clip, Transform root)
        {
            this.clip = clip;
            bound = clip.Channels.Select(ch =>
            {
                // An empty path is the object itself; otherwise the exact path is tried before the
                // deep search.
                var t = string.IsNullOrEmpty(ch.Path) ? root : root.Find(ch.Path) ?? root.FindDeep(ch.Path);
                // The rest pose is taken once, when the run is built, so relative channels add to
                // a fixed base and do not pile up from frame to frame. A missing transform gets
                // neutral values and is skipped by Apply.
                return (t, ch, t?.LocalPosition ?? default, t?.LocalRotation ?? Quaternion.Identity, t?.LocalScale ?? Vector3.One);
            }).ToArray();
            values = new Vector4[bound.Length];
        }

        public void Apply(float time)
        {
            // A clip of length 0 would make the remainder below NaN, so the length is at least
            // 0.001.
            float length = Math.Max(1e-3f, clip.Length);
            // Adding the length before the second remainder brings negative times, as from a
            // negative speed, into range: with length 2, -0.5 becomes 1.5. Clips that do not loop
            // hold their first or last moment.
            time = clip.Loop ? (time % length + length) % length : Math.Clamp(time, 0f, length);
            clip.Sample(time, values);
            for (int i = 0; i < bound.Length; i++)
            {
                var (t, ch, rp, rr, rs) = bound[i];
                if (t is null || t.IsDestroyed) continue;
                var v = values[i];
                switch (ch.Property)
                {
                    case ClipProperty.Position:
                        t.LocalPosition = ch.RelativeToRest ? rp + new Vector3(v.X, v.Y, v.Z) : new Vector3(v.X, v.Y, v.Z);
                        break;
                    case ClipProperty.Rotation:
                        // Sampled values need not have unit length, which a rotation must have.
                        var q = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                        t.LocalRotation = ch.RelativeToRest ? rr * q : q;
                        break;
                    case ClipProperty.Scale:
                        var s = new Vector3(v.X, v.Y, v.Z);
                        t.LocalScale = ch.RelativeToRest ? rs * s : s;
                        break;
                }
            }
        }
    }

    sealed class SignalRun : TrackRun
    {
        readonly TimelinePlayer player;
        readonly SignalTrack track;
        readonly GameObject target;

        public SignalRun(TimelinePlayer player, SignalTrack track, GameObject target)
        {
            this.player = player;
            this.track = track;
            this.target = target;
        }

        /// <summary>
        /// Starts from -1 because the lower bound is not included, so a marker at exactly 0 is
        /// raised.
        /// </summary>
        public override void Begin(double t) => Fire(-1, t);
        public override void Advance(double from, double to) => Fire(from, to);
        public override void Jump(double t, bool playing) { }

        void Fire(double from, double to)
        {
            // A marker on the border of two steps is raised once: at 0.5 it belongs to the step
            // from 0 to 0.5, not to the one from 0.5 to 1. The list need not be sorted, so the
            // markers are ordered by time, and the copy lets a handler change the list.
            foreach (var m in track.Markers.Where(m => m is not null && from < m.Time && m.Time <= to).OrderBy(m => m.Time).ToArray())
            {
                if (!string.IsNullOrEmpty(m.Method) && target.IsAlive()) target.SendMessage(m.Method, m.Argument);
                try { player.SignalRaised?.Invoke(player, m); }
                catch (Exception e) { Log.Exception(e, $"Timeline signal listener on '{player.Name}' failed"); }
                // A marker that stops or pauses the player is the last one raised in this step.
                if (player.State != TimelineState.Playing) return;
            }
        }
    }

    sealed class AudioRun : TrackRun
    {
        readonly TimelinePlayer player;
        readonly AudioTrack track;
        readonly AudioSource source;
        /// <summary>
        /// The item whose sound this run started and has not stopped, or null. The track has a
        /// single source, so a new item replaces the one before.
        /// </summary>
        AudioClipItem? current;

        public AudioRun(TimelinePlayer player, AudioTrack track, GameObject target)
        {
            this.player = player;
            this.track = track;
            // On the player's own object each track gets a source of its own, so two audio tracks
            // there do not cut each other off. Another object lends its existing source, if it has
            // one.
            source = target == player.GameObject ? player.SourceFor(track) : target.GetComponent<AudioSource>() ?? player.SourceFor(track);
        }

        public override void Begin(double t) => StartAt(t);

        public override void Advance(double from, double to)
        {
            // The ended sound is stopped first, so that one starting in the same step is not cut
            // off.
            if (current is not null && to >= current.SoundEnd) StopCurrent();
            // Starts the sound as far in as the step went past its start: start 1.0 reached at
            // 1.05 begins 0.05 seconds in, which keeps it level with the timeline.
            foreach (var c in track.Clips)
                if (c is not null && c != current && from < c.Start && c.Start <= to) Start(c, to - c.Start);
        }

        public override void Jump(double t, bool playing)
        {
            StopCurrent();
            StartAt(t);
            // StartAt plays at once, so in a paused player the source is paused again and waits
            // for Resume.
            if (!playing) source.Pause();
        }

        void StartAt(double t)
        {
            var c = track.Clips.FirstOrDefault(x => x is not null && t >= x.Start && t < x.SoundEnd);
            if (c is not null) Start(c, t - c.Start);
        }

        void Start(AudioClipItem c, double offset)
        {
            if (c.Clip is null || !source.IsAlive() || !source.IsActiveAndEnabled) return;
            StopCurrent();
            current = c;
            source.Clip = c.Clip;
            source.Loop = c.Loop;
            source.Volume = c.Volume;
            source.Group = track.Group;
            source.Play();
            // The remainder keeps the position inside the sound: joining a looping 2-second sound
            // after 5 seconds starts it at 1.
            if (offset > 0) source.Time = (float)(c.Clip.Length > 0 ? offset % c.Clip.Length : 0);
        }

        void StopCurrent()
        {
            if (current is null) return;
            // Forgotten even if the source is gone, so the run does not hold on to an item that
            // can no longer sound.
            current = null;
            if (source.IsAlive()) source.Stop();
        }

        public override void SetPaused(bool paused)
        {
            if (!source.IsAlive()) return;
            if (paused) source.Pause();
            else source.UnPause();
        }

        public override void Restart()
        {
            // StartAt stops the old sound only if an item covers 0, so without this call the last
            // round's sound could run on into the new one.
            StopCurrent();
            StartAt(0);
        }

        public override void End() => StopCurrent();
    }

    /// <summary>
    /// Sources added to the player's object, kept from one playback to the next so that playing
    /// again does not add more components.
    /// </summary>
    readonly Dictionary<AudioTrack, AudioSource> ownSources = new();

    AudioSource SourceFor(AudioTrack track)
    {
        // A source that was destroyed in the meantime is replaced by a new one.
        if (ownSources.TryGetValue(track, out var s) && s.IsAlive()) return s;
        s = GameObject.AddComponent<AudioSource>();
        // The source must sound only when a run starts it, not when its object is enabled.
        s.PlayOnAwake = false;
        ownSources[track] = s;
        return s;
    }
}
