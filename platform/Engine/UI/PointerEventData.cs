using System.Numerics;

namespace FourSides.Engine;

public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement in screen pixels since the last event.</summary>
    public Vector2 Delta { get; internal set; }
    public GameObject? PressTarget { get; internal set; }
}
