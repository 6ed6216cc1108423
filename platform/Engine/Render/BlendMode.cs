/*
 * Blending choices for a Material; Opaque is the zero, default value.
 */
namespace FourSides.Engine;

public enum BlendMode { Opaque, Transparent, Additive }
