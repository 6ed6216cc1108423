using System.Numerics;
using FourSides.Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace FourSides.Desktop;

/// <summary>Feeds raylib's mouse, touch and keyboard into the world's input before each frame.</summary>
internal sealed class DesktopInput : IDisposable
{
    private static readonly (Rl.KeyboardKey From, Key To)[] Map =
    {
        (Rl.KeyboardKey.Left, Key.Left), (Rl.KeyboardKey.Right, Key.Right), (Rl.KeyboardKey.Up, Key.Up), (Rl.KeyboardKey.Down, Key.Down),
        (Rl.KeyboardKey.W, Key.W), (Rl.KeyboardKey.A, Key.A), (Rl.KeyboardKey.S, Key.S), (Rl.KeyboardKey.D, Key.D),
        (Rl.KeyboardKey.Space, Key.Space), (Rl.KeyboardKey.Enter, Key.Enter), (Rl.KeyboardKey.KpEnter, Key.Enter),
        (Rl.KeyboardKey.Escape, Key.Escape), (Rl.KeyboardKey.M, Key.M), (Rl.KeyboardKey.P, Key.P), (Rl.KeyboardKey.R, Key.R),
        (Rl.KeyboardKey.N, Key.N), (Rl.KeyboardKey.F1, Key.F1), (Rl.KeyboardKey.F2, Key.F2),
        (Rl.KeyboardKey.Q, Key.Q), (Rl.KeyboardKey.G, Key.G), (Rl.KeyboardKey.V, Key.V),
        (Rl.KeyboardKey.F3, Key.F3), (Rl.KeyboardKey.F4, Key.F4), (Rl.KeyboardKey.F5, Key.F5),
        (Rl.KeyboardKey.Tab, Key.Tab),
    };

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly char[] _typed = new char[64];
    private readonly GamepadMapping _pad = new();
    private bool _pointerWasHeld;
    private X11RawClicks? _rawClicks;
    private bool _rawClicksOpened;

    public void Dispose() => _rawClicks?.Dispose();

    /// <summary>Whether F11 or Alt+Enter was pressed in the last frame fed (the host toggles fullscreen).</summary>
    public bool FullscreenAsked { get; private set; }

    public void Feed(World world)
    {
        var input = world.Input;
        float h = world.ScreenSize.Y;

        // Touch and mouse are the one pointer; raylib counts y down from the top, the engine up from the bottom.
        // (raylib also counts a pressed mouse button as a touch point: only the left button is the pointer.)
        Vector2 p; bool held;
        bool otherButton = RL.IsMouseButtonDown(Rl.MouseButton.Right) || RL.IsMouseButtonDown(Rl.MouseButton.Middle);
        if (RL.IsMouseButtonDown(Rl.MouseButton.Left)) { p = RL.GetMousePosition(); held = true; }
        else if (RL.GetTouchPointCount() > 0 && !otherButton) { p = RL.GetTouchPosition(0); held = true; }
        else { p = RL.GetMousePosition(); held = false; }
        // A click shorter than a frame (pressed and released between two polls, as a touchpad's tap gives) leaves
        // the button up in raylib; the X server's own count of presses still has it.
        if (!_rawClicksOpened) { _rawClicksOpened = true; _rawClicks = X11RawClicks.Open(world.Services.Log); }
        int presses = _rawClicks?.TakePresses() ?? 0;
        bool tapped = presses > 0 && !held && !_pointerWasHeld && !RL.IsMouseButtonReleased(Rl.MouseButton.Left) && RL.IsCursorOnScreen();
        if (tapped) input.TapPointer(new Vector2(p.X, h - p.Y));
        else input.SetPointer(new Vector2(p.X, h - p.Y), held);
        _pointerWasHeld = held;

        bool alt = RL.IsKeyDown(Rl.KeyboardKey.LeftAlt) || RL.IsKeyDown(Rl.KeyboardKey.RightAlt);
        FullscreenAsked = RL.IsKeyPressed(Rl.KeyboardKey.F11) || (alt && (RL.IsKeyPressed(Rl.KeyboardKey.Enter) || RL.IsKeyPressed(Rl.KeyboardKey.KpEnter)));

        Array.Clear(_held);
        foreach (var (from, to) in Map) if (RL.IsKeyDown(from)) _held[(int)to] = true;
        // Alt+Enter is the window's (fullscreen), not the game's Enter.
        if (alt) _held[(int)Key.Enter] = false;
        foreach (var (_, to) in Map) input.SetKey(to, _held[(int)to]);
        // A key pressed and released between two frames is not down any more: deliver it as a tap.
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            foreach (var (from, to) in Map) if ((int)from == k && !_held[(int)to] && !(alt && to == Key.Enter)) input.TapKey(to);

        _pad.Feed(input, ReadPad());

        int n = 0;
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c < 32 || c == 127) continue;
            if (n + 2 > _typed.Length) break;
            if (c < 0x10000) _typed[n++] = (char)c;
            else if (c <= 0x10FFFF) { int v = c - 0x10000; _typed[n++] = (char)(0xD800 + (v >> 10)); _typed[n++] = (char)(0xDC00 + (v & 0x3FF)); }
        }
        if (n > 0) input.Type(new string(_typed, 0, n));
        if (RL.IsKeyPressed(Rl.KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(Rl.KeyboardKey.Backspace)) input.Backspace();
    }

    /// <summary>The first gamepad raylib knows, as the engine reads it (the stick's y turned to point up).</summary>
    private static GamepadState ReadPad()
    {
        const int pad = 0;
        if (!RL.IsGamepadAvailable(pad)) return default;
        return new GamepadState
        {
            Connected = true,
            A = RL.IsGamepadButtonDown(pad, Rl.GamepadButton.RightFaceDown),
            B = RL.IsGamepadButtonDown(pad, Rl.GamepadButton.RightFaceRight),
            X = RL.IsGamepadButtonDown(pad, Rl.GamepadButton.RightFaceLeft),
            Y = RL.IsGamepadButtonDown(pad, Rl.GamepadButton.RightFaceUp),
            Start = RL.IsGamepadButtonDown(pad, Rl.GamepadButton.MiddleRight),
            DpadUp = RL.IsGamepadButtonDown(pad, Rl.GamepadButton.LeftFaceUp),
            DpadDown = RL.IsGamepadButtonDown(pad, Rl.GamepadButton.LeftFaceDown),
            DpadLeft = RL.IsGamepadButtonDown(pad, Rl.GamepadButton.LeftFaceLeft),
            DpadRight = RL.IsGamepadButtonDown(pad, Rl.GamepadButton.LeftFaceRight),
            LeftStick = new Vector2(RL.GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftY)),
        };
    }
}
