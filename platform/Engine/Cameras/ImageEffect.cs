namespace FourSides.Engine;

/// <summary>
/// A full-screen pass of the camera on the same object: once that camera has drawn the scene, a host with a
/// GPU draws the rendered image again, to the screen, through <see cref="PassMaterial"/> (the image takes the
/// material's texture slot; the material's colour tints it and its alpha sets how strongly the pass shows).
/// Hosts without a GPU run the component as any other and skip the pass. Several effects on one camera run
/// in component order.
/// </summary>
public abstract class ImageEffect : Component
{
    /// <summary>The material the image is drawn through; none skips the pass.</summary>
    public abstract Material? PassMaterial { get; }
}
