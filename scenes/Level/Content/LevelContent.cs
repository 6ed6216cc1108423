using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Dresses the level's chain: the gate system, and on each path a placement that fills it on every rebuild —
/// gate groups and wall groups taking turns along the running paths, decorations beside the tube, and on the
/// last path the row of finish targets before the end platform.
/// </summary>
public static class LevelContent
{
    public const string GateGroupsName = "Gate groups";
    public const string SingleWallsName = "Single walls";
    public const string ThreeWallsName = "Three walls";
    public const string FourWallsName = "Four walls";

    /// <summary>What the content of a level is made of, for the parts of the scene that tune it per level.</summary>
    public sealed record Built(MultXManagerSystem Gates, RandomObjectInPath[] RunningPlacements, ExtrasTemplates Extras, ContentTemplates Templates, ContentLook Look);

    /// <summary>Adds the gate system and one placement per path of <paramref name="chain"/> (call while building the scene).</summary>
    public static Built Build(PathsVertexFollowed[] chain)
    {
        var running = new List<RandomObjectInPath>();
        var look = new ContentLook();
        var templates = new ContentTemplates(look);
        var extras = new ExtrasTemplates();
        var gates = new GameObject("MultXManagerSystem").AddComponent<MultXManagerSystem>(m =>
        {
            m.mNumberPositive = look.NumberPositive;
            m.mNumberNegative = look.NumberNegative;
        });
        for (int i = 0; i < chain.Length; i++)
        {
            var path = chain[i].pathVertex;
            bool last = i == chain.Length - 1;
            var placement = new GameObject("Content", path.Transform).AddComponent<RandomObjectInPath>(r =>
            {
                r.pathV = path;
                Dress(r, templates, last);
                if (!last) extras.AddTo(r);
            });
            if (!last) running.Add(placement);
        }
        // The finish ramp's targets can all be flying at once (each set lives 3 s); walls break one at a time.
        new GameObject("BrokenPieces").AddComponent<PiecesPool>(p => p.prepared = new[]
        {
            (templates.FinishPieces, LevelTunables.FinishTargets),
            (templates.WallPieces, 2),
        });
        RopeBeansContent.Build(chain);
        return new Built(gates, running.ToArray(), extras, templates, look);
    }

    /// <summary>What one path carries.</summary>
    public static void Dress(RandomObjectInPath placement, ContentTemplates templates, bool finalPath)
    {
        placement.RandomObjects = new[]
        {
            new RandomObjectInPath.RandomObject { name = "Decorations", gameObject = templates.Decoration, densite = LevelTunables.DecorationDensity },
        };
        if (finalPath)
        {
            float usable = LevelTunables.FinalPathLength - LevelTunables.FinishPaddingStart - LevelTunables.FinishPaddingEnd;
            placement.RandomObjectsSeria = new[]
            {
                new RandomObjectInPath.RandomObjectModeSeria
                {
                    name = "Finish targets",
                    gameObject = templates.FinishTarget,
                    // Under the count: the copies are the ceiling of the real length's share, and a noise path runs
                    // somewhat longer than its nominal length, so this holds the count for lengths up to ~1.15 x nominal.
                    densite = LevelTunables.FinishTargets * 100f / usable * 0.86f,
                    paddingStart = LevelTunables.FinishPaddingStart,
                    paddingEnd = LevelTunables.FinishPaddingEnd,
                    modeSeriaExtra = ModeSeriaExtra.statics,
                },
            };
            return;
        }
        placement.RandomObjectsSeriaMix = new RandomObjectInPath.RandomObjectModeSeriaMix
        {
            paddingStart = LevelTunables.RunPaddingStart,
            paddingEnd = LevelTunables.RunPaddingEnd,
            randomObjectBases = new RandomObjectInPath.RandomObjectModeSeriaBase[]
            {
                new() { name = GateGroupsName, gameObject = templates.GateGroup, densite = LevelTunables.GateGroupDensity, modeSeriaExtra = ModeSeriaExtra.statics },
                new() { name = SingleWallsName, gameObject = templates.WallX1, densite = LevelTunables.WallX1Density, modeSeriaExtra = ModeSeriaExtra.square },
                new() { name = ThreeWallsName, gameObject = templates.WallX3, densite = LevelTunables.WallX3Density, modeSeriaExtra = ModeSeriaExtra.square },
                new() { name = FourWallsName, gameObject = templates.WallX4, densite = LevelTunables.WallX4Density, modeSeriaExtra = ModeSeriaExtra.statics },
            },
        };
    }
}
