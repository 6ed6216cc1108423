/*
 * Alignment choices for UiText; Center comes first, so it is default(TextAlign).
 */
namespace FourSides.Engine;

public enum TextAlign { Center, Left, Right }
