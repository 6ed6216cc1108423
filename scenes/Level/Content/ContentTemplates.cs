using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// The templates of the track content. Each one is laid with its origin on the centre line of the road, its
/// x axis across the road and its y axis up, so the tube's faces sit at: floor (0, 0), right wall (w, w),
/// ceiling (0, 2w) and left wall (-w, w), each rolled a quarter turn more about the forward axis.
/// </summary>
public sealed class ContentTemplates
{
    private readonly ContentLook _look;

    public ContentTemplates(ContentLook look)
    {
        _look = look;
        WallPieces = new Template("Wall pieces", () => Pieces(_look.WallPiece, LevelTunables.WallSize, LevelTunables.WallPiecesAcross, LevelTunables.WallPiecesUp));
        FinishPieces = new Template("Finish pieces", () => Pieces(_look.FinishPiece, LevelTunables.FinishSize, LevelTunables.FinishPiecesAcross, LevelTunables.FinishPiecesAcross));
        GateGroup = new Template("Gate group", BuildGateGroup<CloninBorder>);
        GainGroup = new Template("Gain group", BuildGateGroup<GainBorder>);
        WallX1 = new Template("Wall x1", () => BuildWallGroup<WallObstacleX1>("WallX1", 1));
        WallX3 = new Template("Wall x3", () => BuildWallGroup<WallObstacleX3>("WallX3", 3));
        WallX4 = new Template("Wall x4", () => BuildWallGroup<WallObstacleX4>("WallX4", 4));
        FinishTarget = new Template("Finish target", BuildFinishTarget);
        Decoration = new Template("Decoration", BuildDecoration);
    }

    /// <summary>Four gates valued as one choice: additions, multiplications and their traps.</summary>
    public Template GateGroup { get; }
    /// <summary>Whether every other wall group made from now on slides to and fro along the track (from the level the ramp says).</summary>
    public bool SlidingWalls;
    private int _wallGroups;
    /// <summary>Four gates that all add (the first levels').</summary>
    public Template GainGroup { get; }
    public Template WallX1 { get; }
    public Template WallX3 { get; }
    public Template WallX4 { get; }
    public Template FinishTarget { get; }
    public Template Decoration { get; }
    public Template WallPieces { get; }
    public Template FinishPieces { get; }

    /// <summary>Local position (from the middle of the road) and roll of a face of the tube.</summary>
    public static (Vector3 position, Quaternion rotation) Face(TubeFace face) => (face.FromFloor(LevelTunables.PathWidth), face.Rotation);

    /// <summary>
    /// Makes an empty object whose origin lies on the given face and whose y axis points into the
    /// tube. Children can then use floor coordinates on any face: a height of 1 means 1 unit
    /// inward, even on the ceiling.
    /// </summary>
    private static GameObject OnFace(string name, Transform parent, int face)
    {
        var go = new GameObject(name, parent);
        var (position, rotation) = Face(TubeFace.FromIndex(face));
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        return go;
    }

    private GameObject BuildGateGroup<T>() where T : CloninBorder, new()
    {
        var root = new GameObject("GateGroup");
        var gates = new MultXTypeValue[TubeFace.Count];
        for (int face = 0; face < TubeFace.Count; face++) gates[face] = BuildGate(root.Transform, face);
        var group = root.AddComponent<T>(c =>
        {
            c.multXType1 = gates[0];
            c.multXType2 = gates[1];
            c.multXType3 = gates[2];
            c.multXType4 = gates[3];
        });
        foreach (var g in gates) g.clonin = group;
        return root;
    }

