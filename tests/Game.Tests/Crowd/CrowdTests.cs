/*
 * Checks how a crowd keeps its stickmen in rows and free places, and how those stickmen stand,
 * turn and glide behind the leader. Scenes come from CrowdFixture, whose Ready lets the leader
 * settle and then calls Init, so stickmen are added only to a crowd that is set up. Adding and
 * removing show at once in crowdRows, emptyPlaces, stickmanCount and the label, while targets,
 * positions and flips are worked out in a frame and are read after a t.Step. Places are compared
 * as row.column text, counted from zero at the front row. The leader's trail decides where rows
 * stand, so the placement tests clear it or lay it by hand before the frame they check.
 */
using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Crowds.CrowdFixture;

namespace Game.Tests.Crowds;

public class CrowdTests
{
    [Fact]
    public void A_spawn_adds_one_stickman_a_frame_and_growing_to_the_pool_allocates_nothing()
    {
        using var t = new TestWorld();
        // The pool of 80 is larger than the 60 spawned later, so the measured part can take
        // stickmen from it instead of building them.
        var s = Ready(t, c => c.pooledStickmen = 80);
        Add(s.Crowd, 5);
        s.Crowd.DeleteStickmans(5); // every place kind used once: rows, free places, effects
        t.Step(10);

        // The count is read only after the warm-up, so one-time allocations of the first add,
        // delete and effect stay out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Crowd.SpawnStickmans(60, false);
        int afterCall = s.Crowd.stickmanCount;
        t.Step();
        int afterFrame = s.Crowd.stickmanCount;
        // The call and the first frame gave 2, so 58 more frames reach 60; the other 12 show that
        // the spawn stops there.
        t.Step(70);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((1, 2), (afterCall, afterFrame)); // the first at once, then one a frame
        Assert.Equal(60, s.Crowd.stickmanCount);
        Assert.Equal(0, s.Crowd.pendingSpawns);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Twelve_in_width_five_make_rows_of_five_five_and_two_with_the_rest_of_the_last_row_free()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        Add(s.Crowd, 12);

        // 12 fills two rows of 5 and leaves 2 in a third. Columns 2 to 4 of that row go on the
        // free list, which the next adds use before a new row is opened.
        Assert.Equal(new[] { 5, 5, 2 }, s.Crowd.crowdRows.Select(r => r.Count));
        Assert.Equal("0.0 0.1 0.2 0.3 0.4 1.0 1.1 1.2 1.3 1.4 2.0 2.1", Places(s.Crowd));
        Assert.Equal("2.2 2.3 2.4", Free(s.Crowd));
        Assert.Equal(12, s.Crowd.stickmanCount);
        Assert.Equal("12", s.Label.Text);
    }

    [Fact]
    public void Removed_front_places_are_refilled_after_the_last_row_first_in_first_out()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        Add(s.Crowd, 12);
        // ToArray fixes the three stickmen now; a lazy Take would read the row again after the
        // removal and yield others.
        var front = s.Crowd.crowdRows[0].Take(3).ToArray();

        s.Crowd.DeleteStickmans(3);
        t.Step();
        // Removed stickmen wait in the pool, switched off; an effect shows where each stood.
        Assert.All(front, f => Assert.False(f.GameObject.ActiveSelf));
        Assert.Equal(3, s.Crowd.parkedStickmen);
        // The freed front places queue behind the three that were already free, so the back row is
        // completed first.
        Assert.Equal("2.2 2.3 2.4 0.0 0.1 0.2", Free(s.Crowd));
        Assert.Equal(3, ShowingEffects(t));

        // The crowd takes them again before it builds new ones.
        Add(s.Crowd, 3);
        // The same three objects come back, now standing at 2.2 to 2.4 instead of their old front
        // places.
        Assert.All(front, f => Assert.True(f.GameObject.ActiveSelf && !f.IsDestroyed));
        Assert.Equal(0, s.Crowd.parkedStickmen);
        Assert.Equal("0.0 0.1 0.2", Free(s.Crowd));
        Add(s.Crowd, 3);
        Assert.Equal("", Free(s.Crowd));
        // Places follows list order, so this also shows that refilled stickmen are put in by
        // column: 0.0 to 0.2 stand before 0.3 and 0.4, which never left.
        Assert.Equal("0.0 0.1 0.2 0.3 0.4 1.0 1.1 1.2 1.3 1.4 2.0 2.1 2.2 2.3 2.4", Places(s.Crowd));
        Assert.Equal(15, s.Crowd.stickmanCount);

