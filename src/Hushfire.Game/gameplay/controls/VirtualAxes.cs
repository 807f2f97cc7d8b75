using Hushfire.Engine;

/// <summary>Named input axes ("Horizontal", "Vertical") in [-1, 1]: the on-screen joystick and the keyboard.</summary>
public static class VirtualAxes
{
    static readonly Dictionary<string, float> values = new();

    static VirtualAxes()
    {
        Runtime.Resetting += () => values.Clear();
    }

    public static void Set(string axis, float value) => values[axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>The axis value: the joystick's when it is held, else the keys (WASD and the arrows).</summary>
    public static float Get(string axis)
    {
        if (values.TryGetValue(axis, out var v) && v != 0f) return v;
        return axis switch
        {
            "Horizontal" => Keys(Key.D, Key.RightArrow) - Keys(Key.A, Key.LeftArrow),
            "Vertical" => Keys(Key.W, Key.UpArrow) - Keys(Key.S, Key.DownArrow),
            _ => 0f,
        };
    }

    static float Keys(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;
}
