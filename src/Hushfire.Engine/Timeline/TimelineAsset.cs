using Hushfire.Engine.Timelines;

namespace Hushfire.Engine
{
    /// <summary>
    /// A timeline from content (resources "Timelines/NAME.timeline.json"): tracks of clips and markers
    /// over seconds. Tracks name their object by a path from the player's object (or from a scene
    /// root) or by a binding on the player.
    /// </summary>
    public sealed class TimelineAsset : Asset
    {
        /// <summary>Seconds; below 0 the end of the last clip or marker.</summary>
        public float Duration = -1f;
        public List<TimelineTrack> Tracks = new();

        public float ResolvedDuration => Duration >= 0f ? Duration : Tracks.Where(t => t is not null).Select(t => t.End).DefaultIfEmpty(0f).Max();
    }
}

namespace Hushfire.Engine.Timelines
{
    public abstract class TimelineTrack
    {
        public string Name = "";
        /// <summary>Path of the object the track drives: "Child/Part" under the player, or "Root/Child" in the scene.</summary>
        public string? Target;
        public bool Muted;

        internal abstract float End { get; }
    }

    public class TimelineClip
    {
        public float Start;
        public float Duration = 1f;

        internal float ClipEnd => Start + Math.Max(0f, Duration);
        internal bool Contains(double t) => t >= Start && t < ClipEnd;
    }

    public enum ActivationPostPlayback
    {
        /// <summary>Back to how the object was when the timeline started.</summary>
        Revert,
        LeaveAsIs,
        Active,
        Inactive,
    }

    /// <summary>The object is active while a clip covers the time, inactive otherwise.</summary>
    public sealed class ActivationTrack : TimelineTrack
    {
        public List<TimelineClip> Clips = new();
        public ActivationPostPlayback PostPlayback = ActivationPostPlayback.Revert;
        internal override float End => Clips.Where(c => c is not null).Select(c => c.ClipEnd).DefaultIfEmpty(0f).Max();
    }

    /// <summary>
    /// Plays an animator state when the clip starts, and/or plays an animation clip (a transform clip
    /// of the shared clip format, by name or resource path) on the object's transforms while it runs.
    /// </summary>
    public sealed class AnimationClipItem : TimelineClip
    {
        public string? State;
        /// <summary>-1: the layer that has the state.</summary>
        public int Layer = -1;
        public float CrossFade;
        public string? Clip;
        public float Speed = 1f;
    }

    public sealed class AnimationTrack : TimelineTrack
    {
        public List<AnimationClipItem> Clips = new();
        internal override float End => Clips.Where(c => c is not null).Select(c => c.ClipEnd).DefaultIfEmpty(0f).Max();
    }

    /// <summary>At its time, calls a method by name on the track's object (with an optional text argument).</summary>
    public sealed class SignalMarker
    {
        public float Time;
        public string Method = "";
        public string? Argument;
    }

    public sealed class SignalTrack : TimelineTrack
    {
        public List<SignalMarker> Markers = new();
        internal override float End => Markers.Where(m => m is not null).Select(m => m.Time).DefaultIfEmpty(0f).Max();
    }

    /// <summary>Plays a sound from its start for its duration (the sound's length when 0 or less).</summary>
    public sealed class AudioClipItem : TimelineClip
    {
        public AudioClip? Clip;
        public float Volume = 1f;
        public bool Loop;

        public AudioClipItem() => Duration = 0f;

        internal float Length => Duration > 0f ? Duration : Clip?.Length ?? 0f;
        internal float SoundEnd => Start + Length;
    }

    public sealed class AudioTrack : TimelineTrack
    {
        public List<AudioClipItem> Clips = new();
        public AudioGroup Group = AudioGroup.Effects;
        internal override float End => Clips.Where(c => c is not null).Select(c => c.SoundEnd).DefaultIfEmpty(0f).Max();
    }
}
