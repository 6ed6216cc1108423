namespace FourSides.Engine;

/// <summary>Keys the game reads; hosts map their own key codes to these.</summary>
public enum Key
{
    None, Left, Right, Up, Down, W, A, S, D, Space, Enter, Escape, M, P, R, N, F1, F2, Q, G, V, F3, F4, F5,
    Tab,
    // A gamepad's buttons: the four face buttons by their usual letters (A the lower one, B the right one), Start,
    // and the four directions, which the d-pad and the left stick press one push at a time.
    PadA, PadB, PadX, PadY, PadStart, PadUp, PadDown, PadLeft, PadRight,
}