    /// <summary>
    /// Builds the gate's collider on the face object and its look in a separate child. The number
    /// hangs under that visual child but the particles do not, so hiding the child given as
    /// rootObject leaves the burst unaffected.
    /// </summary>
    private MultXTypeValue BuildGate(Transform parent, int face)
    {
        var go = OnFace("Gate" + (face + 1), parent, face);
        float h = LevelTunables.GateHeight;
        go.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(LevelTunables.GateWidth, h, LevelTunables.GateColliderDepth);
            b.Center = new Vector3(0f, h * 0.5f, 0f);
        });
        var visual = new GameObject("Visual", go.Transform);
        // The material order follows the sub-meshes of the gate mesh: slot 0 paints the frame,
        // slot 1 the panel. The panel starts in the positive colour.
        visual.AddComponent<MeshRenderer>(r => { r.Mesh = _look.Gate; r.SharedMaterials = new[] { _look.GateFrame, _look.NumberPositive }; r.CastShadows = false; });
        var label = new GameObject("Number", visual.Transform);
        label.Transform.LocalPosition = new Vector3(0f, LevelTunables.GateLabelHeight, -0.2f);
        var text = label.AddComponent<TextLabel3D>(t => { t.Size = LevelTunables.GateLabelSize; t.Color = Color.White; });
        label.AddComponent<LabelFit>(f => { f.nominalSize = LevelTunables.GateLabelSize; f.maxWidth = LevelTunables.GateLabelBox.X; f.maxHeight = LevelTunables.GateLabelBox.Y; });
        var burst = new GameObject("Particles", go.Transform);
        burst.Transform.LocalPosition = new Vector3(0f, h * 0.5f, 0f);
        var particles = burst.AddComponent<ParticleEffect>(p =>
        {
            p.Burst = 24; p.MaxParticles = 32; p.StartSpeed = 5f; p.Spread = 70f; p.Lifetime = 0.8f; p.Gravity = 4f; p.StartSize = 0.18f;
            p.Palette = new[] { Color.White, LevelTunables.NumberPositiveColor };
        });
        return go.AddComponent<MultXTypeValue>(g => { g.txtMultX = text; g.rootObject = visual; g.particleCollision = particles; });
    }

    private GameObject BuildWallGroup<T>(string name, int walls) where T : WallObstacleX, new()
    {
        var root = new GameObject(name);
        var built = new WallObstacleObj[walls];
        for (int face = 0; face < walls; face++) built[face] = BuildWall(root.Transform, face);
        root.AddComponent<WallGroupFade>(f => { f.Walls = built; f.Passed = _look.WallPassed; f.Spent = _look.WallSpent; });
        if (SlidingWalls && (++_wallGroups & 1) == 0)
        {
            // Every other wall group slides to and fro along the track, its walls together: each face stays walled or
            // free as it was, only the moment the crowd meets it changes.
            foreach (var wall in built)
            {
                if (wall.Transform.Parent is not { } slide) continue;
                var at = slide.LocalPosition;
                var reach = new Vector3(0f, 0f, LevelTunables.SlidingWallReach);
                slide.GameObject.AddComponent<MovementTween>(m =>
                {
                    m.startPosition = at - reach;
                    m.endPosition = at + reach;
                    m.duration = LevelTunables.SlidingWallSeconds;
                    m.TweenFunction = Utility.TweenScaleFunctions.TypeScaleFunctions.SineEaseInOut;
                });
            }
        }
        root.AddComponent<T>(g =>
        {
            switch (g)
            {
                case WallObstacleX1 x1: x1.wallObstacle1 = built[0]; break;
                case WallObstacleX3 x3: x3.wallObstacle1 = built[0]; x3.wallObstacle2 = built[1]; x3.wallObstacle3 = built[2]; break;
                case WallObstacleX4 x4: x4.wallObstacle1 = built[0]; x4.wallObstacle2 = built[1]; x4.wallObstacle3 = built[2]; x4.wallObstacle4 = built[3]; break;
            }
        });
        return root;
    }

    private WallObstacleObj BuildWall(Transform parent, int face)
    {
        var size = LevelTunables.WallSize;
        // The wall's own object sits at the middle of the block, so the burst starts from there.
        var go = new GameObject("Wall" + (face + 1), OnFace("Face" + face, parent, face).Transform);
        // Half the height lifts the block so that its base rests on the face. The face object
        // above it holds the roll, which keeps this offset a plain move along y, and the collider
        // needs no centre of its own.
        go.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        go.AddComponent<BoxCollider>(b => b.Size = size);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = _look.WallBlock; r.SharedMaterial = _look.Wall; });
        go.AddComponent<WallHitAnimation>();
        var label = new GameObject("Number", go.Transform);
        // Negative z is the front, so the label floats 0.15 before the block's surface; with a
        // depth of 1 that is z = -0.65.
        label.Transform.LocalPosition = new Vector3(0f, 0.1f, -size.Z * 0.5f - 0.15f);
        label.AddComponent<TextLabel3D>(t => { t.Size = LevelTunables.WallLabelSize; t.Color = Color.White; });
        label.AddComponent<LabelFit>(f => { f.nominalSize = LevelTunables.WallLabelSize; f.maxWidth = LevelTunables.WallLabelBox.X; f.maxHeight = LevelTunables.WallLabelBox.Y; });
        return go.AddComponent<WallObstacleObj>(w => { w.number = LevelTunables.WallDefaultNumber; w.piecesTemplate = WallPieces; });
    }

    private GameObject BuildFinishTarget()
    {
        var size = LevelTunables.FinishSize;
        float w = LevelTunables.PathWidth;
        var root = new GameObject("FinishTarget");
        var go = new GameObject("Wall", root.Transform);
        // The floor is at 0 and the ceiling at 2w, so w is the middle of the tube; one slab there
        // covers all four faces and needs no roll.
        go.Transform.LocalPosition = new Vector3(0f, w, 0f);
        go.AddComponent<BoxCollider>(b => b.Size = size);
        var slab = go.AddComponent<MeshRenderer>(r => { r.Mesh = _look.FinishBlock; r.SharedMaterial = _look.Finish; r.CastShadows = false; });
        go.AddComponent<WallHitAnimation>(a => a.strength = 0.03f);
        // Every label of the slab hangs under its wall, so all of them go when it breaks.
        var number = new GameObject("Number", go.Transform);
        number.Transform.LocalPosition = new Vector3(0f, -1.6f, -size.Z * 0.5f - 0.2f);
        number.AddComponent<TextLabel3D>(t => { t.Size = LevelTunables.FinishNumberSize; t.Color = Color.White; });
        var wall = go.AddComponent<WallObstacleObj>(x => { x.number = LevelTunables.WallDefaultNumber; x.piecesTemplate = FinishPieces; });
        var multiplier = new GameObject("Multiplier", go.Transform);
        multiplier.Transform.LocalPosition = new Vector3(0f, 1.2f, -size.Z * 0.5f - 0.2f);
        var multiplierText = multiplier.AddComponent<TextLabel3D>(t => { t.Size = LevelTunables.FinishMultiplierSize; t.Color = LevelTunables.FinishLabelColor; });
        var sign = new GameObject("MultiplierAbove", go.Transform);
        // Measured from the slab's centre at height w, this puts the sign at 2w + 1.6 above the
        // road, over the tube's ceiling.
        sign.Transform.LocalPosition = new Vector3(0f, w + 1.6f, 0f);
        var signText = sign.AddComponent<TextLabel3D>(t => { t.Size = LevelTunables.FinishMultiplierSize * 0.5f; t.Color = LevelTunables.FinishLabelColor; t.Billboard = true; });
        root.AddComponent<WallObstacleEndTarget>(e =>
        {
            e.wallObstacle1 = wall;
            e.mP_TextMultupleScore = multiplierText;
            e.mP_TextMultupleScoreAndParticle = signText;
        });
        root.AddComponent<FinishSlabColour>(c => { c.slab = slab; c.ramp = LevelTunables.FinishRamp; });
        return root;
    }

    /// <summary>Small cubes over the face of a broken block, each with a body that the burst sets flying.</summary>
    private GameObject Pieces(Mesh mesh, Vector3 size, int across, int up)
    {
        var root = new GameObject("Pieces");
        var pieces = new GameObject[across * up];
        var material = mesh == _look.FinishPiece ? _look.Finish : _look.Wall;
        for (int j = 0; j < up; j++)
            for (int i = 0; i < across; i++)
            {
                var piece = new GameObject("Piece", root.Transform);
                piece.Transform.LocalPosition = new Vector3((i + 0.5f) / across * size.X - size.X * 0.5f, (j + 0.5f) / up * size.Y - size.Y * 0.5f, 0f);
                piece.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; r.CastShadows = false; });
                float spin = LevelTunables.WallPieceSpin;
                piece.AddComponent<Rigidbody>(b => b.AngularVelocity = new Vector3(Rand.Range(-spin, spin), Rand.Range(-spin, spin), Rand.Range(-spin, spin)));
                pieces[j * across + i] = piece;
            }
        root.AddComponent<PiecesDivision>(d => d.groups = pieces);
        // A finish target's pieces are small and gone in half a second, so the crowd and the next multiplier show.
        if (mesh == _look.FinishPiece) root.AddComponent<PieceFade>();
        return root;
    }

    private int _decorations;

    /// <summary>
    /// A shape floating beside the tube, on a random side, at a random height and size, coloured by a
    /// <see cref="RandomMaterial"/>; one in three is a little stack of shapes that share one colour
    /// (<see cref="RandomGroupMaterial"/>). Each gets a motion of its own.
    /// </summary>
    private GameObject BuildDecoration()
    {
        var root = new GameObject("Decoration");
        var scenery = root.AddComponent<Scenery>();
        var shape = new GameObject("Shape", root.Transform);
        float side = Rand.Range(0, 2) == 0 ? -1f : 1f;
        float gap = Rand.Range(LevelTunables.DecorationGapMin, LevelTunables.DecorationGapMax);
        float scale = Rand.Range(LevelTunables.DecorationScaleMin, LevelTunables.DecorationScaleMax);
        shape.Transform.LocalPosition = new Vector3(side * (LevelTunables.PathWidth + gap + scale), Rand.Range(LevelTunables.DecorationHeightMin, LevelTunables.DecorationHeightMax), 0f);
        shape.Transform.LocalRotation = MathX.Euler(Rand.Range(0f, 90f), Rand.Range(0f, 90f), 0f);
        var first = _look.Decorations[0];
        if (Rand.Range(0, 3) == 0)
        {
            // A stack: three smaller parts, one above the other, turning together.
            var parts = new MeshRenderer[3];
            float part = scale * 0.55f;
            for (int i = 0; i < parts.Length; i++)
            {
                var piece = new GameObject("Part", shape.Transform);
                piece.Transform.LocalPosition = new Vector3(0f, (i - 1) * 0.62f, 0f);
                piece.Transform.LocalScale = new Vector3(i == 1 ? 0.8f : 0.6f);
                var mesh = i == 1 ? _look.DecorationSphere : _look.DecorationCube;
                parts[i] = piece.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = first; });
            }
            shape.Transform.LocalScale = new Vector3(part * 1.6f);
            root.AddComponent<RandomGroupMaterial>(g => { g.meshRenderers = parts; g.materialRandoms = _look.Decorations; });
        }
        else
        {
            shape.Transform.LocalScale = new Vector3(scale);
            var mesh = Rand.Range(0, 3) == 0 ? _look.DecorationSphere : _look.DecorationCube;
            shape.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = first; });
            shape.AddComponent<RandomMaterial>(m => m.materialRandoms = _look.Decorations);
        }
        scenery.Reach = DecorationMotion.Add(shape, side, ++_decorations);
        // The scenery grows into place as a level begins, each shape about its own middle.
        var grown = shape.Transform.LocalScale;
        shape.AddComponent<ScaleTo>(g => { g.starScale = Vector3.Zero; g.endScale = grown; g.duration = LevelTunables.DecorationGrowSeconds; });
        return root;
    }
}
