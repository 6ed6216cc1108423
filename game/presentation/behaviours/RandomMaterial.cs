/// <summary>Gives its object's renderer one of <see cref="materialRandoms"/>, drawn at random at start.</summary>
public class RandomMaterial : Component
{
    public Material[] materialRandoms = Array.Empty<Material>();

    protected override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null || materialRandoms.Length == 0) return;
        MaterialSlots.SetFirst(renderer, materialRandoms[Rand.Range(0, materialRandoms.Length)]);
    }
}
