/*
 * Builds the same set of managers, camera and figure meshes in several TestWorlds, one after
 * another and on two threads, and checks that the static names lead to the running world's own
 * objects. Build returns references to what it made, AssertNamesAnswer compares them with the
 * static names, and AssertNothingShared compares two worlds. Phases covers the random side: it
 * returns heights that depend on the world's seed. The static names must be read on the thread of
 * a live world, while the references in Built can be compared later.
 */
using FourSides.Engine;

namespace Game.Tests.Flow;

/// <summary>
/// The managers, the main camera and the figures' shared meshes are each world's own: a world built after
/// another, or beside it on another thread, sees none of the other's, and the phase spreads repeat for a seed.
/// </summary>
public class WorldIsolationTests
{
    /// <summary>
    /// Holds plain references, so two worlds can still be compared by identity after they have been
    /// disposed.
    /// </summary>
    private sealed record Built(GameManager Manager, AudioManager Audio, MusicPlayer Music, Camera Camera, MultXManagerSystem Gates, BeanGeneration Beans, Mesh Pose, Mesh Shadow);

    private static Built Build(TestWorld t)
    {
        // The objects below are made with a bare constructor that names no world; this scope ties
        // them to the one passed in.
        using (t.World.Construct())
        {
            var manager = new GameObject("GameManager").AddComponent<GameManager>();
            // The "Win" sound gives listSound an entry to look up, so a sound list belonging to
            // another world would be noticed.
            var audio = new GameObject("Audio").AddComponent<AudioManager>(a => a.sounds = new[] { new Sound("Win", new AudioClip("win", null, 0.2f)) });
            var music = new GameObject("Music").AddComponent<MusicPlayer>();
            var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            var gates = new GameObject("Gates").AddComponent<MultXManagerSystem>();
            var beans = new GameObject("Beans").AddComponent<BeanGeneration>();
            var figure = new GameObject("Figure");
            var animation = StickmanModels.Figure(figure, StickmanModels.LeaderSkin(), figure.AddComponent<Animator>());
            var shadow = StickmanModels.Shadow(figure.Transform);
            return new Built(manager, audio, music, camera, gates, beans, animation.body!.Mesh!, shadow.GameObject.GetComponent<MeshRenderer>()!.Mesh!);
        }
    }

    /// <summary>What the static names answer in the running world.</summary>
    private static void AssertNamesAnswer(Built b)
    {
        Assert.Same(b.Manager, GameManager.instant);
        Assert.Same(b.Audio, AudioManager.instance);
        Assert.True(AudioManager.listSound.ContainsKey("Win"));
        Assert.Same(b.Music, MusicPlayer.instance);
        Assert.Same(b.Camera, Camera.Main);
        Assert.Same(b.Gates, MultXManagerSystem.Manager);
        Assert.Same(b.Beans, BeanGeneration.instance);
        // The figure's body was built with the first idle pose, so its mesh must be the very
        // object the shared pose table hands out in this world.
        Assert.Same(b.Pose, StickmanModels.Poses.Idle[0]);
    }

    /// <summary>
    /// Compares identity and not content, because two worlds build meshes of the same shape that
    /// would otherwise look equal.
    /// </summary>
    private static void AssertNothingShared(Built a, Built b)
    {
        Assert.NotSame(a.Manager, b.Manager);
        Assert.NotSame(a.Pose, b.Pose);
        Assert.NotSame(a.Shadow, b.Shadow);
    }

