/// <summary>
/// The look of the level's track: textures drawn in code, the materials of the road slab, its curbs and the
/// faint square tube around it, and the switches a level road is built with. One instance serves every path of
/// a level; its materials are shared sources (each road build takes its own copies). Its numbers, each with its
/// reason, are in <see cref="RoadLookTunables"/>.
/// </summary>
public sealed class RoadLook
{
    public RoadLook()
    {
        Road = new Material("Road") { MainTexture = RoadTexture() };
        Underside = new Material("Road underside") { Color = Color.FromHex(RoadLookTunables.UndersideColour) };
        Curb = new Material("Curb") { MainTexture = CurbTexture(), TextureScale = new Vector2(1f, RoadLookTunables.CurbBlocksPerPath) };
        TubePanel = new Material("Tube panel")
        {
            MainTexture = TubeTexture(),
            Blend = BlendMode.Transparent,
            Lit = false,
        };
        TubeRail = new Material("Tube rail") { Color = Color.FromHex(RoadLookTunables.TubeRailColour), Lit = false, Emission = RoadLookTunables.TubeRailEmission };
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
        road.thickness = RoadLookTunables.SlabThickness;
        road.textureTilingParDistance = 1f / RoadLookTunables.RoadTileLength;
        road.textureTilingParHeight = RoadLookTunables.SideTilingPerHeight;
        road.useSidewalk = true;
        road.sideWalkWidht = RoadLookTunables.CurbWidth;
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
            t.tileLength = RoadLookTunables.TubeTileLength;
            t.railWidth = RoadLookTunables.TubeRailWidth;
            // The walls rise from the curb tops: below them the curbs' inner faces close the tube.
            t.wallBase = RoadLookTunables.CurbWidth * RoadLookTunables.TubeWallBaseOfCurb;
        });
    }

    // ------------------------------------------------------------------ textures

    /// <summary>
    /// Asphalt with fine grain, a solid white line near each edge, a dashed centre line and a faint seam at each
    /// tile's start. u runs across the road (0 on its left edge), v along it.
    /// </summary>
    public static Texture2D RoadTexture(int size = RoadLookTunables.RoadTextureSize)
    {
        var px = new Color32[size * size];
        var asphalt = RoadLookTunables.Asphalt;
        for (int y = 0; y < size; y++)
        {
            float v = (y + 0.5f) / size;
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                float grain = (Hash(x, y) - 0.5f) * RoadLookTunables.FineGrain + (Hash(x / RoadLookTunables.CoarseGrainBlock, y / RoadLookTunables.CoarseGrainBlock + 977) - 0.5f) * RoadLookTunables.CoarseGrain;
                var c = asphalt + new Vector3(grain);
                if (v < RoadLookTunables.SeamLength) c *= RoadLookTunables.SeamShade;
                bool edge = Within(u, RoadLookTunables.LeftLineStart, RoadLookTunables.LeftLineEnd) || Within(u, RoadLookTunables.RightLineStart, RoadLookTunables.RightLineEnd);
                bool dash = Within(u, RoadLookTunables.DashStart, RoadLookTunables.DashEnd) && Within(v, RoadLookTunables.DashFrom, RoadLookTunables.DashTo);
                if (edge || dash) c = RoadLookTunables.LinePaint + new Vector3(grain * RoadLookTunables.LineGrain);
                px[y * size + x] = Rgba(c, 1f);
            }
        }
        return new Texture2D(size, size, px) { Name = "Road" };
    }

    /// <summary>
    /// Red and white blocks along v with concrete joints between them. The curbs' side faces all sample the
    /// corner (0, 0), so that corner is concrete too.
    /// </summary>
    public static Texture2D CurbTexture(int size = RoadLookTunables.CurbTextureSize)
    {
        var px = new Color32[size * size];
        var red = RoadLookTunables.CurbRed;
        var white = RoadLookTunables.CurbWhite;
        var concrete = RoadLookTunables.Concrete;
        for (int y = 0; y < size; y++)
        {
            float v = (y + 0.5f) / size;
            var c = v < 0.5f ? red : white;
            if (v < RoadLookTunables.JointEnd || v > 1f - RoadLookTunables.JointEnd || Within(v, RoadLookTunables.MiddleJointStart, RoadLookTunables.MiddleJointEnd)) c = concrete;
            for (int x = 0; x < size; x++) px[y * size + x] = Rgba(c, 1f);
        }
        return new Texture2D(size, size, px) { Name = "Curb" };
    }

    /// <summary>
    /// A faint glassy panel: nearly clear, with brighter lines at both edges across (the tube's corners) and a
    /// frame line at each tile's start along, so the walls read and their motion shows.
    /// </summary>
    public static Texture2D TubeTexture(int size = RoadLookTunables.TubeTextureSize)
    {
        var px = new Color32[size * size];
        var tint = RoadLookTunables.PanelTint;
        var line = RoadLookTunables.PanelLine;
        for (int y = 0; y < size; y++)
        {
            float v = (y + 0.5f) / size;
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                var c = tint;
                float alpha = RoadLookTunables.PanelAlpha;
                float edge = MathF.Min(u, 1f - u);
                float quarter = MathF.Abs(u * 4f - MathF.Round(u * 4f)) / 4f;
                if (edge < RoadLookTunables.CornerLineWidth) { c = line; alpha = RoadLookTunables.CornerLineAlpha; }
                else if (edge < RoadLookTunables.CornerBandWidth) alpha = RoadLookTunables.CornerBandAlpha;
                else if (quarter < RoadLookTunables.QuarterLineWidth) { c = line; alpha = RoadLookTunables.QuarterLineAlpha; }
                // A frame line at each tile's start, so the walls show their motion.
                if (v < RoadLookTunables.FrameLineLength || v > 1f - RoadLookTunables.FrameLineLength) { c = line; alpha = MathF.Max(alpha, RoadLookTunables.FrameLineAlpha); }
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
