/*
 * Maps layer names to bit positions through one fixed table, and combines them into masks.
 */
namespace FourSides.Engine;

/// <summary>Layer names and masks.</summary>
public static class Layers
{
    private static readonly string[] Names = { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player", "Stickman", "Obstacle", "Enemy", "Ground", "", "", "" };
    public static int NameToLayer(string name) { for (int i = 0; i < Names.Length; i++) if (Names[i] == name) return i; return -1; }
    /// <summary>
    /// Unknown names add no bit; "Water" (4) and "UI" (5) give 16 | 32 = 48.
    /// </summary>
    public static int GetMask(params string[] names) { int m = 0; foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; } return m; }
}
