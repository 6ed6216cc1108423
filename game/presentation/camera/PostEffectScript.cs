/// <summary>
/// A full-screen pass: after the camera on this object has rendered, the image is drawn to the screen
/// through <see cref="_material"/>.
/// </summary>
public class PostEffectScript : ImageEffect
{
    public Material? _material;

    public override Material? PassMaterial => _material;
}
