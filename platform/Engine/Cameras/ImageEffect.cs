namespace FourSides.Engine;

/// <summary>
/// A full-screen pass of the camera on the same object: once that camera has drawn the scene, a host with a
/// GPU draws the rendered image again, to the screen, through <see cref="PassMaterial"/> (the image takes the
/// material's texture slot; the desktop host grades it toward the material's colour and darkens its corners,
/// mixed in by the colour's alpha, so an alpha of 0 leaves the image as it is). Hosts without a GPU run the
/// component as any other and skip the pass. Of several effects on one camera the first active one is drawn.
/// </summary>
public abstract class ImageEffect : Component
{
    /// <summary>The material the image is drawn through; none skips the pass.</summary>
    public abstract Material? PassMaterial { get; }
}
