/*
 * Plays child tweens and callbacks from one timeline measured in seconds. The building methods
 * fill the item list and grow Duration; each adopted tween is marked nested, so TweenSystem stops
 * advancing it and it moves when this sequence renders it. In play, BeginLoop may request a
 * rewind, then Apply turns eased progress into a playhead time and has Step bring every item to
 * it. The last playhead time is kept between calls, because it decides the direction and which
 * callbacks were passed.
 */
namespace Hushfire.Engine;

/// <summary>
/// Tweens, pauses and callbacks placed on one timeline. Build it right after making it: once it has
/// started, changes are refused. Callbacks run when the playhead passes them going forward.
/// </summary>
public sealed class TweenSequence : Tween
{
    /// <summary>
    /// Holds a tween or a callback; Step looks at Callback first and otherwise relies on Tween
    /// being set.
    /// </summary>
    sealed class Item
    {
        public Tween? Tween;
        public Action? Callback;
        public float Start;
        /// <summary>
        /// A tween placed at 1 with delay 0.5 and full duration 2 ends at 3.5; a callback takes no
        /// time.
        /// </summary>
        public float End => Tween is null ? Start : Start + Tween.Delay + (float)Tween.FullDuration;
    }

    readonly List<Item> items = new();
    float lastStart;
    /// <summary>
    /// Starts below zero so that a callback at time 0 counts as passed on the first forward step.
    /// </summary>
    float position = -1f;
    bool rewind;

    internal TweenSequence() : base(0f) { }

    public int Count => items.Count;

    bool CanChange(string what)
    {
        if (HasStarted || IsKilled)
        {
            Log.Warning($"Sequence already started or killed; {what} ignored.");
            return false;
        }
        return true;
    }

    bool Adopt(Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t == this || t.IsKilled || t.IsNested || t.HasStarted)
        {
            Log.Warning("A tween that is this sequence, killed, started or already nested cannot join a sequence.");
            return false;
        }
        t.MarkNested(this);
        return true;
    }

    void Place(Tween t, float at)
    {
        var item = new Item { Tween = t, Start = Math.Max(0f, at) };
        items.Add(item);
        lastStart = item.Start;
        Duration = Math.Max(Duration, item.End);
    }

    /// <summary>Adds a tween at the end.</summary>
    public TweenSequence Append(Tween t)
    {
        // CanChange comes first, so a refused call leaves the tween unmarked and still
        // free-standing.
        if (CanChange("Append") && Adopt(t)) Place(t, Duration);
        return this;
    }

    /// <summary>Adds a tween starting with the one added last.</summary>
    public TweenSequence Join(Tween t)
    {
        if (CanChange("Join") && Adopt(t)) Place(t, lastStart);
        return this;
    }

    /// <summary>Adds a tween at a time (seconds from the sequence's start).</summary>
    public TweenSequence Insert(float at, Tween t)
    {
        if (CanChange("Insert") && Adopt(t)) Place(t, at);
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public TweenSequence Prepend(Tween t)
    {
        if (!CanChange("Prepend") || !Adopt(t)) return this;
        float span = t.Delay + (float)t.FullDuration;
        // Shift already lengthens Duration by the span, so the new item needs no further growth.
        // Resetting lastStart below makes a following Join line up with this tween.
        Shift(span);
        var item = new Item { Tween = t, Start = 0f };
        items.Insert(0, item);
        lastStart = 0f;
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        // A pause is only extra Duration with no item, so the next Append starts after it. Zero,
        // negative, infinite and NaN lengths change nothing.
        if (CanChange("AppendInterval") && float.IsFinite(seconds) && seconds > 0) Duration += seconds;
        return this;
    }

    public TweenSequence PrependInterval(float seconds)
    {
        if (CanChange("PrependInterval") && float.IsFinite(seconds) && seconds > 0) Shift(seconds);
        return this;
    }

    public TweenSequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public TweenSequence PrependCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CanChange("PrependCallback")) items.Insert(0, new Item { Callback = callback, Start = 0f });
        return this;
    }

    public TweenSequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange("InsertCallback")) return this;
        var item = new Item { Callback = callback, Start = Math.Max(0f, at) };
        // keep callbacks after the tweens that start at the same time, in the order added
        int index = items.Count;
        while (index > 0 && items[index - 1].Start > item.Start) index--;
        items.Insert(index, item);
        Duration = Math.Max(Duration, item.Start);
        return this;
    }

    void Shift(float by)
    {
        foreach (var i in items) i.Start += by;
        lastStart += by;
        Duration += by;
    }

    protected override void BeginLoop(int loop)
    {
        // Only sets a flag; Apply does the rewind on its next call. Yoyo loops skip it and keep
        // the playhead where it is.
        if (LoopType != LoopType.Yoyo) rewind = true;
    }

    protected override void Apply(float eased, int loop)
    {
        // Clamping keeps an overshooting ease on the timeline: eased 1.1 over 2 seconds gives 2,
        // not 2.2.
        float to = Duration > 0f ? Math.Clamp(eased * Duration, 0f, Duration) : 0f;
        if (rewind)
        {
            rewind = false;
            // Goes from last to first, so where several children write the same value, the
            // earliest item's start value is what remains.
            for (int i = items.Count - 1; i >= 0; i--)
                if (items[i].Tween is { HasStarted: true } t && !t.TargetDestroyed) t.Render(0);
            position = -1f;
        }
        float from = position;
        bool forward = to >= from;
        if (forward)
        {
            for (int i = 0; i < items.Count; i++)
            {
                Step(items[i], from, to, true);
                // A callback may kill the sequence, and then the remaining items must not run.
                if (IsKilled) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                Step(items[i], from, to, false);
                if (IsKilled) return;
            }
        }
        position = to;
    }

    void Step(Item item, float from, float to, bool forward)
    {
        if (item.Callback is { } cb)
        {
            // The interval excludes from and includes to, so a callback at 1 fires on the step 0.5
            // to 1 and not again on 1 to 1.5.
            if (forward && from < item.Start && item.Start <= to) cb();
            return;
        }
        var t = item.Tween!;
        if (t.IsKilled || t.TargetDestroyed) return;
        float begin = item.Start + t.Delay;
        // A child not yet reached stays unstarted, so it is not rendered early.
        if (!t.HasStarted && to < begin) return;
        // If the playhead jumps past a child's end, the clamp still renders its final state.
        double local = Math.Clamp(to - begin, 0.0, t.FullDuration);
        if (t.HasStarted && local == t.ElapsedPrecise) return;
        t.Render(local);
    }

    protected override void OnKilled()
    {
        foreach (var i in items) i.Tween?.KillInternal();
    }
}
