/*
 * Feeds DesktopInput from a hand-filled fake of the window's devices and checks the InputFrame it
 * fills. A test puts buttons, keys or code points into the fake, polls, then changes the fake to
 * stand for the next frame and polls again.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.Desktop;
using Raylib_cs;
using Xunit;
using EKey = Hushfire.Engine.Key;
using EMouseButton = Hushfire.Engine.MouseButton;

namespace Hushfire.Desktop.Tests;

/// <summary>What the desktop input source makes of the window's devices between two frames.</summary>
public sealed class DesktopInputTests
{
    sealed class Devices : IDevices
    {
        /// <summary>
        /// Held and newly pressed are separate sets, so a test can describe a press that is already
        /// over: in Pressed but not in Down.
        /// </summary>
        public readonly HashSet<Raylib_cs.MouseButton> Down = new(), Pressed = new();
        public readonly HashSet<KeyboardKey> KeysDown = new(), KeysPressed = new();
        public Vector2 MousePosition => new(100, 100);
        public float Wheel => 0;
        public int TouchCount => 0;
        public bool IsButtonDown(Raylib_cs.MouseButton button) => Down.Contains(button);
        public bool IsButtonPressed(Raylib_cs.MouseButton button) => Pressed.Contains(button);
        public bool IsKeyDown(KeyboardKey key) => KeysDown.Contains(key);
        public bool IsKeyPressed(KeyboardKey key) => KeysPressed.Contains(key);
        public readonly Queue<int> Typed = new();
        /// <summary>
        /// Zero means the queue is empty, which is how raylib's own call ends a run of typed
        /// characters.
        /// </summary>
        public int CharPressed() => Typed.Count > 0 ? Typed.Dequeue() : 0;
        public int TouchId(int index) => 0;
        public Vector2 TouchPosition(int index) => Vector2.Zero;
    }

    /// <summary>
    /// Polls into a new frame, so nothing carries over from an earlier call. The fake reports no
    /// touches, so a finger with id 0 has to come from the mouse.
    /// </summary>
    static (bool left, bool right, bool space, bool finger) Poll(DesktopInput input)
    {
        var frame = new InputFrame();
        input.Poll(frame);
        return (frame.MouseButtons.Contains(EMouseButton.Left), frame.MouseButtons.Contains(EMouseButton.Right),
            frame.Keys.Contains(EKey.Space), frame.Touches.Any(t => t.Id == 0));
    }

    [Fact]
    public void APressReleasedBeforeTheFrameStillCountsForThatFrame()
    {
        var devices = new Devices();
        var input = new DesktopInput { UseDevices = true, Devices = devices };
        // pressed and released again since the last frame: not down any more, but pressed
        devices.Pressed.UnionWith(new[] { Raylib_cs.MouseButton.Left, Raylib_cs.MouseButton.Right });
        devices.KeysPressed.Add(KeyboardKey.Space);

        Assert.Equal((true, true, true, true), Poll(input));

        // The fake keeps its presses until they are cleared.
        devices.Pressed.Clear();
        devices.KeysPressed.Clear();
        Assert.Equal((false, false, false, false), Poll(input));
    }

    [Fact]
    public void TypedCharactersArriveAsTextOnceAndBadCodePointsAreDropped()
    {
        var devices = new Devices();
        var input = new DesktopInput { UseDevices = true, Devices = devices };
        // 0xD800 is a lone surrogate and 0x110000 lies one past the last code point, so neither is
        // a character. 0x1F600 is valid and takes two UTF-16 units.
        foreach (var c in new[] { 'a', 0x1F600, 0xD800, 0x110000, 'ß' }) devices.Typed.Enqueue(c);
        var frame = new InputFrame();
        input.Poll(frame);
        Assert.Equal("a\U0001F600ß", frame.Text.ToString());
        frame.Clear();
        input.Poll(frame);
        Assert.Equal("", frame.Text.ToString());

        // a window that never runs dry is read a frame's worth at a time
        for (int i = 0; i < DesktopInput.MaxCharsPerFrame * 2; i++) devices.Typed.Enqueue('x');
        input.Poll(frame);
        Assert.Equal(DesktopInput.MaxCharsPerFrame, frame.Text.Length);
    }
}
