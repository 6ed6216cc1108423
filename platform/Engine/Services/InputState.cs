using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// The input of this frame, fed by the host before the frame runs. Screen positions are pixels with
/// (0, 0) at the bottom-left. Touch and mouse both arrive as the one pointer.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    /// <summary>Text typed this frame (for text inputs).</summary>
    public string TypedText { get; private set; } = "";
    public bool BackspacePressed { get; private set; }

    /// <summary>Sets the pointer for this frame: where it is and whether it is held down.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerDelta = PointerHeld || held ? position - PointerPosition : Vector2.Zero;
        if (!PointerHeld && held) PointerDelta = Vector2.Zero;
        PointerPressed |= held && !PointerHeld;
        PointerReleased |= !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = position;
    }

    /// <summary>
    /// A press and its release that both came between two frames (a touchpad's tap, a quick click): this frame
    /// has the press and the release at <paramref name="position"/>, and the pointer is not held after it.
    /// </summary>
    public void TapPointer(Vector2 position)
    {
        PointerPosition = position;
        PointerDelta = Vector2.Zero;
        PointerPressed = true;
        PointerReleased = true;
        PointerHeld = false;
    }

    public void SetKey(Key key, bool held)
    {
        int k = (int)key;
        if (held && !_held[k]) _down[k] = true;
        if (!held && _held[k]) _up[k] = true;
        _held[k] = held;
    }

    /// <summary>Presses and releases a key within this frame (tests and bots).</summary>
    public void TapKey(Key key) { _down[(int)key] = true; _up[(int)key] = true; }

    public void Type(string text) => TypedText += text;
    public void Backspace() => BackspacePressed = true;

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    internal void EndFrame()
    {
        Array.Clear(_down); Array.Clear(_up);
        PointerPressed = false; PointerReleased = false; PointerDelta = Vector2.Zero;
        TypedText = ""; BackspacePressed = false;
    }
}
