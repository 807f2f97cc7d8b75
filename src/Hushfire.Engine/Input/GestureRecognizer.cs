using System.Numerics;

namespace Hushfire.Engine;

public enum GesturePhase { Began, Changed, Ended }

public enum SwipeDirection { None, Left, Right, Up, Down }

/// <summary>
/// Two fingers moving apart or together. <see cref="Delta"/> is the change of the distance between them
/// since the last frame in pixels (positive: apart); <see cref="Scale"/> the same as a factor;
/// <see cref="TotalScale"/> the distance now over the distance when the second finger came down.
/// </summary>
public readonly record struct PinchGesture(GesturePhase Phase, float Delta, float Scale, float TotalScale, float Distance, Vector2 Center);

/// <summary>Two fingers turning about each other, in degrees, counter-clockwise positive (Y up).</summary>
public readonly record struct TwistGesture(GesturePhase Phase, float Delta, float Angle, Vector2 Center);

/// <summary>
/// A finger (or the middle of two) moving across the screen. <see cref="Delta"/> is the movement since
/// the last frame in pixels, <see cref="Velocity"/> that movement per real second, <see cref="Direction"/>
/// the main direction from <see cref="StartPosition"/>.
/// </summary>
public readonly record struct SwipeGesture(GesturePhase Phase, int FingerCount, int FingerId, Vector2 StartPosition, Vector2 Position, Vector2 Delta, Vector2 Velocity, SwipeDirection Direction);

/// <summary>
/// Turns touches into pinch, twist and swipe gestures, frame by frame. One finger swipes; two fingers
/// pinch, twist and swipe together; three or more do nothing. A gesture begins once its movement passes
/// its threshold (0 by default: any movement), reports a change in every frame it moves, and ends when
/// its fingers change.
/// </summary>
public sealed class GestureRecognizer
{
    /// <summary>Pair movements smaller than this (pixels, degrees) are rounding noise, not gestures.</summary>
    public const float NoisePixels = 0.01f, NoiseDegrees = 0.01f;

    /// <summary>Pixels a finger must travel before a swipe begins.</summary>
    public float SwipeThreshold { get; set; }

    /// <summary>Pixels the finger distance must change before a pinch begins.</summary>
    public float PinchThreshold { get; set; }

    /// <summary>Degrees the fingers must turn before a twist begins.</summary>
    public float TwistThreshold { get; set; }

    public event Action<PinchGesture>? Pinched;
    public event Action<TwistGesture>? Twisted;
    public event Action<SwipeGesture>? Swiped;
    public event Action<SwipeGesture>? TwoFingerSwiped;

    // One-finger swipe.
    int swipeId = -1;
    Vector2 swipeStart, swipePosition, swipeVelocity;
    bool swiping;

    // Two-finger pair.
    int pairA = -1, pairB = -1;
    Vector2 posA, posB, centerStart, lastCenter;
    float startDistance, lastDistance, referenceAngle, twistTotal;
    bool hasAngle;
    bool pinching, twisting, pairSwiping;
    Vector2 pairVelocity;

    public bool IsSwiping => swiping;
    public bool IsPinching => pinching;
    public bool IsTwisting => twisting;

    /// <summary>Distance now over the distance when the pair formed (1 without a pair).</summary>
    public float PinchScale => pairA >= 0 && startDistance > 0 ? lastDistance / startDistance : 1f;

    /// <summary>Change of the finger distance in this frame, pixels.</summary>
    public float PinchDelta { get; private set; }

    /// <summary>Turn of the pair since it formed, degrees counter-clockwise.</summary>
    public float TwistAngle => pairA >= 0 ? twistTotal : 0f;

    /// <summary>Turn of the pair in this frame, degrees counter-clockwise.</summary>
    public float TwistDelta { get; private set; }

    /// <summary>Movement of the swiping finger (or of the pair's middle) in this frame.</summary>
    public Vector2 SwipeDelta { get; private set; }

