/*
 * Checks how copies of templates are laid out along a path: scattered at random, in evenly spaced
 * series, and in mixes that interleave several members. Each layout test describes its entries in
 * a callback to the Placement helper, which builds a straight track, steps one frame so that the
 * copies are made, and returns the component whose copies list is then examined. Because the path
 * runs along +x with its right-hand side at -z, a copy's x is its distance along the path, -z its
 * offset to the right and y its height. Random layouts use seeded worlds and are mostly checked by
 * range, while counts, spacing and mix order are checked exactly. The last test covers the index
 * search for the largest value.
 */
using System.Numerics;
using FourSides.Engine;
using static RandomObjectInPath;

namespace Game.Tests.Placement;

public class PlacementTests
{
    /// <summary>A path that exists already: straight along +x from the origin, flat (right-hand side -z, up +y).</summary>
    private sealed class StraightPath : Path
    {
        /// <summary>
        /// Must be set before path is first read, because the shape is built from it once and then
        /// kept.
        /// </summary>
        public float Length = 200f;
        private VertexPath? _vp;
        public override VertexPath? path => _vp ??= VertexPath.FromPoints(Points(Length));
        private static List<Vector3> Points(float length)
        {
            var points = new List<Vector3>();
            // Points stand every 10 units, and the strict comparison leaves the end point to be
            // added once below. A length of 120 gives 0 to 110 from the loop and then 120, with no
            // doubled point.
            for (float x = 0f; x < length; x += 10f) points.Add(new Vector3(x, 0f, 0f));
            points.Add(new Vector3(length, 0f, 0f));
            return points;
        }
    }

    /// <summary>
    /// The copy carries the template's own name, which lets Names spell out the order of a layout
    /// as a string of letters.
    /// </summary>
    private static Template Named(string name) => new(name, () => new GameObject(name));

    /// <summary>
    /// Builds the track and the placement in one construction block, then steps a single frame,
    /// after which the copies exist. The path is assigned before init runs, so init only has to
    /// describe the entries.
    /// </summary>
    private static RandomObjectInPath Placement(TestWorld t, float length, float width, Action<RandomObjectInPath> init)
    {
        RandomObjectInPath placement;
        using (t.World.Construct())
        {
            var go = new GameObject("Track");
            var path = go.AddComponent<StraightPath>(p => { p.Length = length; p.pathWidht = width; });
            placement = new GameObject("Placement", go.Transform).AddComponent<RandomObjectInPath>(r => { r.pathV = path; init(r); });
        }
        t.Step();
        return placement;
    }

    /// <summary>
    /// Follows the order of the copies list, so it gives a readable pattern only when the templates
    /// have one-letter names.
    /// </summary>
    private static string Names(RandomObjectInPath p) => string.Concat(p.copies.Select(c => c.Name));

    /// <summary>Records its world position when it is enabled, as a swing about its place does.</summary>
    private sealed class RecordsPose : Component
    {
        public Vector3 AtEnable;
        protected override void OnEnable() => AtEnable = Transform.Position;
    }

    private static Template Recording(string name) => new(name, () => { var go = new GameObject(name); go.AddComponent<RecordsPose>(); return go; });

    /// <summary>
    /// A copy must be in its final place, including the face it is arranged on, before its
    /// components are enabled. If it were enabled first and moved afterwards, the recorded position
    /// would differ from the final one.
    /// </summary>
    [Fact]
    public void Copies_wake_where_they_stand_scattered_spaced_and_arranged_on_their_faces()
    {
        using var t = new TestWorld(8);
        var p = Placement(t, 200f, 4f, r =>
        {
            r.RandomObjects = new[] { new RandomObject { name = "Deco", gameObject = Recording("S"), densite = 5f, padding = 3f, minY = 1f, maxY = 6f } };
            r.RandomObjectsSeria = new[] { new RandomObjectModeSeria { name = "Walls", gameObject = Recording("W"), densite = 5f, paddingStart = 10f, paddingEnd = 10f, modeSeriaExtra = ModeSeriaExtra.square } };
        });
        // Density counts copies per 100 units. The scatter gives 200 x 5 / 100 = 10, and the
        // series, with 10 units of padding at both ends, gives 180 x 5 / 100 = 9.
        Assert.Equal(10 + 9, p.copies.Count);
        Assert.All(p.copies, c => Asserts.Near(c.Transform.Position, c.GetComponent<RecordsPose>()!.AtEnable, 1e-4f));
        // Off the centre line somewhere, so the check means something.
        Assert.Contains(p.copies, c => c.Transform.Position.Z != 0f || c.Transform.Position.Y != 0f);
    }

