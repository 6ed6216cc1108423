/*
 * Checks the order and timing of component hooks, then object lookups, template instantiation and
 * scene loads, by stepping a TestWorld frame by frame. Probe writes each hook into a list that the
 * test swaps in while the component is being added, so Awake, the first hook, already lands in it.
 * Most tests follow one pattern: build objects, step some frames, compare the whole list, clear
 * it, then change state and compare again. Comparing whole lists also shows that no extra hook
 * ran.
 */
using System.Collections;
using FourSides.Engine;

namespace FourSides.Engine.Tests.Core;

/// <summary>Records every hook it receives, in order, into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Starts as a private list so that a probe given no journal, such as the one in the lookup
    /// test, still has somewhere to write. Tests that share a list must set it before Awake runs.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "p";
    public Action<Probe>? OnUpdate;
    private void Note(string what) => Journal.Add($"{Id}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    /// <summary>
    /// The note comes before the callback, so an update is recorded even when OnUpdate throws.
    /// </summary>
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_and_start_comes_before_the_first_update()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // The lambda passed to AddComponent runs before Awake; were it later, "p.Awake" would go
        // to the probe's own list and be missing here.
        var go = t.Build("a", g => g.AddComponent<Probe>(p => p.Journal = journal));
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        t.Step(2);
        // Two frames give one Start but two Update and LateUpdate pairs, and each LateUpdate
        // follows its own frame's Update.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate" }, journal);
        journal.Clear();
        t.World.Destroy(go);
        Assert.False(go.IsDestroyed); // deferred to the end of the frame
        t.Step();
        // The destroyed object still gets a full Update and LateUpdate in this frame; OnDisable
        // and OnDestroy come after them, in that order.
        Assert.Equal(new[] { "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, journal);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Fields_set_inside_a_construction_scope_are_seen_by_awake()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // Inside the scope Awake is held back, so fields can be set after AddComponent has
        // returned. Closing the scope runs the held hooks, which is why the journal is compared
        // only after the brace.
        using (t.World.Construct())
        {
            var go = new GameObject("a");
            var p = go.AddComponent<Probe>();
            Assert.Empty(journal); // nothing wakes yet
            p.Journal = journal; p.Id = "late";
        }
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, journal);
    }

    [Fact]
    public void An_object_created_during_an_update_starts_on_the_next_frame_before_its_first_update()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        bool spawned = false;
        t.Build("spawner", g => g.AddComponent<Probe>(p =>
        {
            // The spawner writes to a list of its own, so the shared journal holds the child's
            // hooks alone.
            p.Journal = new List<string>();
            p.OnUpdate = _ =>
            {
                // Without this guard the second step would spawn another child, whose hooks would
                // break the final comparison.
                if (spawned) return;
                spawned = true;
                new GameObject("child").AddComponent<Probe>(c => { c.Journal = journal; c.Id = "c"; });
            };
        }));
        t.Step(); // spawner starts and spawns
        // The child wakes inside the spawner's Update, but it gets no Start, Update or LateUpdate
        // in the frame that created it.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
        t.Step();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, journal);
    }

    [Fact]
    public void Inactive_objects_neither_wake_nor_update_until_activated()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var parent = t.Build("parent", g => { });
        var child = new GameObject("child", parent.Transform);
        // The parent is switched off before the probe is added. The child's own flag is left
        // alone, so the probe stays asleep purely because of its ancestor.
        parent.SetActive(false);
        child.AddComponent<Probe>(p => p.Journal = journal);
        t.Step(3);
        Assert.Empty(journal);
        parent.SetActive(true);
        // Activating the parent wakes the probe within the SetActive call; Start still waits for
        // the next step.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        t.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, journal);
        journal.Clear();
        parent.SetActive(false);
        t.Step();
        Assert.Equal(new[] { "p.OnDisable" }, journal);
    }

    [Fact]
    public void A_disabled_component_skips_updates_but_keeps_its_object()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // Assigned by the lambda below; the initial null only satisfies the compiler.
        Probe probe = null!;
        t.Build("a", g => probe = g.AddComponent<Probe>(p => p.Journal = journal));
        t.Step();
        journal.Clear();
        probe.Enabled = false;
        t.Step(2);
        Assert.Equal(new[] { "p.OnDisable" }, journal);
        probe.Enabled = true;
        t.Step();
        // Enabling again repeats OnEnable but not Start, which already ran in the first step.
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void Delayed_destroy_waits_game_time()
    {
        using var t = new TestWorld();
        var go = t.Build("a", _ => { });
        t.World.Destroy(go, 0.5f);
        // The two runs stay on either side of the 0.5 s delay: 0.45 s is short of it, and 0.45 +
        // 0.1 = 0.55 s is past it. The gap of 0.05 s keeps rounding of frame times from deciding
        // the result.
        t.RunSeconds(0.45f);
        Assert.False(go.IsDestroyed);
        t.RunSeconds(0.1f);
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain(go, t.World.Objects);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_the_object_name_and_the_loop_goes_on()
    {
        using var t = new TestWorld();
        // Must come before the steps, because an undeclared error makes the step that logs it
        // fail.
        t.Expect("Probe on 'faulty", LogKind.Error);
        int updates = 0;
        t.Build("faulty", g => g.AddComponent<Probe>(p => { p.OnUpdate = _ => { updates++; throw new InvalidOperationException("boom"); }; }));
        t.Step(3);
        // The callback counts before it throws, so 3 shows that the component was neither disabled
        // nor dropped after its first exception. The log count below shows that repeated errors
        // are not merged.
        Assert.Equal(3, updates);
        Assert.Equal(3, t.Log.Count("'faulty'"));
        Assert.True(t.Log.Contains("boom"));
    }

    [Fact]
    public void Lookups_find_components_in_self_children_ancestors_and_by_tag_and_path()
    {
        using var t = new TestWorld();
        var root = t.Build("root", g => g.AddComponent<Probe>());
        var mid = new GameObject("EndPlatform", root.Transform);
        var leaf = new GameObject("Particles_Confettis", mid.Transform) { Tag = "Player" };
        var fx = leaf.AddComponent<ParticleEffect>();
        Assert.Same(fx, root.GetComponentInChildren<ParticleEffect>());
        // The search climbs two levels, from the leaf past EndPlatform to the root.
        Assert.Same(root.GetComponent<Probe>(), leaf.GetComponentInParent<Probe>());
        Assert.Same(leaf.Transform, root.Transform.Find("EndPlatform/Particles_Confettis"));
        Assert.Null(root.Transform.Find("EndPlatform/Missing"));
        Assert.Same(leaf, t.World.FindWithTag("Player"));
        Assert.Same(fx, t.World.FindObjectOfType<ParticleEffect>());
        // Switching off the middle object hides the effect below it from the default search,
        // although the leaf itself was not changed.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<ParticleEffect>());
        Assert.Same(fx, root.GetComponentInChildren<ParticleEffect>(includeInactive: true));
    }

    [Fact]
    public void Templates_build_fresh_copies_and_scene_loads_keep_survivors()
    {
        using var t = new TestWorld();
        // Counts runs of the template's factory; two instances must mean two runs, not one shared
        // or cloned object.
        int built = 0;
        var template = new Template("box", () => { built++; var g = new GameObject("box"); g.AddComponent<BoxCollider>(); return g; });
        var parent = t.Build("parent", _ => { });
        var a = t.World.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        var b = t.World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(2, built);
        // The position given to Instantiate is read back as Position even though the object was
        // placed under a parent.
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);

        var keeper = t.Build("keeper", _ => { });
        t.World.DontDestroyOnLoad(keeper);
        t.World.RegisterScene("next", w => _ = new GameObject("fresh"));
        t.World.LoadScene("next");
        t.Step();
        // The objects from both Build and Instantiate go with the old scene, including the one
        // under a parent; only the keeper was marked to stay.
        Assert.True(parent.IsDestroyed && a.IsDestroyed && b.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(t.World.Find("fresh"));
        Assert.Equal("next", t.World.ActiveSceneName);
    }
}
