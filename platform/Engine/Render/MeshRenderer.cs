namespace FourSides.Engine;

/// <summary>Draws a mesh with one material per sub-mesh.</summary>
public class MeshRenderer : Component
{
    private Material[] _materials = Array.Empty<Material>();
    private bool _copied;

    public Mesh? Mesh { get; set; }
    /// <summary>The shared materials (changing one changes every renderer that uses it).</summary>
    public Material[] SharedMaterials { get => _materials; set { _materials = value; _copied = false; } }
    public Material? SharedMaterial { get => _materials.Length > 0 ? _materials[0] : null; set { _materials = value == null ? Array.Empty<Material>() : new[] { value }; _copied = false; } }

    /// <summary>This renderer's own copies of its materials, made on first use.</summary>
    public Material[] Materials
    {
        get
        {
            if (!_copied) { _materials = _materials.Select(m => m.Copy()).ToArray(); _copied = true; }
            return _materials;
        }
        set { _materials = value; _copied = true; }
    }

    public bool CastShadows { get; set; } = true;
    /// <summary>Whether the renderer is drawn (independent from the component's enabled flag).</summary>
    public bool Visible { get; set; } = true;
}
