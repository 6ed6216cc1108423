/*
 * Plays whole levels headless and boils the runs down to a few printed figures. Run calls Sweep
 * once per way of playing; Sweep splits the runs over child processes of this same program, whose
 * RunShard plays them one after another through Play and prints a text line per run. Sweep parses
 * those lines back into Result objects, which Run aggregates. Inside Play, a fixed-step loop feeds
 * two measurements, scenery (Scenery, EntersTube, Coverage) and decision time (Decisions,
 * BestLabel, Readable), both resting on the geometry of Box. Dictionaries and sets owned by Play
 * carry the state from step to step.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes;
using FourSides.Scenes.Autoplay;
using FourSides.Scenes.Level.Content;

namespace FourSides.Bench;

/// <summary>
/// The levels as they are played: every level from 1 to 15 on seeds 1 to 10, each from a fresh start at that
/// level, played once (to its first outcome) by the bot and once with random sides, headless on a 1280x720 screen.
/// crowd_real_max: the largest crowd either way of playing reached.
/// decoration_in_tube: decorations (over all the bot's levels) whose bounds came within 0.5 of the tube round a
/// path, at any sample. view_blocked_pct: samples (every 0.25 s of the bot's play) in which scenery that is not
/// faded covers more than 10% of the view. decision_time_min_s_early and decision_time_min_s: the least time, over
/// the gate and wall groups the bot met on levels 1-3 and on levels 4-15, from the moment the number of the
/// group's best offer is readable (at least 14 px high, on screen and not covered) to the leader's contact.
/// Also printed: the share of these first tries the bot, random sides and a player who never swipes win.
/// FOURSIDES_PLAY_SEEDS=N and FOURSIDES_PLAY_LEVELS=N shorten the sweep to seeds and levels 1..N (for a quick look).
/// </summary>
public sealed class PlayProbe : IProbe
{
    private const float Dt = 1f / 60f;
    private const float SampleEvery = 0.25f;
    /// <summary>
    /// Simulated seconds, not wall-clock: a run without an outcome stops after about 9000 steps and
    /// counts as not won.
    /// </summary>
    private const float MaxSeconds = 150f;
    private const float TubeMargin = 0.5f;
    private const float BlockedShare = 0.10f;
    private const float ReadablePixels = 14f;
    /// <summary>
    /// One ray per cell makes 1296 rays, so a sample passes BlockedShare from 130 hits on (130 /
    /// 1296 = 0.1003, while 129 give 0.0995).
    /// </summary>
    private const int GridX = 48, GridY = 27;

    public int Order => 40;

    /// <summary>
    /// The value travels to the child process by name (ToString in Sweep, Enum.Parse in RunShard).
    /// Best is the mode in which Play also measures scenery and decision times.
    /// </summary>
    public enum Mode { Best, Random, Idle }

    /// <summary>
    /// Crosses the process boundary as text, so a new field has to be added to both Format and
    /// TryParse at the same position, ahead of DecisionAt, which must stay last.
    /// </summary>
    private sealed class Result
    {
        public int Level;
        public int Seed;
        public bool Won;
        public int CrowdMax;
        public int DecorationsInTube;
        public long Samples;
        public long Blocked;
        /// <summary>
        /// Infinity means that no group was timed in this run; it drops out of the minimum in
        /// Seconds by itself.
        /// </summary>
        public float DecisionMin = float.PositiveInfinity;
        public string? DecisionAt;

        /// <summary>
        /// Invariant culture on both sides keeps the decimal point and the word for infinity
        /// readable by TryParse. A null DecisionAt is written as an empty tenth field, so the line
        /// still splits into the ten parts that TryParse demands.
        /// </summary>
        public string Format() => string.Create(CultureInfo.InvariantCulture,
            $"run|{Level}|{Seed}|{(Won ? 1 : 0)}|{CrowdMax}|{DecorationsInTube}|{Samples}|{Blocked}|{DecisionMin:R}|{DecisionAt}");

        public static bool TryParse(string line, out Result r)
        {
            r = new Result();
            var p = line.Split('|');
            // Other text that a child prints to standard output is skipped here. A line that does
            // begin with "run" but holds a malformed number throws from the Parse calls below.
            if (p.Length < 10 || p[0] != "run") return false;
            var c = CultureInfo.InvariantCulture;
            r.Level = int.Parse(p[1], c); r.Seed = int.Parse(p[2], c); r.Won = p[3] == "1"; r.CrowdMax = int.Parse(p[4], c);
            r.DecorationsInTube = int.Parse(p[5], c); r.Samples = long.Parse(p[6], c); r.Blocked = long.Parse(p[7], c);
            // DecisionAt is free text and may itself contain the separator, so everything from the
            // tenth part on is joined back together.
            r.DecisionMin = float.Parse(p[8], c); r.DecisionAt = string.Join("|", p.Skip(9));
            return true;
        }
    }

    /// <summary>
    /// An iterator: the sweeps start when the caller begins to enumerate, and the debug listing at
    /// the end appears only if it enumerates to the end.
    /// </summary>
    public IEnumerable<(string Name, string Value)> Run()
    {
        int seeds = Env("FOURSIDES_PLAY_SEEDS", 10), levels = Env("FOURSIDES_PLAY_LEVELS", 15);
        var best = Sweep(Mode.Best, seeds, levels);
        var random = Sweep(Mode.Random, seeds, levels);
        var idle = Sweep(Mode.Idle, seeds, Math.Min(levels, 2));
        // Max throws on an empty sequence, so if neither sweep brought back a run the probe fails
        // here instead of reporting a crowd of zero.
        int crowdMax = best.Concat(random).Max(r => r.CrowdMax);
        yield return ("crowd_real_max", crowdMax.ToString(CultureInfo.InvariantCulture));
        yield return ("decoration_in_tube", best.Sum(r => r.DecorationsInTube).ToString(CultureInfo.InvariantCulture));
        yield return ("view_blocked_pct", Pct(best.Sum(r => r.Blocked), best.Sum(r => r.Samples)));
        yield return ("decision_time_min_s_early", Seconds(best.Where(r => r.Level <= 3)));
        // With FOURSIDES_PLAY_LEVELS at 3 or less no run falls in this range, and Seconds prints
        // "nan".
        yield return ("decision_time_min_s", Seconds(best.Where(r => r.Level >= 4)));
        yield return ("first_try_won_pct_bot", Won(best, 1, 10));
        yield return ("first_try_won_pct_random", Won(random, 1, 10));
        yield return ("first_try_won_pct_random_l1", Won(random, 1, 1));
        yield return ("first_try_won_pct_random_l2", Won(random, 2, 2));
        yield return ("first_try_won_pct_idle_l1", Won(idle, 1, 1));
        if (Environment.GetEnvironmentVariable("FOURSIDES_PLAY_DEBUG") == "1")
            foreach (var r in best.Concat(random).OrderBy(r => r.Level).ThenBy(r => r.Seed))
                Console.Error.WriteLine($"L{r.Level} s{r.Seed} won {r.Won} crowd_max {r.CrowdMax} in_tube {r.DecorationsInTube} blocked {r.Blocked}/{r.Samples} decision {r.DecisionMin:0.00} {r.DecisionAt}");
    }

    /// <summary>
    /// Unset, unreadable, zero and negative values all give the fallback.
    /// </summary>
    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    /// <summary>
    /// Plays the runs in a few child processes at once (the game's singletons belong to one level at a time, so one
    /// process plays one level at a time), each printing one line per run.
    /// </summary>
    private static List<Result> Sweep(Mode mode, int seeds, int levels)
    {
        var runs = new List<string>();
        for (int level = 1; level <= levels; level++)
            for (int seed = 1; seed <= seeds; seed++) runs.Add(string.Create(CultureInfo.InvariantCulture, $"{seed}:{level}"));
        // A quarter of the logical processors, between one and four: 6 processors give 1 child, 16
        // or more give 4.
        int shards = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        // Filled from several threads at once and in no fixed order, so callers must aggregate or
        // sort and not rely on positions.
        var results = new ConcurrentBag<Result>();
        Parallel.For(0, shards, new ParallelOptions { MaxDegreeOfParallelism = shards }, shard =>
        {
            // Dealing the runs out in turn mixes the levels within each shard. With 10 seeds and 4
            // shards, shard 0 gets "1:1,5:1,9:1,3:2,..." (seed:level).
            var mine = runs.Where((_, i) => i % shards == shard).ToList();
            if (mine.Count == 0) return;
            var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            string dll = typeof(PlayProbe).Assembly.Location;
            // When the process is the general dotnet host, it needs the assembly path as its first
            // argument; the program's own executable takes the command directly.
            if (!Environment.ProcessPath!.EndsWith("FourSides.Bench", StringComparison.Ordinal)) start.ArgumentList.Add(dll);
            start.ArgumentList.Add(ShardCommand);
            start.ArgumentList.Add(mode.ToString());
            start.ArgumentList.Add(string.Join(",", mine));
            using var child = System.Diagnostics.Process.Start(start)!;
            string? line;
            // Standard output is drained to its end before WaitForExit, since a child facing a
            // full pipe would block and never exit. Standard error is not redirected, so trace
            // lines go straight to the parent's console.
            while ((line = child.StandardOutput.ReadLine()) != null)
                if (Result.TryParse(line, out var r)) results.Add(r);
            child.WaitForExit();
        });
        return results.ToList();
    }

    /// <summary>The hidden command of a child process: plays the runs it is given and prints a line for each.</summary>
    public const string ShardCommand = "play-runs";

    /// <summary>
    /// Takes the mode name in args[0] and comma-separated seed:level pairs in args[1], as Sweep
    /// builds them. The runs go strictly one after another, and each world is disposed at the end
    /// of Play before the next is created.
    /// </summary>
    public static int RunShard(string[] args)
    {
        var mode = Enum.Parse<Mode>(args[0]);
        foreach (var run in args[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = run.Split(':');
            var r = Play(mode, int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            Console.Out.WriteLine(r.Format());
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Plays one level until the bot reports a finished level or MaxSeconds pass. Each way of
    /// playing yields the crowd maximum and the outcome; the scenery and decision figures are
    /// gathered for Mode.Best alone and keep their defaults otherwise.
    /// </summary>
    private static Result Play(Mode mode, int seed, int level)
    {
        using var t = new BenchWorld(seed: seed, memoryPreferences: true);
        // The level, the options and the scene catalogue are put in place before LoadSceneNow, and
        // the bot and chain are looked up only after it, because they come from the loaded scene.
        t.World.Services.Preferences.SetInt("level", level);
        t.World.Services.Set(new SceneOptions { Autoplay = true, AutoplayRandom = mode == Mode.Random, AutoplayIdle = mode == Mode.Idle, Headless = true });
        SceneCatalog.Register(t.World);
        t.World.LoadSceneNow(SceneCatalog.Game);
        var bot = t.World.FindObjectOfType<AutoplayBot>() ?? throw new InvalidOperationException("The level has no bot.");
        bot.PrintOutcomes = false;
        var chain = t.World.FindObjectOfType<PathsVertexManager>()!;
        var leader = chain.stickmanLeader;
        var crowd = chain.crowd ?? throw new InvalidOperationException("The chain has no crowd.");
        var result = new Result { Level = level, Seed = seed };
        bool measure = mode == Mode.Best;
        // Holds scenery roots, not meshes, so a decoration made of several meshes or met at
        // several samples counts once per run.
        var inTube = new HashSet<GameObject>();
        // Memory of Decisions across steps: when a group's number first read, where the group sits
        // on the chain, and which groups need no more attention.
        var decisions = new Dictionary<MultXSysytem, float>();
        var places = new Dictionary<MultXSysytem, (int, float)>();
        var done = new HashSet<MultXSysytem>();
        // time counts from the scene load, while clock advances only when leader.starMove is set
        // and so paces the scenery samples.
        float time = 0f, clock = 0f;
        bool trace = Environment.GetEnvironmentVariable("FOURSIDES_PLAY_TRACE") == "1";
        int traced = 0;
        while (time < MaxSeconds && bot.FinishedLevels == 0)
        {
            t.Step(1);
            time += Dt;
            if (trace) Trace(t.World, leader, crowd, time, ref traced);
            if (trace)
                foreach (var g in t.World.Registry<EnemyCrowd>())
                    if (g.leaderInside || (g.enemyList.Count > 0 && g.enemyList[0].chaseLeader))
                        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"     {time,6:0.00}s fight: {g.enemyList.Count} enemies left, inside {g.leaderInside}, crowd {crowd.stickmanCount}"));
            result.CrowdMax = Math.Max(result.CrowdMax, crowd.stickmanCount);
            if (!measure) continue;
            var camera = Camera.Main;
            if (camera == null) continue;
            // Called before the starMove check on purpose: a number that reads while the leader
            // still stands has to be noticed then, so that its group can be left out.
            Decisions(t.World, chain, leader, crowd, camera, time, decisions, places, done, result);
            if (!leader.starMove) continue;
            clock += Dt;
            if (clock < SampleEvery) continue;
            // Subtracting instead of resetting to zero carries the overshoot on, so rounding in
            // the 1/60 steps does not stretch the average interval of about 15 steps.
            clock -= SampleEvery;
            var scenery = Scenery(t.World);
            foreach (var s in scenery)
                if (!inTube.Contains(s.Root) && EntersTube(chain, s.Box)) inTube.Add(s.Root);
            result.Samples++;
            if (Coverage(camera, scenery) > BlockedShare) result.Blocked++;
        }
        result.Won = bot.WonLevels > 0;
        result.DecorationsInTube = inTube.Count;
        // Appends the reason for the loss, taken from the last matching log line, to the text of
        // the debug listing; a run that ended by timeout without such a line says "no outcome".
        if (!result.Won) result.DecisionAt += " ; " + (t.Log.Lines.LastOrDefault(l => l.Message.StartsWith("Autoplay: lost", StringComparison.Ordinal)).Message ?? "no outcome");
        return result;
    }

    /// <summary>For a look at one run: the chain's record against the crowd as the leader passes each element.</summary>
    private static void Trace(World world, StickmanLeader leader, Crowd crowd, float time, ref int traced)
    {
        var gates = MultXManagerSystem.Manager;
        if (gates == null) return;
        var elements = gates.valuedElements;
        var follower = leader.pathFollower;
        if (follower?.pathV?.path == null) return;
        // traced is a cursor into valuedElements that the caller keeps between steps. Elements are
        // reported in array order, and the walk stops at the first one that the leader has not
        // passed by at least 1 unit. The record is read at traced and traced + 1, so groupsCurent
        // must hold one entry more than the elements reported.
        while (traced < elements.Length)
        {
            var e = elements[traced];
            if (e.IsDestroyed || e.GetComponentInParent<RandomObjectInPath>()?.pathV != follower.pathV) return;
            float at = follower.pathV.path.ClosestDistance(e.Transform.Position);
            if (follower.distanceTravelled < at + 1f) return;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {time,6:0.00}s {e.GetType().Name,-16} {e.operation} record {gates.groupsCurent[traced]} -> {gates.groupsCurent[traced + 1]}  real {crowd.stickmanCount} (+{crowd.pendingSpawns} to come) side {leader.arrow}"));
            traced++;
        }
    }

    // ---------------------------------------------------------------- scenery

    private readonly record struct Piece(GameObject Root, Box Box, bool Faded);

    /// <summary>
    /// Faded pieces stay in the list with a flag, because they still count for the tube test and
    /// only Coverage ignores them. Fading is judged by the first material alone: an alpha under 0.5
    /// counts as faded, and a mesh without materials as solid.
    /// </summary>
    private static List<Piece> Scenery(World world)
    {
        var list = new List<Piece>();
        foreach (var r in world.Registry<MeshRenderer>())
        {
            if (!r.Visible || !r.IsActiveAndEnabled || r.Mesh == null) continue;
            var root = SceneryRoot(r.Transform);
            if (root == null) continue;
            bool faded = r.SharedMaterials.Length > 0 && r.SharedMaterials[0] != null && r.SharedMaterials[0].Color.A < 0.5f;
            list.Add(new Piece(root, Box.Of(r), faded));
        }
        return list;
    }

    /// <summary>
    /// Climbs from the transform itself to the nearest ancestor with a Scenery component; null
    /// means that the mesh is not scenery.
    /// </summary>
    private static GameObject? SceneryRoot(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Scenery>() != null) return p.GameObject;
        return null;
    }

    /// <summary>Whether the box comes within the margin of the square section round any path of the chain.</summary>
    private static bool EntersTube(PathsVertexManager chain, in Box box)
    {
        // A quarter turn about the forward axis changes which way the path's frame calls up and
        // right but leaves forward as it is.
        var quarter = MathX.AngleAxis(90f, MathX.Forward);
        float w = chain.pathWidht;
        foreach (var entry in chain.listPaths)
        {
            var vp = entry.pathVertex?.path;
            if (vp == null) continue;
            float time = vp.ClosestTime(box.Centre);
            for (int pass = 0; pass < 4; pass++)
            {
                var rotation = MathX.Mul(vp.RotationAtTime(time, EndOfPathInstruction.Stop), quarter);
                var up = MathX.Rotate(rotation, MathX.Up);
                var right = MathX.Rotate(rotation, MathX.Right);
                var forward = MathX.Rotate(rotation, MathX.Forward);
                // The tube's centre line runs w above the path along the turned up axis. With a
                // pathWidht of 4 the section reaches 4.5 from that centre, from 0.5 below the path
                // to 8.5 above it.
                var centre = vp.PointAtTime(time, EndOfPathInstruction.Stop) + up * w;
                var d = box.Centre - centre;
                float along = Vector3.Dot(d, forward);
                // Slides the section along the path until its plane passes through the box's
                // centre, in at most three corrections. A centre 2 units ahead on a path 100 long
                // moves time by 0.02. At either end of the path, or on the fourth pass, the
                // section is tested where it stands.
                if (MathF.Abs(along) > 1e-3f && time > 0f && time < 1f && pass < 3)
                {
                    time = Math.Clamp(time + along / vp.Length, 0f, 1f);
                    continue;
                }
                float x = MathF.Abs(Vector3.Dot(d, right)), y = MathF.Abs(Vector3.Dot(d, up));
                float reach = w + TubeMargin;
                // At an end of the path the nearest section may lie well short of the box. If the
                // box's centre is further off along the path than its own extent in that
                // direction, it lies wholly beyond the end and does not count.
                bool beyondEnd = (time <= 0f || time >= 1f) && MathF.Abs(along) > box.Radius(forward);
                if (!beyondEnd && x < reach + box.Radius(right) && y < reach + box.Radius(up)) return true;
                break;
            }
        }
        return false;
    }

    /// <summary>The share of a grid of rays through the view that meet scenery that is not faded.</summary>
    private static float Coverage(Camera camera, List<Piece> scenery)
    {
        var eye = camera.Transform.Position;
        var near = new List<Box>();
        // Only boxes whose centre is nearer than the far clip distance are kept, which shortens
        // the inner loop over 1296 rays.
        foreach (var s in scenery)
            if (!s.Faded && Vector3.Distance(s.Box.Centre, eye) < camera.FarClip) near.Add(s.Box);
        if (near.Count == 0) return 0f;
        int hit = 0;
        var size = camera.PixelSize;
        for (int j = 0; j < GridY; j++)
            for (int i = 0; i < GridX; i++)
            {
                var ray = camera.ScreenPointToRay(new Vector2((i + 0.5f) / GridX * size.X, (j + 0.5f) / GridY * size.Y));
                // The first box hit settles the ray, so overlapping scenery is not counted twice.
                foreach (var b in near)
                    if (b.Hit(ray.Origin, ray.Direction, camera.NearClip, camera.FarClip, out _)) { hit++; break; }
            }
        return hit / (float)(GridX * GridY);
    }

    // ---------------------------------------------------------------- decisions

    /// <summary>
    /// Follows the gate and wall groups ahead (on the leader's path and the next ones): when the number of a group's
    /// best offer first reads, and the time left until the leader reaches the group. A group that reads before the
    /// run starts is left out (the player may look at it as long as they like).
    /// </summary>
    private static void Decisions(World world, PathsVertexManager chain, StickmanLeader leader, Crowd crowd, Camera camera, float time,
        Dictionary<MultXSysytem, float> readable, Dictionary<MultXSysytem, (int path, float at)> places, HashSet<MultXSysytem> done, Result result)
    {
        var follower = leader.pathFollower;
        var vp = follower?.pathV?.path;
        var gates = MultXManagerSystem.Manager;
        if (follower == null || vp == null || gates == null) return;
        var paths = chain.listPaths;
        // Groups are ordered by path index first and by distance along the path second, so the
        // leader's path must be found in listPaths before anything can be compared.
        int current = Array.FindIndex(paths, p => p.pathVertex == follower.pathV);
        if (current < 0) return;
        float here = follower.distanceTravelled;
        List<Box>? blockers = null;
        foreach (var element in gates.valuedElements)
        {
            if (done.Contains(element) || element.IsDestroyed || !(element is CloninBorder || element is WallObstacleX)) continue;
            if (!places.TryGetValue(element, out var place))
            {
                var on = element.GetComponentInParent<RandomObjectInPath>()?.pathV;
                int index = Array.FindIndex(paths, p => p.pathVertex == on);
                // A group that sits on no path of the chain has no distance to the leader, so it
                // is dropped for the rest of the run.
                if (index < 0 || on?.path == null) { done.Add(element); continue; }
                // Worked out once per group and cached; later steps reuse this position.
                places[element] = place = (index, on.path.ClosestDistance(element.Transform.Position));
            }
            // The leader has reached or passed the group. It is closed at once, so each group
            // gives at most one decision time. One that never became readable, or that carries
            // negative infinity, adds nothing to the minimum.
            if (place.path < current || (place.path == current && place.at <= here))
            {
                done.Add(element);
                if (!leader.starMove || !readable.TryGetValue(element, out float seen) || float.IsNegativeInfinity(seen)) continue;
                // For a number first readable at 12.40 s and a contact at 15.15 s this gives 2.75
                // s.
                float decision = time - seen;
                if (Environment.GetEnvironmentVariable("FOURSIDES_PLAY_TRACE") == "1")
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  decision {decision:0.00}s {element.GetType().Name} on {paths[place.path].pathVertex.Name} at {place.at:0} (read at {seen:0.00}s)"));
                if (decision < result.DecisionMin)
                {
                    result.DecisionMin = decision;
                    result.DecisionAt = string.Create(CultureInfo.InvariantCulture, $"{element.GetType().Name} on {paths[place.path].pathVertex.Name} at {place.at:0}");
                }
                continue;
            }
            // The first reading stands, even if the number is covered again or another offer
            // becomes the best one later.
            if (readable.ContainsKey(element)) continue;
            // Distance along the chain: the rest of the current path, the whole paths between,
            // then the group's place on its own. With 30 left, one path of 80 between and a place
            // at 10, the group is 120 ahead.
            float ahead = place.path == current ? place.at - here : vp.Length - here;
            for (int i = current + 1; i < place.path; i++) ahead += paths[i].pathVertex.path?.Length ?? 0f;
            if (place.path != current) ahead += place.at;
            // Too far for now, but not closed: the group is looked at again on later steps as the
            // leader approaches.
            if (ahead > 150f) continue;
            var label = BestLabel(element, crowd.stickmanCount);
            if (label == null) continue;
            // Built at most once per step, and only when some group needs it, then shared by the
            // groups that follow.
            blockers ??= Blockers(world);
            // Negative infinity marks a number that was already readable before the leader moved;
            // the entry keeps the group from being tested again and from being timed.
            if (Readable(label, camera, blockers)) readable[element] = leader.starMove ? time : float.NegativeInfinity;
            else if (Environment.GetEnvironmentVariable("FOURSIDES_PLAY_WHY") == "1" && ahead < 45f && ((int)(time * 60f)) % 15 == 0)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {time:0.00}s {element.GetType().Name} {ahead:0} ahead: {Why(label, camera, blockers)}"));
        }
    }

    /// <summary>
    /// The best offer depends on the crowd at this moment, so the label may change from step to
    /// step until one reads. Null means that there is nothing to read, and Decisions tries again on
    /// the next step.
    /// </summary>
    private static TextLabel3D? BestLabel(MultXSysytem element, int count)
    {
        switch (element)
        {
            case CloninBorder g:
            {
                MultXTypeValue? best = null;
                // Starting from the lowest integer lets a gate win even when each outcome is zero
                // or negative. The strict comparison below keeps the first gate on a tie.
                int bestAfter = int.MinValue;
                foreach (var gate in new[] { g.multXType1, g.multXType2, g.multXType3, g.multXType4 })
                {
                    if (gate == null) continue;
                    int after = MultXTypeValue.Outcome(gate.operation, gate.value, count);
                    if (after > bestAfter) { bestAfter = after; best = gate; }
                }
                return best?.txtMultX;
            }
            case WallObstacleX w:
            {
                WallObstacleObj? best = null;
                foreach (var wall in w.GameObject.GetComponentsInChildren<WallObstacleObj>())
                    if (best == null || wall.number > best.number) best = wall;
                // Falls back to a label among the wall's children when numTMP is null; without any
                // wall the result is null.
                return best?.numTMP ?? best?.GetComponentInChildren<TextLabel3D>();
            }
        }
        return null;
    }

    /// <summary>What can hide a number: scenery that is not faded, and the walls and finish targets.</summary>
    private static List<Box> Blockers(World world)
    {
        var list = new List<Box>();
        foreach (var r in world.Registry<MeshRenderer>())
        {
            if (!r.Visible || !r.IsActiveAndEnabled || r.Mesh == null) continue;
            bool scenery = SceneryRoot(r.Transform) != null;
            bool wall = r.GetComponent<WallObstacleObj>() != null;
            if (!scenery && !wall) continue;
            if (r.SharedMaterials.Length > 0 && r.SharedMaterials[0] != null && r.SharedMaterials[0].Color.A < 0.5f) continue;
            list.Add(Box.Of(r));
        }
        return list;
    }

    /// <summary>
    /// Text for the trace output only; it decides nothing. It names the first covering box in list
    /// order, which need not be the nearest.
    /// </summary>
    private static string Why(TextLabel3D label, Camera camera, List<Box> blockers)
    {
        if (!LabelScreenRect.TryGet(label, camera, out var rect)) return $"no rect (active {label.IsActiveAndEnabled}, text '{label.Text}')";
        var eye = camera.Transform.Position;
        foreach (var b in blockers)
        {
            var to = label.Transform.Position - eye;
            if (b.Hit(eye, Vector3.Normalize(to), camera.NearClip, to.Length() - 0.3f, out _)) return $"rect {rect} covered by {b.Owner.Name}";
        }
        return $"rect {rect}";
    }

    private static bool Readable(TextLabel3D label, Camera camera, List<Box> blockers)
    {
        if (!LabelScreenRect.TryGet(label, camera, out var rect)) return false;
        var size = camera.PixelSize;
        // The whole rectangle must be on screen, so a number cut by the edge does not read yet.
        if (rect.Height < ReadablePixels || rect.MinX < 0f || rect.MinY < 0f || rect.MaxX > size.X || rect.MaxY > size.Y) return false;
        var eye = camera.Transform.Position;
        var to = label.Transform.Position - eye;
        float distance = to.Length();
        var dir = to / distance;
        // The wall that carries the label is left out of the test, or its own box could hide the
        // number written on it.
        var own = label.GetComponentInParent<WallObstacleObj>();
        foreach (var b in blockers)
        {
            if (own != null && b.Owner == own.GameObject) continue;
            // One ray to the label's position decides, and it ends 0.3 short of it, so that a
            // surface right at the label does not count as cover.
            if (b.Hit(eye, dir, camera.NearClip, distance - 0.3f, out _)) return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- boxes

    /// <summary>An oriented box: centre, three unit axes and the half extents along them.</summary>
    private readonly record struct Box(Vector3 Centre, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half, GameObject Owner)
    {
        public static Box Of(MeshRenderer r)
        {
            var b = r.Mesh!.Bounds;
            var m = r.Transform.LocalToWorld;
            // In the row-vector convention of System.Numerics the first three rows are the images
            // of the local axes. Their lengths are the scale, which turns local half extents into
            // world ones: bounds from -1 to 1 at scale 3 give a half extent of 3.
            var x = new Vector3(m.M11, m.M12, m.M13);
            var y = new Vector3(m.M21, m.M22, m.M23);
            var z = new Vector3(m.M31, m.M32, m.M33);
            var half = (b.Max - b.Min) * 0.5f * new Vector3(x.Length(), y.Length(), z.Length());
            return new Box(Vector3.Transform((b.Min + b.Max) * 0.5f, m), Vector3.Normalize(x), Vector3.Normalize(y), Vector3.Normalize(z), half, r.GameObject);
        }

        /// <summary>Half the box's extent along <paramref name="axis"/>.</summary>
        public float Radius(Vector3 axis) => Half.X * MathF.Abs(Vector3.Dot(X, axis)) + Half.Y * MathF.Abs(Vector3.Dot(Y, axis)) + Half.Z * MathF.Abs(Vector3.Dot(Z, axis));

        /// <summary>Slab test of a ray (unit direction) against the box between two distances.</summary>
        public bool Hit(Vector3 origin, Vector3 dir, float min, float max, out float at)
        {
            at = 0f;
            var d = Centre - origin;
            float lo = min, hi = max;
            for (int i = 0; i < 3; i++)
            {
                var axis = i == 0 ? X : i == 1 ? Y : Z;
                float h = i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
                float e = Vector3.Dot(axis, d), f = Vector3.Dot(axis, dir);
                if (MathF.Abs(f) > 1e-8f)
                {
                    // Distances at which the ray crosses the two faces of this axis, swapped if
                    // needed so that t1 is the entry. A box centred 10 ahead with half extent 2
                    // gives 8 and 12; with max at 7 the interval becomes 8 to 7, which is empty,
                    // so the ray misses.
                    float t1 = (e + h) / f, t2 = (e - h) / f;
                    if (t1 > t2) (t1, t2) = (t2, t1);
                    lo = MathF.Max(lo, t1);
                    hi = MathF.Min(hi, t2);
                    if (lo > hi) return false;
                }
                else if (-e - h > 0f || -e + h < 0f) return false;
            }
            // The entry distance, or min when the ray is already inside the box at that point. A
            // miss leaves at on 0.
            at = lo;
            return true;
        }
    }

    private static string Seconds(IEnumerable<Result> results)
    {
        // The default covers a level range without any runs; it yields infinity, just like runs in
        // which no group was timed.
        float min = results.Select(r => r.DecisionMin).DefaultIfEmpty(float.PositiveInfinity).Min();
        return float.IsPositiveInfinity(min) ? "nan" : min.ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Both level bounds are inclusive, and the share is taken over the results that came back, not
    /// over the runs that were asked for.
    /// </summary>
    private static string Won(List<Result> results, int from, int to)
    {
        var some = results.Where(r => r.Level >= from && r.Level <= to).ToList();
        return Pct(some.Count(r => r.Won), some.Count);
    }

    /// <summary>
    /// The factor 100.0 makes the division a floating-point one: 3 of 40 gives "7.5", where whole
    /// numbers would drop the fraction. An empty whole gives "0.0".
    /// </summary>
    private static string Pct(long part, long whole) => (whole == 0 ? 0.0 : 100.0 * part / whole).ToString("0.0", CultureInfo.InvariantCulture);
}
