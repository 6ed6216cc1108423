namespace FourSides.Engine;

/// <summary>The space a path lives in: free 3D, or flat in the xy or the xz plane.</summary>
public enum PathSpace { xyz = 0, xy = 1, xz = 2 }
