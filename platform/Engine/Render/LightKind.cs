/*
 * Lists the kinds of light; Directional, value 0, is the default.
 */
namespace FourSides.Engine;

public enum LightKind { Directional }
