using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>Marks a cross of four pick-ups, one per face, so a player reading the track ahead finds them together.</summary>
public sealed class GiftCross : Component
{
    public Gift[] Gifts = Array.Empty<Gift>();
}
