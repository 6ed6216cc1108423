namespace FourSides.Engine;

/// <summary>Keys the game reads; hosts map their own key codes to these.</summary>
public enum Key { None, Left, Right, Up, Down, W, A, S, D, Space, Enter, Escape, M, P, R, N, F1, F2, Q, G, V, F3, F4, F5 }
