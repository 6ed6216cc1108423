/// <summary>
/// The look of the level's track: textures drawn in code, the materials of the road slab, its curbs and the
/// faint square tube around it, and the switches a level road is built with. One instance serves every path of
/// a level; its materials are shared sources (each road build takes its own copies).
/// </summary>
public sealed class RoadLook
{
    /// <summary>Length of road one road texture covers (the texture spans the road's width across).</summary>
    public const float RoadTileLength = 10f;
    /// <summary>Depth of the road slab.</summary>
    public const float SlabThickness = 0.6f;
    /// <summary>Width (and so height) of the curbs on both edges of the road.</summary>
    public const float CurbWidth = 0.4f;
    /// <summary>Red and white curb blocks along one path.</summary>
    public const float CurbBlocksPerPath = 48f;
    /// <summary>Length of tube wall one panel texture covers.</summary>
    public const float TubeTileLength = 8f;
    public const float TubeRailWidth = 0.18f;

    public RoadLook()
    {
        Road = new Material("Road") { MainTexture = RoadTexture() };
        Underside = new Material("Road underside") { Color = Color.FromHex(0x2B303B) };
        Curb = new Material("Curb") { MainTexture = CurbTexture(), TextureScale = new Vector2(1f, CurbBlocksPerPath) };
        TubePanel = new Material("Tube panel")
        {
            MainTexture = TubeTexture(),
            Blend = BlendMode.Transparent,
            Lit = false,
        };
        TubeRail = new Material("Tube rail") { Color = Color.FromHex(0x7FE3FF), Lit = false, Emission = 1f };
    }

    public Material Road { get; }
    public Material Underside { get; }
    public Material Curb { get; }
    public Material TubePanel { get; }
    public Material TubeRail { get; }

    /// <summary>Sets a level road's materials and switches: a slab with its sides, curb strips on both edges.</summary>
    public void Dress(RoadMeshCreator road)
    {
        ArgumentNullException.ThrowIfNull(road);
        road.roadMaterial = Road;
        road.undersideMaterial = Underside;
        road.walkSideMaterial = Curb;
        road.thickness = SlabThickness;
        road.textureTilingParDistance = 1f / RoadTileLength;
        road.textureTilingParHeight = 1f;
        road.useSidewalk = true;
        road.sideWalkWidht = CurbWidth;
        road.closeOnStart = true;
        road.closeOnEnd = true;
    }

    /// <summary>Adds the faint tube around <paramref name="path"/> (rebuilt whenever the path is).</summary>
    public TrackTube AddTube(Path path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var go = new GameObject("Track Tube", path.Transform);
        return go.AddComponent<TrackTube>(t =>
        {
            t.path = path;
            t.panelMaterial = TubePanel;
            t.railMaterial = TubeRail;
            t.tileLength = TubeTileLength;
            t.railWidth = TubeRailWidth;
            // The walls rise from the curb tops: below them the curbs' inner faces close the tube.
            t.wallBase = CurbWidth * 0.99f;
        });
    }

    // ------------------------------------------------------------------ textures

    /// <summary>
    /// Asphalt with fine grain, a solid white line near each edge, a dashed centre line and a faint seam at each
    /// tile's start. u runs across the road (0 on its left edge), v along it.
    /// </summary>
    public static Texture2D RoadTexture(int size = 256)
    {
        var px = new Color32[size * size];
        var asphalt = new Vector3(0.25f, 0.27f, 0.31f);
        for (int y = 0; y < size; y++)
        {
            float v = (y + 0.5f) / size;
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                float grain = (Hash(x, y) - 0.5f) * 0.06f + (Hash(x / 8, y / 8 + 977) - 0.5f) * 0.04f;
                var c = asphalt + new Vector3(grain);
                if (v < 0.012f) c *= 0.8f;
                bool edge = Within(u, 0.04f, 0.058f) || Within(u, 0.942f, 0.96f);
                bool dash = Within(u, 0.491f, 0.509f) && Within(v, 0.1f, 0.55f);
                if (edge || dash) c = new Vector3(0.93f, 0.93f, 0.9f) + new Vector3(grain * 0.5f);
                px[y * size + x] = Rgba(c, 1f);
            }
        }
        return new Texture2D(size, size, px) { Name = "Road" };
    }

    /// <summary>
    /// Red and white blocks along v with concrete joints between them. The curbs' side faces all sample the
    /// corner (0, 0), so that corner is concrete too.
    /// </summary>
    public static Texture2D CurbTexture(int size = 64)
    {
        var px = new Color32[size * size];
        var red = new Vector3(0.86f, 0.2f, 0.22f);
        var white = new Vector3(0.95f, 0.95f, 0.93f);
        var concrete = new Vector3(0.66f, 0.67f, 0.7f);
        for (int y = 0; y < size; y++)
        {
            float v = (y + 0.5f) / size;
            var c = v < 0.5f ? red : white;
            if (v < 0.04f || v > 0.96f || Within(v, 0.48f, 0.52f)) c = concrete;
            for (int x = 0; x < size; x++) px[y * size + x] = Rgba(c, 1f);
        }
        return new Texture2D(size, size, px) { Name = "Curb" };
    }

    /// <summary>
    /// A faint glassy panel: nearly clear, with brighter lines at both edges across (the tube's corners) and a
    /// frame line at each tile's start along, so the walls read and their motion shows.
    /// </summary>
    public static Texture2D TubeTexture(int size = 128)
    {
        var px = new Color32[size * size];
        var tint = new Vector3(0.3f, 0.5f, 0.85f);
        var line = new Vector3(0.75f, 0.92f, 1f);
        for (int y = 0; y < size; y++)
        {
            float v = (y + 0.5f) / size;
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                var c = tint;
                float alpha = 0.16f;
                float edge = MathF.Min(u, 1f - u);
                float quarter = MathF.Abs(u * 4f - MathF.Round(u * 4f)) / 4f;
                if (edge < 0.012f) { c = line; alpha = 0.7f; }
                else if (edge < 0.03f) alpha = 0.3f;
                else if (quarter < 0.004f) { c = line; alpha = 0.3f; }
                // A frame line at each tile's start, so the walls show their motion.
                if (v < 0.015f || v > 0.985f) { c = line; alpha = MathF.Max(alpha, 0.45f); }
                px[y * size + x] = Rgba(c, alpha);
            }
        }
        return new Texture2D(size, size, px) { Name = "Tube panel" };
    }

    private static bool Within(float a, float lo, float hi) => a >= lo && a < hi;

    private static Color32 Rgba(Vector3 c, float a) => Color32.FromColor(new Color(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f), a));

    /// <summary>A fixed pseudo-random value in 0..1 per pixel, so the textures are the same on every run.</summary>
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
