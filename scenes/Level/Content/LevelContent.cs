using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Dresses the level's chain: the gate system, and on each path a placement that fills it on every rebuild —
/// gate groups and wall groups taking turns along the running paths, decorations beside the tube, and on the
/// last path the row of finish targets before the end platform.
/// </summary>
public static class LevelContent
{
    /// <summary>Adds the gate system and one placement per path of <paramref name="chain"/> (call while building the scene).</summary>
    public static MultXManagerSystem Build(PathsVertexFollowed[] chain)
    {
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
            new GameObject("Content", path.Transform).AddComponent<RandomObjectInPath>(r =>
            {
                r.pathV = path;
                Dress(r, templates, last);
                if (!last) extras.AddTo(r);
            });
        }
        RopeBeansContent.Build(chain);
        return gates;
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
                new() { name = "Gate groups", gameObject = templates.GateGroup, densite = LevelTunables.GateGroupDensity, modeSeriaExtra = ModeSeriaExtra.statics },
                new() { name = "Single walls", gameObject = templates.WallX1, densite = LevelTunables.WallX1Density, modeSeriaExtra = ModeSeriaExtra.square },
                new() { name = "Three walls", gameObject = templates.WallX3, densite = LevelTunables.WallX3Density, modeSeriaExtra = ModeSeriaExtra.square },
                new() { name = "Four walls", gameObject = templates.WallX4, densite = LevelTunables.WallX4Density, modeSeriaExtra = ModeSeriaExtra.statics },
            },
        };
    }
}