    /// <summary>
    /// On 200 units a density of 2.5 gives exactly 5 copies, while 2.6 gives 5.2, which is rounded
    /// up to 6.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 5)]
    [InlineData(2.6f, 6)]
    public void Scatter_makes_the_ceiling_of_length_times_density_copies(float densite, int count)
    {
        using var t = new TestWorld();
        var p = Placement(t, 200f, 5f, r => r.RandomObjects = new[] { new RandomObject { gameObject = Named("A"), densite = densite } });
        Assert.Equal(count, p.copies.Count);
        Assert.All(p.copies, c => Assert.Same(p.Transform, c.Transform.Parent));
    }

    [Fact]
    public void Scattered_copies_stay_in_their_band_across_and_above_the_path()
    {
        using var t = new TestWorld(5);
        var p = Placement(t, 200f, 5f, r => r.RandomObjects = new[]
        {
            new RandomObject { name = "Deco", gameObject = Named("A"), densite = 20f, padding = 2f, minY = 1f, maxY = 3f },
        });
        Assert.Equal(40, p.copies.Count);
        foreach (var c in p.copies)
        {
            var pos = c.Transform.Position;
            Assert.InRange(pos.Y, 1f - 1e-4f, 3f + 1e-4f);
            // The path width counts to each side of the centre, and the scatter padding widens it:
            // 5 + 2 = 7 either way.
            Assert.InRange(pos.Z, -7f - 1e-4f, 7f + 1e-4f);
            Assert.InRange(pos.X, -1e-3f, 200f + 1e-3f);
            Assert.True(Vector3.Distance(Vector3.UnitY, c.Transform.Up) < 1e-3f, "copies stand upright on the path");
        }
    }

