/// <summary>
/// Draws one of <see cref="materialRandoms"/> at random at start and gives it to every renderer of
/// <see cref="meshRenderers"/>, so a group of parts (a decoration's pieces) shares one look.
/// </summary>
public class RandomGroupMaterial : Component
{
    public MeshRenderer[] meshRenderers = Array.Empty<MeshRenderer>();
    public Material[] materialRandoms = Array.Empty<Material>();

    protected override void Start()
    {
        if (meshRenderers.Length == 0 || materialRandoms.Length == 0) return;
        var chosen = materialRandoms[Rand.Range(0, materialRandoms.Length)];
        foreach (var r in meshRenderers)
            if (r != null) MaterialSlots.SetFirst(r, chosen);
    }
}
