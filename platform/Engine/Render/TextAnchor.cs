/*
 * Lists the alignments a TextLabel3D accepts, with Center as the zero value.
 */
namespace FourSides.Engine;

public enum TextAnchor { Center, Left, Right }
