/*
 * Checks stored paths from their JSON text through the resource lookup to a built path and its
 * road. Most tests put a small in-memory library into the world's services, create a PathReload
 * beside a road builder and call PathCreated. The library must be in place before the first load,
 * because loaded paths are cached on the component. Failure cases cover bad indices, an empty
 * library and unreadable assets, and one test reads the real asset folder.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using FourSides.Engine;
using static Game.Tests.Paths.LevelFixture;

namespace Game.Tests.Track;

public class StoredPathTests
{
    /// <summary>
    /// Writes an open path (the false argument) through the same serialiser the loader reads, so
    /// the tests do not depend on hand-written JSON.
    /// </summary>
    private static string Stored(params Vector3[] anchors) => new VertexPathSerialisable(new BezierPath(anchors, false)).ToJson();

    /// <summary>
    /// Names run from path0 without gaps. Path i ends at x = 40 + 10 * i, so a test can tell from
    /// the end point which one was picked.
    /// </summary>
    private static MemoryResources Library(int count)
    {
        var r = new MemoryResources();
        for (int i = 0; i < count; i++)
            r.Files[$"PathEx/path{i}"] = System.Text.Encoding.UTF8.GetBytes(Stored(Vector3.Zero, new Vector3(20f, 0f, 5f * i), new Vector3(40f + 10f * i, 0f, 0f)));
        return r;
    }

    /// <summary>
    /// The road is added first so that it can be assigned while PathReload is being set up; init
    /// runs last and may override these settings.
    /// </summary>
    private static PathReload Reload(TestWorld t, Action<PathReload>? init = null) =>
        t.Build("Stored", go =>
        {
            var road = go.AddComponent<RoadMeshCreatorVertexPath>();
            go.AddComponent<PathReload>(p => { p.createOnStart = false; p.roadMeshCreatorVertexPath = road; init?.Invoke(p); });
        }).GetComponent<PathReload>()!;

    [Fact]
    public void Stored_paths_are_loaded_once_and_logged_once()
    {
        using var t = new TestWorld();
        t.World.Services.Resources = Library(3);
        var p = Reload(t, p => p.pathIndex = 2);
        p.RealodPaths();
        // Swapping in a library of one exposes a second load: the count would fall to 1 and
        // pathIndex 2 would be out of range.
        t.World.Services.Resources = Library(1);
        p.RealodPaths();
        p.PathCreated();

        Assert.Equal(3, p.cachedPathCount);
        Assert.Equal(1, t.Log.Count("Reload Path"));
        // The logged text ends with the number of paths loaded, here 3.
        Assert.True(t.Log.Contains("Reload Path3"));
        // Index 2 ends at 40 + 10 * 2 = 60.
        Assert.Equal(60f, p.path!.PointAtTime(1f, EndOfPathInstruction.Stop).X, 2);
    }

    [Fact]
    public void A_stored_path_follows_its_object_and_feeds_the_road()
    {
        using var t = new TestWorld();
        t.World.Services.Resources = Library(2);
        var p = Reload(t, p => p.pathIndex = 1);
        p.Transform.Position = new Vector3(0f, 3f, 0f);
        p.Transform.Rotation = MathX.Euler(0f, -90f, 0f);
        int events = 0;
        p.pathUpdated += () => events++;
        p.PathCreated();

        Assert.Equal(1, events);
        // A heading of -90 turns local +x to world +z.
        Near(new Vector3(0f, 3f, 50f), p.path!.PointAtTime(1f, EndOfPathInstruction.Stop), 0.05f);
        // The road receives the very same path instance, not an equal copy.
        Assert.Same(p.path, p.roadMeshCreatorVertexPath!.vertexPath);
    }

    [Fact]
    public void Without_a_road_builder_a_stored_path_is_not_built()
    {
        using var t = new TestWorld();
        t.World.Services.Resources = Library(1);
        var p = t.Build("Stored", go => go.AddComponent<PathReload>(x => x.createOnStart = false)).GetComponent<PathReload>()!;
        p.PathCreated();
        Assert.Null(p.path);
        // Without a road the build stops before loading, so even the cache stays empty.
        Assert.Equal(0, p.cachedPathCount);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void An_index_outside_the_stored_paths_is_an_error_and_keeps_the_previous_path(int index)
    {
        using var t = new TestWorld();
        t.Expect("PathReload 'Stored", LogKind.Error);
        t.World.Services.Resources = Library(2);
        var p = Reload(t);
        // The default index is valid for two stored paths, so this build supplies the path that
        // must survive the failure.
        p.PathCreated();
        var before = p.path!;
        int events = 0;
        p.pathUpdated += () => events++;

        p.pathIndex = index;
        p.PathCreated();

        Assert.Same(before, p.path);
        // The event is raised even though the build failed, unlike PathNoise with a bad length,
        // which raises none. Listeners can therefore be called with the previous path still in
        // place.
        Assert.Equal(1, events);
        Assert.Contains($"pathIndex {index} is outside the 2 stored paths", t.Log.Of(LogKind.Error).Single());
    }

    /// <summary>
    /// Both ways of choosing an index are tried, since a random pick from zero paths has no valid
    /// result either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_library_is_an_error_and_the_level_still_builds(bool random)
    {
        using var t = new TestWorld();
        t.Expect("PathReload 'Stored", LogKind.Error);
        t.World.Services.Resources = Library(0);
        // Valid paths on both sides of the empty one show that the chain carries on past it to the
        // last path and the end platform.
        var first = NoisePath("First", Varied(), 40f);
        var stored = Reload(t, p => p.randomIndex = random);
        var last = NoisePath("Last", Varied(), 40f);
        var s = Level(t, first, stored, last);
        UntilReady(t, s);

        Assert.Null(stored.path);
        Assert.NotNull(last.path);
        // First rather than Single, so the test does not fix how often the error is logged.
        Assert.Contains("no stored paths", t.Log.Of(LogKind.Error).First());
        Assert.NotNull(s.Chain.endPlatform);
    }

    [Fact]
    public void Foreign_or_damaged_assets_are_skipped()
    {
        using var t = new TestWorld();
        // path0 stays valid beside three bad assets: a foreign kind, text that does not parse, and
        // the right kind with only two points.
        var r = Library(1);
        r.Files["PathEx/path1"] = "{\"kind\":\"Something\",\"version\":1}"u8.ToArray();
        r.Files["PathEx/path2"] = "{ broken"u8.ToArray();
        r.Files["PathEx/path3"] = "{\"kind\":\"VertexPathSerialisable\",\"version\":1,\"points\":[[0,0,0],[1,0,0]]}"u8.ToArray();
        t.World.Services.Resources = r;

        Assert.NotNull(HandleScriptableFile.GetMyAssets(0));
        Assert.Null(HandleScriptableFile.GetMyAssets(1));
        Assert.Null(HandleScriptableFile.GetMyAssets(2));
        Assert.Null(HandleScriptableFile.GetMyAssets(3));
        Assert.Null(HandleScriptableFile.GetMyAssets(9));
        // Unreadable assets are left out of the array instead of appearing as null entries, so
        // positions in it need not match file numbers.
        Assert.Single(HandleScriptableFile.GetVertexPathsMyAssets());
    }

    [Fact]
    public void The_shipped_stored_paths_load_and_start_at_their_origin()
    {
        using var t = new TestWorld();
        t.World.Services.Resources = new FolderResources(System.IO.Path.Combine(RepoRoot(), "app", "assets", "Resources"));
        var all = HandleScriptableFile.GetVertexPathsMyAssets();
        Assert.True(all.Length >= 2);
        foreach (var a in all)
        {
            Assert.Equal(Vector3.Zero, a.bezierPath.GetAnchor(0));
            var vp = new VertexPath(a.bezierPath, null, VertexPathSerialisable.MAX_AngleError, VertexPathSerialisable.MIN_VertexDst);
            Assert.InRange(vp.Length, 100f, 200f);
            // For a unit direction, x above 0.7 keeps the start within about 45 degrees of +x.
            Assert.True(vp.DirectionAtTime(0f).X > 0.7f, "a stored path leaves along +x");
        }
        Assert.NotNull(t.World.Services.Resources.LoadTexture("Noise/noise0"));
    }

    [Fact]
    public void A_stored_path_reads_back_as_written()
    {
        var bezier = new BezierPath(new[] { Vector3.Zero, new Vector3(3f, 1f, 2f), new Vector3(7f, -1f, 0.5f) }, false);
        var back = VertexPathSerialisable.FromJson(new VertexPathSerialisable(bezier).ToJson())!;
        // The comparison has no tolerance, so the JSON must hold enough digits to restore the same
        // floats.
        Assert.Equal(bezier.Points, back.bezierPath.Points);
        Assert.Equal(bezier.IsClosed, back.bezierPath.IsClosed);
    }

    /// <summary>
    /// The compiler fills in this source file's path, and the search climbs from there to the
    /// folder holding the solution. It needs the sources to be where they were compiled, and throws
    /// if no parent folder matches.
    /// </summary>
    private static string RepoRoot([CallerFilePath] string file = "")
    {
        for (var d = new DirectoryInfo(System.IO.Path.GetDirectoryName(file)!); d != null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "FourSides.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