        // The effects are still showing one frame after the removal and must be gone after 2.1
        // seconds.
        t.RunSeconds(2.1f);
        Assert.Equal(0, ShowingEffects(t));
    }

    /// <summary>
    /// Counts by the name that the Vfx template gives its copies; those switched off or destroyed
    /// are left out.
    /// </summary>
    private static int ShowingEffects(TestWorld t) => t.World.Objects.Count(x => x.Name == "Vfx" && x.ActiveSelf && !x.IsDestroyed);

    [Fact]
    public void Emptying_the_front_row_drops_it_and_moves_rows_and_free_places_forward()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        Add(s.Crowd, 12);

        // Exactly the five of row 0 go. Old row 1 becomes row 0, old row 2 becomes row 1, and the
        // free places 2.2 to 2.4 are renumbered to 1.2 to 1.4 with them.
        s.Crowd.DeleteStickmans(5);

        Assert.Equal(new[] { 5, 2 }, s.Crowd.crowdRows.Select(r => r.Count));
        Assert.Equal("0.0 0.1 0.2 0.3 0.4 1.0 1.1", Places(s.Crowd));
        Assert.Equal("1.2 1.3 1.4", Free(s.Crowd));
        Assert.Equal(7, s.Crowd.stickmanCount);
        Assert.Equal("7", s.Label.Text);
        // The next stickman must land at the renumbered 1.2; a stale 2.2 would point at a row that
        // no longer exists.
        s.Crowd.AddStickman(false);
        Assert.Equal("1.0 1.1 1.2", string.Join(" ", s.Crowd.crowdRows[1].Select(m => $"{m.row}.{m.column}")));
    }

    /// <summary>
    /// A remove value of 0 selects RemoveOneStickman instead of DeleteStickmans. In the third case
    /// 7 stand as 5 and 2; taking 3 from the front leaves 2 and 2, so both rows remain.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]   // one removal on an empty crowd does nothing
    [InlineData(4, 10, 0, 0)]  // at most the stickmen there are; the emptied row is dropped
    [InlineData(7, 3, 4, 2)]
    [InlineData(12, 0, 11, 3)] // one removal takes the front stickman only
    public void Removals_take_at_most_the_stickmen_there_are(int start, int remove, int left, int rows)
    {
        using var t = new TestWorld();
        var s = Ready(t);
        Add(s.Crowd, start);

        if (remove == 0) s.Crowd.RemoveOneStickman(); else s.Crowd.DeleteStickmans(remove);

        Assert.Equal(left, s.Crowd.stickmanCount);
        Assert.Equal(left, s.Crowd.crowdRows.Sum(r => r.Count));
        Assert.Equal(rows, s.Crowd.crowdRows.Count);
        // A row is dropped once it is empty, so the front row has a stickman whenever there are
        // rows.
        if (rows > 0) Assert.NotEmpty(s.Crowd.crowdRows[0]);
    }

    [Fact]
    public void A_stickman_removed_twice_counts_once()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        Add(s.Crowd, 3);
        var one = s.Crowd.crowdRows[0][1];

        s.Crowd.RemoveStickman(one);
        s.Crowd.RemoveStickman(one);

        Assert.Equal(2, s.Crowd.stickmanCount);
        // 0.3 and 0.4 were free from the start and 0.1 joins them once. A second entry for 0.1
        // would let two stickmen stand on the same place.
        Assert.Equal("0.3 0.4 0.1", Free(s.Crowd));
    }

    [Fact]
    public void Deleting_all_empties_everything_and_the_label_reads_zero()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        Add(s.Crowd, 8);
        // 8 stickmen leave 1.3 and 1.4 free. Deleting all must clear these too, since their row is
        // gone.
        s.Crowd.AllDeleteStickmans();
        t.Step();

        Assert.Empty(s.Crowd.crowdRows);
        Assert.Empty(s.Crowd.emptyPlaces);
        Assert.Equal(0, s.Crowd.stickmanCount);
        Assert.Equal("0", s.Label.Text);
        Assert.Empty(t.World.FindObjectsOfType<Stickman>());
    }

    [Fact]
    public void The_look_is_the_character_index_modulo_the_templates()
    {
        using var t = new TestWorld();
        var manager = t.Build("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        var s = Ready(t, c => c.stickmanTemplates = new[] { Look("A"), Look("B"), Look("C") });
        // 7 modulo 3 is 1, the second template, B. The index is set before the add because the
        // look is chosen when a stickman is added.
        manager.changeCharacter = 7;
        s.Crowd.AddStickman(true);

        var stickman = s.Crowd.crowdRows[0][0];
        Assert.Equal("B", stickman.Name);
        Assert.Same(s.Crowd.Transform, stickman.Transform.Parent);
        Assert.True(stickman.animator!.GetBool("Idle"));
    }

    [Fact]
    public void First_stickmen_spawn_idle_one_per_frame()
    {
        using var t = new TestWorld();
        // Build is used instead of Ready so that Init is called here, with the count read before
        // any further frame runs.
        var s = Build(t, c => c.firstSpawnCount = 3);
        t.Step();
        s.Crowd.Init();
        Assert.Equal(1, s.Crowd.stickmanCount);
        t.Step(2);
        Assert.Equal(3, s.Crowd.stickmanCount);
        // Three more frames show that the spawn ends at firstSpawnCount.
        t.Step(3);
        Assert.Equal(3, s.Crowd.stickmanCount);
        Assert.True(s.Leader.smothMove);
        Assert.Equal(0.125f, s.Trail.MinVertexDistance, 5);
        Assert.All(s.Crowd.crowdRows[0], m => Assert.True(m.animator!.GetBool("Idle")));
    }

    [Fact]
    public void Right_after_init_the_rows_stand_back_along_the_leaders_forward()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        Add(s.Crowd, 12);
        t.Step(); // no run yet: the trail holds at most the leader's own point
        s.Trail.Clear();
        t.Step();

        var leader = s.Leader.Transform;
        for (int r = 0; r < 3; r++)
            foreach (var m in s.Crowd.crowdRows[r])
            {
                // Each row stands 0.5 further back and column 2 is the middle of five. Row 2,
                // column 4 is thus 1 behind the leader and 1 along its own right.
                var expected = leader.Position - leader.Forward * (0.5f * r) + m.Transform.Right * ((m.column - 2) * 0.5f);
                Near(expected, m.target);
                Near(expected, m.Transform.Position);
            }
        // The front row stands level with the leader, the columns from -2 to +2 spacings.
        Near(leader.Position + leader.Right * -1f, s.Crowd.crowdRows[0][0].target);
    }

    [Fact]
    public void Row_points_walk_back_along_the_trail_at_the_spacing_around_corners()
    {
        using var t = new TestWorld();
        // With a spacing of 1, the points lie at distances 0, 1, 2, 3 and 4 along the trail, which
        // is easy to trace by hand.
        var s = Ready(t, c => c.forwardDistancing = 1f);
        Add(s.Crowd, 3); // the walk stops after the segment that yields more than 3 points
        var p = s.Leader.Transform.Position;
        // A trail (oldest first) that runs 1.5 straight back from the leader, then 3 off to the side, then far back.
        s.Trail.Emitting = false;
        // Emitting is off so that the leader adds no point of its own to the trail laid here.
        s.Trail.Clear();
        s.Trail.AddPosition(p + new Vector3(3f, 0f, -20f));
        s.Trail.AddPosition(p + new Vector3(3f, 0f, -1.5f));
        s.Trail.AddPosition(p + new Vector3(0f, 0f, -1.5f));
        s.Trail.AddPosition(p + new Vector3(0f, 0f, -0.25f));
        t.Step();

        var points = s.Crowd.pathPoints;
        // The first 1.5 units straight back give the points at 0 and 1. The 3 units sideways give
        // those at 2, 3 and 4, so the third is 0.5 past the corner. That makes 5, more than 3, and
        // the long last segment is not walked.
        Assert.Equal(5, points.Count);
        Near(p, points[0]);
        Near(p + new Vector3(0f, 0f, -1f), points[1]);
        Near(p + new Vector3(0.5f, 0f, -1.5f), points[2]);
        Near(p + new Vector3(1.5f, 0f, -1.5f), points[3]);
        Near(p + new Vector3(2.5f, 0f, -1.5f), points[4]);
    }

    [Fact]
    public void Rows_beyond_the_placed_rows_keep_their_targets_and_are_not_shown()
    {
        using var t = new TestWorld();
        var s = Ready(t, c => c.crowdWidth = 3);
        Add(s.Crowd, 40);
        // 40 in rows of 3 are 13 full rows and one stickman in row 13. Row 12 is the last placed
        // row and row 13 the first beyond it.
        Assert.Equal(14, s.Crowd.crowdRows.Count);
        s.Leader.StartMove(true);
        t.Step(10);

        var last = s.Crowd.crowdRows[13][0];
        var placed = s.Crowd.crowdRows[12][0];
        Assert.False(last.hasTarget);
        Assert.Equal(Vector3.Zero, last.target);
        Assert.False(last.isShown);
        Assert.True(placed.isShown);
        var before = placed.target;
        t.Step();
        Assert.NotEqual(before, placed.target);
    }

    [Theory]
    [InlineData(Arrow.Down, 0f, 1f, 0f)]
    [InlineData(Arrow.Right, -1f, 0f, 0f)]
    [InlineData(Arrow.Up, 0f, -1f, 0f)]
    [InlineData(Arrow.Left, 1f, 0f, 0f)]
    public void Stickmen_on_every_side_stand_with_their_heads_toward_the_centre_line(Arrow side, float x, float y, float z)
    {
        using var t = new TestWorld();
        var s = Ready(t);
        Add(s.Crowd, 10);
        s.Leader.Turn(side, true);
        t.Step(120); // the leader glides to its side; the crowd follows it there
        // Points laid while the leader changed sides would still bend the rows, so they are
        // cleared before the stance is checked.
        s.Trail.Clear();
        t.Step(2);

        foreach (var row in s.Crowd.crowdRows)
            foreach (var m in row)
            {
                Near(new Vector3(x, y, z), m.Transform.Up);
                Near(Vector3.UnitZ, m.Transform.Forward);
            }
    }

    [Fact]
    public void Placed_stickmen_turn_over_once_when_they_pass_the_flip_distance_and_hidden_ones_lose_it()
    {
        using var t = new TestWorld();
        var s = Ready(t, c => c.rowRendersCount = 2);
        Add(s.Crowd, 15); // rows 0 and 1 are placed, row 2 is not
        s.Leader.StartMove(true);
        t.Step(30);
        // The flip point is where the leader is now, so the rows behind it have yet to pass it. At
        // speed 10, 30 frames cover 5 units, far more than the 0.5 between rows.
        s.Crowd.flipDistance = s.LeaderFollower.distanceTravelled; // as a side change would set it
        s.Crowd.CrowdCanFlip();
        t.Step(30);

        foreach (var m in s.Crowd.crowdRows[1])
        {
            Assert.False(m.canFlip);
            Assert.True(m.animator!.ConsumeTrigger("Flip"));
        }
        foreach (var m in s.Crowd.crowdRows[2])
        {
            Assert.False(m.canFlip);
            // A hidden row loses canFlip without raising the trigger, so it does not turn over
            // late when it is shown.
            Assert.False(m.animator!.ConsumeTrigger("Flip"));
        }
        t.Step(30);
        // The trigger was consumed above, so finding it set again would mean a second flip.
        Assert.False(s.Crowd.crowdRows[1][0].animator!.ConsumeTrigger("Flip"));
    }

    [Fact]
    public void Without_smooth_move_stickmen_glide_to_their_targets()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        Add(s.Crowd, 1);
        t.Step();
        var m = s.Crowd.crowdRows[0][0];
        // Init switches smooth move on, so it is switched off only after Ready.
        s.Leader.smothMove = false;
        var start = m.Transform.Position;
        s.Leader.StartMove(true);
        t.Step();
        // factor 0.1 x (1/60) x 50 of the way from where it stood to the new target
        var expected = Vector3.Lerp(start, m.target, 0.1f * (1f / 60f) * 50f);
        Near(expected, m.Transform.Position);
    }

    [Fact]
    public void Speed_writes_the_leader_and_the_main_camera_followers()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        // Both followers are built with speed 10, so reading 4 on each shows that the setter
        // reached them.
        s.Crowd.speed = 4f;
        Assert.Equal(4f, s.LeaderFollower.speed);
        Assert.Equal(4f, s.CameraFollower.speed);
        Assert.Equal(4f, s.Crowd.speed);
    }
}
