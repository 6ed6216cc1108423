/*
 * Builds the scenes the obstacle tests share. Build makes the manager, gate system, crowd and
 * leader in one Construct scope, steps the world once, and only then adds the stickmen. The other
 * builders add gates, walls or finish targets to the same world; Wall, Group and EndTarget open a
 * Construct scope themselves, while Gate leaves that to its caller, as Group does for its four
 * gates. Wins and losses reach the rig through the manager's events, so a test reads results from
 * the rig after stepping.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Obstacles;

/// <summary>A game manager with a running level, the gate system, a leader and its crowd.</summary>
internal sealed class ObstacleRig
{
    public required GameManager Manager { get; init; }
    public required MultXManagerSystem Gates { get; init; }
    public required StickmanLeader Leader { get; init; }
    public required Crowd Crowd { get; init; }
    /// <summary>
    /// Holds the first argument of each levelWon call, so comparing the whole list checks both the
    /// value won and that it was won just once.
    /// </summary>
    public readonly List<int> Wins = new();
    public int Losses;

    public static readonly Template StickmanTemplate = new("Stickman", () =>
    {
        var go = new GameObject("Stickman") { Tag = "Stickman" };
        go.AddComponent<Animator>();
        go.AddComponent<Stickman>();
        return go;
    });

    public static readonly Material Positive = new("Positive") { Color = new Color(0.2f, 0.6f, 1f) };
    public static readonly Material Negative = new("Negative") { Color = new Color(1f, 0.2f, 0.2f) };

    /// <summary>Builds the rig, lets the level start and fills the crowd with <paramref name="stickmen"/> at once.</summary>
    public static ObstacleRig Build(TestWorld t, int stickmen)
    {
        ObstacleRig rig;
        using (t.World.Construct())
        {
            var manager = new GameObject("GameManager").AddComponent<GameManager>();
            var gates = new GameObject("MultXManager").AddComponent<MultXManagerSystem>(m =>
            {
                m.mNumberPositive = Positive;
                m.mNumberNegative = Negative;
            });
            var crowd = new GameObject("Crowd").AddComponent<Crowd>(c => c.stickmanTemplates = new[] { StickmanTemplate });
            var leaderObject = new GameObject("StickmanLeader") { Tag = "StickmanLeader" };
            var leader = leaderObject.AddComponent<StickmanLeader>(l => l.crowd = crowd);
            // Leader and crowd refer to each other. The leader takes the crowd in its initializer,
            // but the crowd can be given the leader only after both exist.
            crowd.stickmanLeader = leader;
            rig = new ObstacleRig { Manager = manager, Gates = gates, Leader = leader, Crowd = crowd };
            // These lambdas capture rig, so it must be assigned before them. They are attached
            // before the first step, so events raised from then on are counted.
            manager.levelWon += (m, _) => rig.Wins.Add(m);
            manager.levelLost += () => rig.Losses++;
        }
        t.Step();
        for (int i = 0; i < stickmen; i++) rig.Crowd.AddStickman(false);
        return rig;
    }

    /// <summary>A gate with a two-slot renderer, a label, and a visual child hidden on use (its collider stays).</summary>
    public static MultXTypeValue Gate(string name = "Gate", Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        var visual = new GameObject("Visual", go.Transform);
        // Both materials are new on each call, so recolouring one gate's material leaves the other
        // gates alone.
        visual.AddComponent<MeshRenderer>(r => r.SharedMaterials = new[] { new Material("Frame"), new Material("Panel") });
        var label = visual.AddComponent<TextLabel3D>();
        return go.AddComponent<MultXTypeValue>(g => { g.txtMultX = label; g.rootObject = visual; });
    }

    public static CloninBorder Group(TestWorld t)
    {
        using (t.World.Construct())
        {
            var go = new GameObject("Gates");
            var g1 = Gate("Gate1", go.Transform);
            var g2 = Gate("Gate2", go.Transform);
            var g3 = Gate("Gate3", go.Transform);
            var g4 = Gate("Gate4", go.Transform);
            return go.AddComponent<CloninBorder>(c => { c.multXType1 = g1; c.multXType2 = g2; c.multXType3 = g3; c.multXType4 = g4; });
        }
    }

    /// <summary>
    /// The piece must stay the root's first child: the wall and pool tests reach its Rigidbody and
    /// position through GetChild(0).
    /// </summary>
    public static readonly Template Pieces = new("Pieces", () =>
    {
        var root = new GameObject("Pieces");
        var piece = new GameObject("Piece", root.Transform);
        piece.AddComponent<Rigidbody>();
        root.AddComponent<PiecesDivision>(p => p.groups = new[] { piece });
        return root;
    });

    /// <summary>A wall with a label, optionally under a finish target.</summary>
    public static WallObstacleObj Wall(TestWorld t, int number, uint decreaseBy = 1, Transform? parent = null)
    {
        using (t.World.Construct())
        {
            var go = new GameObject("Wall", parent);
            new GameObject("Number", go.Transform).AddComponent<TextLabel3D>();
            go.AddComponent<WallHitAnimation>();
            return go.AddComponent<WallObstacleObj>(w => { w.number = number; w.decreaseBy = decreaseBy; w.piecesTemplate = Pieces; });
        }
    }

    public static WallObstacleEndTarget EndTarget(TestWorld t, int number = -5)
    {
        WallObstacleEndTarget target;
        using (t.World.Construct())
        {
            var go = new GameObject("EndTarget");
            var label = new GameObject("Multiplier", go.Transform).AddComponent<TextLabel3D>();
            target = go.AddComponent<WallObstacleEndTarget>(e => e.mP_TextMultupleScore = label);
        }
        // Wall opens its own Construct scope, so it is called after the target's scope has closed.
        // The target therefore gets its wall once it is already built, but before the next step.
        target.wallObstacle1 = Wall(t, number, parent: target.Transform);
        return target;
    }
}
