/// <summary>Material slot changes that leave a renderer's other slots, and other renderers, as they were.</summary>
public static class MaterialSlots
{
    /// <summary>Puts <paramref name="material"/> in the first slot of <paramref name="renderer"/> (adding the slot when it has none).</summary>
    public static void SetFirst(MeshRenderer renderer, Material material)
    {
        var shared = renderer.SharedMaterials;
        var slots = shared.Length == 0 ? new Material[1] : (Material[])shared.Clone();
        slots[0] = material;
        renderer.SharedMaterials = slots;
    }
}
