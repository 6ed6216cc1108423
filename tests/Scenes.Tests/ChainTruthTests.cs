using FourSides.Engine;

namespace FourSides.Scenes.Tests;

/// <summary>
/// The gate system's predicted counts are the crowd the player really has: on real levels, every valued element
/// is taken at its best offer through the element's own handlers (the best gate, a free face or the cheapest
/// wall, the fight seen through), and once the crowd has settled its count is the record, exactly.
/// </summary>
public class ChainTruthTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= 15; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Taking_every_best_offer_the_crowd_is_the_chain_s_record(int level)
    {
        foreach (int seed in new[] { 2, 7, 11 })
        {
            using var t = LevelFixture.Open(seed, autoplay: false, level: level);
            t.Step(8);
            var gates = MultXManagerSystem.Manager!;
            var chain = t.World.FindObjectOfType<PathsVertexManager>()!;
            var leader = chain.stickmanLeader;
            var crowd = chain.crowd!;
            var records = gates.groupsCurent;
            var elements = gates.valuedElements;
            Assert.True(elements.Length > 3, $"level {level} seed {seed}: {elements.Length} elements");
            Assert.Equal(elements.Length + 1, records.Length);
            Settle(t, leader, crowd);
            Assert.Equal(records[0], crowd.stickmanCount);
            GameManager.instant.gameStart = true;

            for (int i = 0; i < elements.Length; i++)
            {
                var element = elements[i];
                string where = $"level {level} seed {seed}, element {i} ({element.GetType().Name} {element.operation})";
                TakeBestOffer(element, leader, crowd);
                Settle(t, leader, crowd);
                Assert.True(crowd.stickmanCount == records[i + 1], $"{where}: the crowd is {crowd.stickmanCount}, the record {records[i + 1]}");
            }
        }
    }

    private static void TakeBestOffer(MultXSysytem element, StickmanLeader leader, Crowd crowd)
    {
        switch (element)
        {
            case CloninBorder g:
            {
                MultXTypeValue? best = null;
                foreach (var gate in new[] { g.multXType1, g.multXType2, g.multXType3, g.multXType4 })
                    if (gate != null && (best == null || MultXTypeValue.Outcome(gate.operation, gate.value, crowd.stickmanCount) > MultXTypeValue.Outcome(best.operation, best.value, crowd.stickmanCount)))
                        best = gate;
                best!.Apply(leader);
                break;
            }
            case WallObstacleX4 w:
            {
                var cheapest = new[] { w.wallObstacle1, w.wallObstacle2, w.wallObstacle3, w.wallObstacle4 }.OrderByDescending(x => x!.number).First()!;
                cheapest.Trigger(leader);
                break;
            }
            case WallObstacleX1 or WallObstacleX3:
                break; // a free face
            case EnemyFightZone zone:
                Assert.True(zone.enemyCrowd!.enemyList.Count > 0);
                foreach (var enemy in zone.enemyCrowd.enemyList.ToArray()) enemy.Fight(crowd);
                Assert.True(zone.enemyCrowd.beaten);
                break;
            default:
                throw new InvalidOperationException("Unknown element " + element.GetType().Name);
        }
    }

    /// <summary>Steps until the crowd has stopped changing (spawns arrived, a wall spent), with the leader held still.</summary>
    private static void Settle(TestWorld t, StickmanLeader leader, Crowd crowd)
    {
        int stable = 0, last = -1;
        for (int frame = 0; frame < 600 && stable < 5; frame++)
        {
            leader.pathFollower!.speed = 0f;
            leader.cameraPathFollower!.speed = 0f;
            t.Step(1);
            bool still = crowd.pendingSpawns == 0 && crowd.stickmanCount == last;
            stable = still ? stable + 1 : 0;
            last = crowd.stickmanCount;
        }
    }
}
