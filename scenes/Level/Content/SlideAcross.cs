using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Points a side-to-side swing across the track where the placement put it: from where it stands to
/// <see cref="reach"/> units along the parent's right (negative: its left), in world offsets.
/// </summary>
public sealed class SlideAcross : Component
{
    public LeftRightMovement? Swing;
    public float Reach = 3f;

    protected override void Start()
    {
        if (Swing == null) return;
        var across = Transform.Parent?.Right ?? MathX.Right;
        Swing.leftP = System.Numerics.Vector3.Zero;
        Swing.rightP = across * Reach;
    }
}
