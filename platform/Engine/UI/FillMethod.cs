/*
 * Lists three fill choices; Horizontal is 0, hence the default value.
 */
namespace FourSides.Engine;

public enum FillMethod { Horizontal, Vertical, Radial }
