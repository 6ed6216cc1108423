/// <summary>
/// Scrolls the texture of one material slot of a renderer by <see cref="speedOffset"/> texture units per second.
/// The slot gets a private copy of its material at start, so other objects that share the material stand still.
/// </summary>
public class AnimationOffsetTile : Component
{
    public MeshRenderer? meshRenderer;
    /// <summary>The material slot to scroll.</summary>
    public int indexM;
    public Vector2 speedOffset;
    /// <summary>The private copy of the scrolled material.</summary>
    public Material? tmps;
    public Vector2 offcet;

    protected override void Start()
    {
        meshRenderer ??= GetComponent<MeshRenderer>();
        var shared = meshRenderer?.SharedMaterials;
        if (shared == null || indexM < 0 || indexM >= shared.Length)
        {
            GameObject.World.Services.Log.Warning($"AnimationOffsetTile on '{Name}': no material slot {indexM} to scroll.");
            return;
        }
        tmps = shared[indexM].Copy();
        // A new slot list: the old one may be shared with other renderers.
        var slots = (Material[])shared.Clone();
        slots[indexM] = tmps;
        meshRenderer!.SharedMaterials = slots;
    }

    protected override void Update()
    {
        if (tmps == null) return;
        offcet += speedOffset * Time.deltaTime;
        tmps.TextureOffset = offcet;
    }
}