    public void Update(IReadOnlyList<Touch> touches, float deltaTime)
    {
        PinchDelta = 0f;
        TwistDelta = 0f;
        SwipeDelta = Vector2.Zero;

        int down = 0;
        Touch first = default, second = default;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!t.IsDown) continue;
            if (down == 0) first = t;
            else if (down == 1) second = t;
            down++;
        }

        if (down == 1) UpdateSwipe(first, deltaTime);
        else EndSwipe();

        if (down == 2) UpdatePair(first, second, deltaTime);
        else EndPair();
    }

    /// <summary>Forgets the fingers and any gesture in progress (without reporting its end).</summary>
    public void Reset()
    {
        swipeId = pairA = pairB = -1;
        swiping = pinching = twisting = pairSwiping = false;
        PinchDelta = TwistDelta = 0f;
        SwipeDelta = Vector2.Zero;
    }

    internal void ClearHandlers()
    {
        Pinched = null;
        Twisted = null;
        Swiped = null;
        TwoFingerSwiped = null;
    }

    void UpdateSwipe(Touch t, float dt)
    {
        if (t.FingerId != swipeId)
        {
            EndSwipe();
            swipeId = t.FingerId;
            swipeStart = swipePosition = t.Position;
            return;
        }
        var delta = t.Position - swipePosition;
        swipePosition = t.Position;
        if (!swiping)
        {
            if (Vector2.Distance(t.Position, swipeStart) <= SwipeThreshold || delta == Vector2.Zero) return;
            swiping = true;
            Emit(GesturePhase.Began, delta, dt);
            return;
        }
        if (delta != Vector2.Zero) Emit(GesturePhase.Changed, delta, dt);
        else swipeVelocity = Vector2.Zero;

        void Emit(GesturePhase phase, Vector2 d, float dt)
        {
            SwipeDelta = d;
            swipeVelocity = dt > 0 ? d / dt : Vector2.Zero;
            Raise(Swiped, new SwipeGesture(phase, 1, swipeId, swipeStart, swipePosition, d, swipeVelocity, DirectionOf(swipePosition - swipeStart)));
        }
    }

    void EndSwipe()
    {
        if (swiping)
            Raise(Swiped, new SwipeGesture(GesturePhase.Ended, 1, swipeId, swipeStart, swipePosition, Vector2.Zero, swipeVelocity, DirectionOf(swipePosition - swipeStart)));
        swiping = false;
        swipeId = -1;
        swipeVelocity = Vector2.Zero;
    }

    void UpdatePair(Touch first, Touch second, float dt)
    {
        // Keep the pair's own order so the angle does not flip when the list order changes.
        Touch a = first, b = second;
        if (pairA == second.FingerId && pairB == first.FingerId) (a, b) = (second, first);
        if (a.FingerId != pairA || b.FingerId != pairB)
        {
            EndPair();
            pairA = a.FingerId;
            pairB = b.FingerId;
            posA = a.Position;
            posB = b.Position;
            startDistance = lastDistance = Vector2.Distance(posA, posB);
            centerStart = lastCenter = (posA + posB) / 2f;
            hasAngle = startDistance >= NoisePixels;
            referenceAngle = hasAngle ? AngleOf(posB - posA) : 0f;
            twistTotal = 0f;
            return;
        }

        posA = a.Position;
        posB = b.Position;
        var center = (posA + posB) / 2f;
        float distance = Vector2.Distance(posA, posB);

        // Changes below the noise floor are held back until they add up.
        float delta = distance - lastDistance;
        float scale = 1f;
        if (MathF.Abs(delta) < NoisePixels) delta = 0f;
        else
        {
            scale = lastDistance > 0 ? distance / lastDistance : 1f;
            lastDistance = distance;
        }

        // The angle of a pair on one point is undefined: no turn then.
        float turn = 0f;
        if (distance >= NoisePixels)
        {
            float angle = AngleOf(posB - posA);
            if (!hasAngle) { referenceAngle = angle; hasAngle = true; }
            turn = WrapDegrees(angle - referenceAngle);
            if (MathF.Abs(turn) < NoiseDegrees) turn = 0f;
            else referenceAngle = angle;
        }
        twistTotal += turn;

        if (!pinching && Math.Abs(distance - startDistance) > PinchThreshold && delta != 0)
        {
            pinching = true;
            PinchDelta = delta;
            Raise(Pinched, new PinchGesture(GesturePhase.Began, delta, scale, PinchScale, distance, center));
        }
        else if (pinching && delta != 0)
        {
            PinchDelta = delta;
            Raise(Pinched, new PinchGesture(GesturePhase.Changed, delta, scale, PinchScale, distance, center));
        }

        if (!twisting && Math.Abs(twistTotal) > TwistThreshold && turn != 0)
        {
            twisting = true;
            TwistDelta = turn;
            Raise(Twisted, new TwistGesture(GesturePhase.Began, turn, twistTotal, center));
        }
        else if (twisting && turn != 0)
        {
            TwistDelta = turn;
            Raise(Twisted, new TwistGesture(GesturePhase.Changed, turn, twistTotal, center));
        }

        var move = center - lastCenter;
        if (move.Length() < NoisePixels) { pairVelocity = Vector2.Zero; return; }
        lastCenter = center;
        pairVelocity = dt > 0 ? move / dt : Vector2.Zero;
        if (!pairSwiping && Vector2.Distance(center, centerStart) <= SwipeThreshold) return;
        var phase = pairSwiping ? GesturePhase.Changed : GesturePhase.Began;
        pairSwiping = true;
        SwipeDelta = move;
        Raise(TwoFingerSwiped, new SwipeGesture(phase, 2, pairA, centerStart, center, move, pairVelocity, DirectionOf(center - centerStart)));
    }

    void EndPair()
    {
        if (pairA < 0) return;
        var center = (posA + posB) / 2f;
        if (pinching) Raise(Pinched, new PinchGesture(GesturePhase.Ended, 0f, 1f, PinchScale, lastDistance, center));
        if (twisting) Raise(Twisted, new TwistGesture(GesturePhase.Ended, 0f, twistTotal, center));
        if (pairSwiping)
            Raise(TwoFingerSwiped, new SwipeGesture(GesturePhase.Ended, 2, pairA, centerStart, center, Vector2.Zero, pairVelocity, DirectionOf(center - centerStart)));
        pinching = twisting = pairSwiping = false;
        pairA = pairB = -1;
        pairVelocity = Vector2.Zero;
    }

    static float AngleOf(Vector2 v) => MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);

    static float WrapDegrees(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    static SwipeDirection DirectionOf(Vector2 v)
    {
        if (v == Vector2.Zero) return SwipeDirection.None;
        if (MathF.Abs(v.X) >= MathF.Abs(v.Y)) return v.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        return v.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }

    static void Raise<T>(Action<T>? handlers, T gesture)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(gesture); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} handler failed"); }
        }
    }
}
