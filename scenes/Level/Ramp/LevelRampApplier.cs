using FourSides.Engine;
using FourSides.Scenes.Level.Content;

namespace FourSides.Scenes.Level.Ramp;

/// <summary>
/// Sets the level's figures before every rebuild: the noise paths' lengths, the mix of gates and walls on the
/// running paths, the gifts-or-enemies slots after them, and the share of the slots that hold an enemy group.
/// It must be created after anything else that changes the chain's list on a rebuild (the jump sections), so it
/// acts on the list that will be built.
/// </summary>
public sealed class LevelRampApplier : Component
{
    public PathsVertexManager? Chain;
    /// <summary>The running paths' placements.</summary>
    public RandomObjectInPath[] Placements = Array.Empty<RandomObjectInPath>();
    public ExtrasTemplates? Extras;
    /// <summary>The gate groups' two kinds: gains only on the first levels, the full mix after.</summary>
    public ContentTemplates? Templates;
    /// <summary>The authored length of each noise path of the chain (level 10's length is this times the top scale).</summary>
    public Dictionary<PathVertex, float> BaseLengths = new();
    /// <summary>The authored speed of each running path of the chain (the full game's).</summary>
    public Dictionary<PathVertex, float> BaseSpeeds = new();

    /// <summary>The figures applied at the last rebuild.</summary>
    public RampStep Current { get; private set; }

    protected override void Awake()
    {
        if (Chain == null) return;
        Chain.releading -= Apply;
        Chain.releading += Apply;
    }

    protected override void OnDestroy()
    {
        if (Chain != null) Chain.releading -= Apply;
    }

    private void Apply()
    {
        if (Chain == null) return;
        var step = Current = LevelRamp.Of(GameManager.Level);
        var paths = Chain.listPaths;
        for (int i = 0; i < paths.Length; i++)
        {
            if (paths[i].pathVertex != null && BaseLengths.TryGetValue(paths[i].pathVertex, out float length))
                paths[i].lenght = length * step.LengthScale;
            if (paths[i].pathVertex != null && BaseSpeeds.TryGetValue(paths[i].pathVertex, out float speed))
                paths[i].speed = speed * step.SpeedScale;
        }
        foreach (var placement in Placements)
        {
            var mix = placement.RandomObjectsSeriaMix;
            if (mix == null) continue;
            float total = 0f;
            foreach (var member in mix.randomObjectBases)
            {
                if (member == null) continue;
                if (member.name == LevelContent.GateGroupsName && Templates != null)
                    member.gameObject = step.MixGates ? Templates.GateGroup : Templates.GainGroup;
                member.densite = member.name switch
                {
                    LevelContent.GateGroupsName => step.GateDensity,
                    LevelContent.SingleWallsName => step.WallX1Density,
                    LevelContent.ThreeWallsName => step.WallX3Density,
                    LevelContent.FourWallsName => step.WallX4Density,
                    _ => member.densite,
                };
                total += member.densite;
            }
            foreach (var series in placement.RandomObjectsSeria)
                if (series != null && series.name == ExtrasTemplates.SlotSeriesName) series.densite = total;
        }
        if (Extras != null) Extras.EnemyShare = step.EnemyShare;
        if (Templates != null) Templates.SlidingWalls = step.SlidingWalls;
    }
}