    /// <summary>
    /// The paddings leave 120 - 20 = 100 units, and a density of 4 puts 4 copies there, 100 / 4 =
    /// 25 apart from x = 10. The next place would be 110, where the end padding begins, and it
    /// stays empty.
    /// </summary>
    [Fact]
    public void A_series_stands_evenly_between_its_paddings_and_not_at_the_end()
    {
        using var t = new TestWorld();
        var p = Placement(t, 120f, 5f, r =>
        {
            // The component's own offset is added to each copy, which lifts the whole series by
            // 0.5.
            r.offseP = new Vector3(0f, 0.5f, 0f);
            r.RandomObjectsSeria = new[] { new RandomObjectModeSeria { gameObject = Named("A"), densite = 4f, paddingStart = 10f, paddingEnd = 10f } };
        });
        Assert.Equal(new[] { 10f, 35f, 60f, 85f }, p.copies.Select(c => MathF.Round(c.Transform.Position.X, 3)));
        Assert.All(p.copies, c => Assert.Equal(0.5f, c.Transform.Position.Y, 4));
        Assert.All(p.copies, c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void RandomX4_keeps_the_first_four_centred_then_groups_of_three_or_four()
    {
        // Ten seeds are tried because group sizes and offsets are random, and a single seed could
        // meet the limits by chance.
        for (int seed = 1; seed <= 10; seed++)
        {
            using var t = new TestWorld(seed);
            var p = Placement(t, 100f, 5f, r => r.RandomObjectsSeria = new[]
            {
                new RandomObjectModeSeria { gameObject = Named("A"), densite = 10f, modeSeriaExtra = ModeSeriaExtra.randomX4 },
            });
            var lateral = p.copies.Select(c => c.Transform.Position.Z).ToArray();
            Assert.Equal(10, lateral.Length);
            Assert.All(lateral.Take(4), z => Assert.Equal(0f, z, 5));
            var runs = new List<int>();
            for (int i = 4; i < lateral.Length; i++)
            {
                // Copies of one group share the same sideways offset, so a change of offset starts
                // a new run. The copy at index 4 always opens one, even if its offset happens to
                // equal the centre.
                if (i == 4 || MathF.Abs(lateral[i] - lateral[i - 1]) > 1e-5f) runs.Add(1); else runs[^1]++;
                Assert.InRange(lateral[i], -5f - 1e-4f, 5f + 1e-4f);
            }
            // The end of the series can cut the last group short, so only the groups before it
            // must have 3 or 4. The six copies after the centred ones may split into 3 + 3 or 4 +
            // 2.
            Assert.All(runs.Take(runs.Count - 1), n => Assert.InRange(n, 3, 4));
            Assert.InRange(runs[^1], 1, 4);
        }
    }

    [Fact]
    public void Square_mode_puts_each_copy_on_one_face_of_the_tube()
    {
        using var t = new TestWorld(11);
        // The tube's centre lies one width above the path, so with a width of 2 the walls are met
        // at height 2 and the ceiling at 4.
        const float w = 2f;
        var p = Placement(t, 200f, w, r => r.RandomObjectsSeria = new[]
        {
            new RandomObjectModeSeria { gameObject = Named("A"), densite = 12f, modeSeriaExtra = ModeSeriaExtra.square },
        });
        // Floor, right wall (-z is the path's right), ceiling, left wall: offset across, offset up, the copy's up.
        var faces = new (float right, float up, Vector3 copyUp)[]
        {
            (0f, 0f, Vector3.UnitY), (w, w, Vector3.UnitZ), (0f, 2f * w, -Vector3.UnitY), (-w, w, -Vector3.UnitZ),
        };
        var seen = new HashSet<int>();
        foreach (var c in p.copies)
        {
            var pos = c.Transform.Position;
            // The path's right is -z, hence the sign change before comparing. FindIndex returns -1
            // when no face fits, which the next check reports.
            int face = Array.FindIndex(faces, f => MathF.Abs(-pos.Z - f.right) < 1e-3f && MathF.Abs(pos.Y - f.up) < 1e-3f);
            Assert.True(face >= 0, $"copy at {pos} is on no face");
            Assert.True(Vector3.Distance(faces[face].copyUp, c.Transform.Up) < 1e-3f, $"face {face} copy has up {c.Transform.Up}");
            seen.Add(face);
        }
        Assert.Contains(2, seen);   // on the ceiling: 4 units above the centre line, upside down
        // A density of 12 on 200 units gives 24 copies, enough for this seed to reach all four
        // faces.
        Assert.Equal(4, seen.Count);
    }

    /// <summary>
    /// Offsets follow from the width of 5: the centre is at height 5 and the top at 10. Up vectors
    /// are compared, not angles, so a roll of -270 counts the same as one of 90.
    /// </summary>
    [Theory]
    [InlineData(ModeSeriaExtra.center, 0f, 5f, 0f)]
    [InlineData(ModeSeriaExtra.up, 0f, 10f, 180f)]
    [InlineData(ModeSeriaExtra.down, 0f, 0f, 0f)]
    [InlineData(ModeSeriaExtra.left, -5f, 5f, -270f)]
    [InlineData(ModeSeriaExtra.right, 5f, 5f, -90f)]
    public void Position_modes_give_every_copy_the_same_offset_and_roll(ModeSeriaExtra mode, float right, float up, float roll)
    {
        using var t = new TestWorld();
        var p = Placement(t, 100f, 5f, r => r.RandomObjectsSeria = new[]
        {
            new RandomObjectModeSeria { gameObject = Named("A"), densite = 5f, modeSeriaExtra = mode },
        });
        var expectedUp = Vector3.Transform(Vector3.UnitY, MathX.AngleAxis(roll, Vector3.UnitX));
        Assert.Equal(5, p.copies.Count);
        foreach (var c in p.copies)
        {
            Assert.Equal(right, -c.Transform.Position.Z, 3);
            Assert.Equal(up, c.Transform.Position.Y, 3);
            Assert.True(Vector3.Distance(expectedUp, c.Transform.Up) < 1e-3f, $"up {c.Transform.Up}, expected {expectedUp}");
        }
    }

    [Fact]
    public void Noise_modes_wander_smoothly_within_the_width()
    {
        using var t = new TestWorld(2);
        var p = Placement(t, 200f, 5f, r => r.RandomObjectsSeria = new[]
        {
            new RandomObjectModeSeria { gameObject = Named("A"), densite = 20f, modeSeriaExtra = ModeSeriaExtra.noiseX2 },
        });
        var lateral = p.copies.Select(c => c.Transform.Position.Z).ToArray();
        Assert.All(lateral, z => Assert.InRange(z, -5f, 5f));
        // The copies are 5 units apart, and neighbours may differ by less than 2.5 sideways. An
        // independent random offset for each copy could jump by up to 10.
        for (int i = 1; i < lateral.Length; i++) Assert.True(MathF.Abs(lateral[i] - lateral[i - 1]) < 2.5f, $"jump at {i}");
        // Without this check a series that stays on the centre would pass the two limits above.
        Assert.True(lateral.Max() - lateral.Min() > 0.1f);
    }

    /// <summary>
    /// Names the members A, B, C in the order of their densities and leaves the other settings at
    /// their defaults.
    /// </summary>
    private static RandomObjectModeSeriaMix Mix(params float[] densities) => new()
    {
        randomObjectBases = densities.Select((d, i) => new RandomObjectModeSeriaBase { gameObject = Named(((char)('A' + i)).ToString()), densite = d }).ToArray(),
    };

    /// <summary>
    /// The total density sets the number of copies and the single densities set the order. Weights
    /// 5 and 5 on 100 units give 10 copies, 10 apart; weights 3 and 1 on 200 units give 4 x 2 = 8
    /// copies, 25 apart, with one B after three A.
    /// </summary>
    [Theory]
    [InlineData(100f, "ABABABABAB", 5f, 5f)]
    [InlineData(200f, "AAABAAAB", 3f, 1f)]
    public void A_mix_interleaves_its_members_by_their_weights(float length, string pattern, float a, float b)
    {
        using var t = new TestWorld();
        var p = Placement(t, length, 5f, r => r.RandomObjectsSeriaMix = Mix(a, b));
        Assert.Equal(pattern, Names(p));
        var xs = p.copies.Select(c => c.Transform.Position.X).ToArray();
        float spacing = length / pattern.Length;
        for (int i = 0; i < xs.Length; i++) Assert.Equal(i * spacing, xs[i], 3);
    }

    /// <summary>
    /// Exact shares of the 200 copies would be 100, 60 and 40. The selection by running weights
    /// gives 123, 71 and 6 instead, and these counts are pinned because levels laid out with a mix
    /// depend on them.
    /// </summary>
    [Fact]
    public void Small_share_members_come_up_less_often_than_their_share()
    {
        using var t = new TestWorld();
        var p = Placement(t, 200f, 5f, r => r.RandomObjectsSeriaMix = Mix(50f, 30f, 20f));
        var names = Names(p);
        Assert.Equal(200, names.Length);
        Assert.Equal((123, 71, 6), (names.Count(c => c == 'A'), names.Count(c => c == 'B'), names.Count(c => c == 'C')));
    }

    /// <summary>
    /// Two weights of 1 on 150 units give 3 copies. Starting afresh would repeat ABA, but the
    /// weights carry over between rebuilds and only the first pick is set to the heaviest member,
    /// so the second layout is ABB.
    /// </summary>
    [Fact]
    public void A_second_rebuild_of_a_mix_starts_with_the_heaviest_member_then_continues_its_running_weights()
    {
        using var t = new TestWorld();
        var p = Placement(t, 150f, 5f, r => r.RandomObjectsSeriaMix = Mix(1f, 1f));
        Assert.Equal("ABA", Names(p));
        // Copied into an array so the old objects can still be checked after the rebuild has
        // changed the list.
        var first = p.copies.ToArray();
        p.OnPathCreated();
        Assert.Equal("ABB", Names(p));
        // The old copies are checked after one more frame, by which time their destruction has
        // taken effect.
        t.Step();
        Assert.All(first, c => Assert.True(c.IsDestroyed));
        Assert.Equal(3, p.copies.Count);
    }

    /// <summary>
    /// Arrangement counts within a mode and not along the whole mix. The B copies hold places 1, 3,
    /// 5 and 7 overall; counted that way, the last two would fall outside the first four that
    /// randomX4 keeps centred.
    /// </summary>
    [Fact]
    public void A_mix_arranges_each_mode_together_in_path_order()
    {
        using var t = new TestWorld(4);
        var p = Placement(t, 200f, 5f, r => r.RandomObjectsSeriaMix = new RandomObjectModeSeriaMix
        {
            randomObjectBases = new[]
            {
                new RandomObjectModeSeriaBase { gameObject = Named("A"), densite = 2f, modeSeriaExtra = ModeSeriaExtra.up },
                new RandomObjectModeSeriaBase { gameObject = Named("B"), densite = 2f, modeSeriaExtra = ModeSeriaExtra.randomX4 },
            },
        });
        Assert.Equal("ABABABAB", Names(p));
        Assert.All(p.copies.Where(c => c.Name == "A"), c => Assert.Equal(10f, c.Transform.Position.Y, 3));
        // The four B copies are the first four of their own mode's list: they stay centred.
        Assert.All(p.copies.Where(c => c.Name == "B"), c => Assert.Equal(0f, c.Transform.Position.Z, 4));
    }

    /// <summary>
    /// Each case spoils one entry and leaves the others usable. Paddings of 60 + 40 use up the
    /// whole 100 units, as does a mix padding of 100, and densities of 0 or below give nothing to
    /// place.
    /// </summary>
    [Theory]
    [InlineData("empty mix", "the mix has no member")]
    [InlineData("mix paddings", "the mix has no usable length")]
    [InlineData("mix density", "the mix has a total density of 0")]
    [InlineData("series paddings", "series entry 'S' has no usable length")]
    [InlineData("series density", "series entry 'S' has a density of 0")]
    [InlineData("scatter density", "scatter entry 'R' has a density of -1")]
    public void An_entry_that_cannot_be_placed_is_skipped_with_a_warning(string fault, string message)
    {
        using var t = new TestWorld();
        t.Expect("RandomObjectInPath 'Placement", LogKind.Warning);
        var p = Placement(t, 100f, 5f, r =>
        {
            r.RandomObjectsSeria = new[]
            {
                new RandomObjectModeSeria { name = "S", gameObject = Named("S"), densite = fault == "series density" ? 0f : 2f,
                    paddingStart = fault == "series paddings" ? 60f : 0f, paddingEnd = fault == "series paddings" ? 40f : 0f },
                new RandomObjectModeSeria { name = "Good", gameObject = Named("G"), densite = 3f },
            };
            r.RandomObjects = new[] { new RandomObject { name = "R", gameObject = Named("R"), densite = fault == "scatter density" ? -1f : 1f } };
            r.RandomObjectsSeriaMix = fault switch
            {
                "empty mix" => new RandomObjectModeSeriaMix(),
                "mix paddings" => new RandomObjectModeSeriaMix { randomObjectBases = Mix(1f).randomObjectBases, paddingStart = 100f },
                "mix density" => Mix(0f, 0f),
                _ => Mix(1f),
            };
        });
        Assert.Contains(t.Log.Of(LogKind.Warning), m => m.Contains("RandomObjectInPath 'Placement'") && m.Contains(message));
        Assert.Equal(3, p.copies.Count(c => c.Name == "G"));
    }

    /// <summary>
    /// An empty array gives 0, not -1, so a caller has to check for emptiness itself before using
    /// the result as an index. The comparison is exact: 5.0001 beats 5, while of two equal values
    /// the earlier one wins.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0)]
    [InlineData(new[] { 5f }, 0)]
    [InlineData(new[] { 3f, 1f }, 0)]
    [InlineData(new[] { 1f, 3f, 3f }, 1)]
    [InlineData(new[] { 1f, 2f, 5f, 5.0001f }, 3)]
    public void The_index_of_the_largest_value_is_the_first_on_ties(float[] values, int index)
    {
        Assert.Equal(index, MathUtility.GetIndexOfMaxValue(values));
    }
}