    [Fact]
    public void A_world_built_after_another_starts_without_its_managers_and_figure_meshes()
    {
        // Declared outside the using block so its references outlive the first world and can be
        // compared with the second one at the end.
        Built first;
        using (var t = new TestWorld())
        {
            first = Build(t);
            t.Step();
            AssertNamesAnswer(first);
            // A destroyed manager is gone from its name at once; a later one takes its place.
            t.World.DestroyImmediate(first.Manager.GameObject);
            t.World.DestroyImmediate(first.Audio.GameObject);
            Assert.Null(GameManager.instant);
            Assert.Null(AudioManager.instance);
            var later = t.Build("Audio again", go => go.AddComponent<AudioManager>());
            Assert.Same(later.GetComponent<AudioManager>(), AudioManager.instance);
        }

        using var t2 = new TestWorld();
        // These checks must come before the second Build, which fills the same names again.
        Assert.Null(GameManager.instant);
        Assert.Null(AudioManager.instance);
        Assert.Empty(AudioManager.listSound);
        Assert.Null(MusicPlayer.instance);
        Assert.Null(Camera.Main);
        Assert.Null(MultXManagerSystem.Manager);
        Assert.Null(BeanGeneration.instance);
        var second = Build(t2);
        t2.Step();
        AssertNamesAnswer(second);
        AssertNothingShared(first, second);
    }

    [Fact]
    public void Worlds_running_side_by_side_on_two_threads_each_see_their_own()
    {
        // Holds both threads until each has built its world, so the name checks run while the two
        // exist together. Without it one world could be finished before the other began, and
        // sharing would go unseen.
        using var bothBuilt = new Barrier(2);
        var built = new Built?[2];
        var failures = new Exception?[2];
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            // A for loop has one variable for all its rounds, so the lambda needs its own copy;
            // otherwise both threads could use the same seed and array slot.
            int k = i;
            threads[k] = new Thread(() =>
            {
                try
                {
                    using var t = new TestWorld(seed: k);
                    var b = Build(t);
                    // Both worlds exist before either looks at the names.
                    Assert.True(bothBuilt.SignalAndWait(TimeSpan.FromSeconds(30)), "the other world was built in time");
                    t.Step(3);
                    AssertNamesAnswer(b);
                    built[k] = b;
                }
                catch (Exception e)
                {
                    // An exception leaving a thread would end the test process, so it is stored
                    // for the main thread. Leaving the barrier frees the other thread from waiting
                    // out its 30 seconds.
                    failures[k] = e;
                    bothBuilt.RemoveParticipant();
                }
            });
            threads[k].Start();
        }
        foreach (var thread in threads) Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "a world's thread finished");
        // Comes before the built entries are used, since a failed thread leaves its entry null and
        // the real cause would be hidden.
        foreach (var e in failures) if (e != null) throw new Xunit.Sdk.XunitException("a world's thread failed: " + e);
        AssertNothingShared(built[0]!, built[1]!);
    }

    /// <summary>The bob of a few running figures and the height of a few spinning gifts after one frame, both set by their phases.</summary>
    private static List<float> Phases(int seed)
    {
        using var t = new TestWorld(seed);
        var rigs = new List<Transform>();
        var gifts = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            var figure = new GameObject("Figure " + i);
            rigs.Add(StickmanModels.Figure(figure, StickmanModels.LeaderSkin(), figure.AddComponent<Animator>()).rig!);
            gifts.Add(new GameObject("Gift " + i).AddComponent<GiftSpin>().Transform);
        }
        t.Step();
        // Six figure heights come first, then six gift heights, in a fixed order, so two runs can
        // be compared as whole lists.
        return rigs.Select(r => r.LocalPosition.Y).Concat(gifts.Select(g => g.LocalPosition.Y)).ToList();
    }

    /// <summary>
    /// The run with seed 6 sits between the two with seed 5, so a random source or counter carried
    /// over between worlds would change the third result. Floats are compared exactly because the
    /// same seed must repeat the same arithmetic. The 12 distinct values are the six figures plus
    /// the six gifts.
    /// </summary>
    [Fact]
    public void Figure_and_gift_phases_repeat_for_a_seed_whatever_was_built_before()
    {
        var first = Phases(seed: 5);
        Phases(seed: 6); // builds more figures and gifts in between
        Assert.Equal(first, Phases(seed: 5));
        Assert.NotEqual(first, Phases(seed: 6));
        Assert.Equal(12, first.Distinct().Count()); // spread, not bunched
    }
}
