/*
 * Drives a pop-up health bar through a queue of fill animations. Setup resets the bar and starts
 * Coordinate, which drains the queue in order and closes the bar once idle reaches CloseAfter.
 * UpdateHP opens the bar and queues a Fill, so nothing plays until Setup has started the
 * coordinator. PlaceAt is a separate static helper that touches none of this state.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>The health bar over a target: pops up on damage, animates the fill, closes after a quiet spell.</summary>
public class HPItem : Behaviour
{
    public Image? bar;
    public int currentHP;
    public int maxHP;
    public bool open;
    readonly Queue<IEnumerator> queues = new();
    float idle;
    Routine? coordinator;

    public const float CloseAfter = 4f;

    protected override void Start()
    {
        if (!open) Transform.LocalScale = Vector3.Zero;
        if (bar != null && maxHP == 0) bar.FillAmount = 1f;
    }

    public void Setup(int hp)
    {
        currentHP = maxHP = hp;
        Transform.LocalScale = Vector3.Zero;
        open = false;
        if (bar != null) bar.FillAmount = 1f;
        // Two coordinators on one bar would both drain the queue and count idle time twice per
        // frame.
        if (coordinator != null) StopRoutine(coordinator);
        coordinator = StartRoutine(Coordinate());
    }

    IEnumerator Coordinate()
    {
        while (true)
        {
            if (queues.Count > 0)
            {
                idle = 0f;
                yield return queues.Dequeue();
                continue;
            }
            // Idle time builds up only in frames with an empty queue and an open bar, so pending
            // fills hold off the close.
            if (open)
            {
                idle += Time.DeltaTime;
                if (idle >= CloseAfter) Close();
            }
            yield return null;
        }
    }

    public void UpdateHP(int hp)
    {
        // Zero or less closes the bar without queueing a fill, and currentHP keeps its previous
        // value.
        if (hp <= 0)
        {
            Close();
            return;
        }
        currentHP = hp;
        if (!open)
        {
            Transform.TweenScale(1f, 0.25f).SetEase(Ease.InQuart);
            open = true;
        }
        idle = 0f;
        queues.Enqueue(Fill(hp));
    }

    IEnumerator Fill(int hp)
    {
        // For example, 30 of 120 fills to 0.25; a maxHP of 0 gives an empty bar instead of a
        // division by zero.
        float to = maxHP > 0 ? MathF.Max(0f, (float)hp / maxHP) : 0f;
        if (bar != null)
        {
            var image = bar;
            Tween.To(() => image.FillAmount, v => image.FillAmount = v, to, 0.2f).SetTarget(image);
        }
        yield return new WaitSeconds(0.2f);
    }

    public void Close()
    {
        if (!open) return;
        Transform.TweenScale(0f, 0.25f).SetEase(Ease.InQuart);
        open = false;
    }

    /// <summary>Puts a UI element at the screen point of a world position, in its parent's space.</summary>
    public static void PlaceAt(RectTransform rt, Vector3 world, Vector2 minus = default)
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var screen = cam.WorldToScreenPoint(world);
        if (screen.Z <= 0f) screen = new Vector3(-10000f, -10000f, 0f); // behind the camera: off screen
        var point = new Vector2(screen.X, screen.Y);
        // Without a RectTransform parent, or when the conversion fails, the raw screen point
        // becomes the position.
        if (rt.Parent is RectTransform parent && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, point, null, out var local))
            rt.LocalPosition = new Vector3(local - minus, 0f);
        else
            rt.Position = new Vector3(point - minus, 0f);
    }
}
