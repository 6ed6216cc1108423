/*
 * Checks the teardown of worlds and objects, including hooks that create or destroy things in the
 * middle of it, and the moment at which a newly added system joins in. Probe journals record which
 * hooks ran, while OnTeardown lets a test run its own code from inside OnDestroy. AddingSystem
 * counts its input calls and adds a second system during the first of them.
 */
using System.Collections;

namespace FourSides.Engine.Tests.Core;

/// <summary>Runs an action when it is torn down.</summary>
internal sealed class OnTeardown : Component
{
    public Action<OnTeardown>? Destroying;
    protected override void OnDestroy() => Destroying?.Invoke(this);
}

/// <summary>A system that adds another system the first time it sees input.</summary>
internal sealed class AddingSystem : IEngineSystem
{
    public int Inputs;
    public AddingSystem? Added;
    public void OnInput(World world)
    {
        // The count goes up on every call, but the comparison uses the old value, so just the
        // first call adds a system. The added one does the same on its own first input.
        if (Inputs++ == 0) world.AddSystem(Added = new AddingSystem());
    }
}

public class TeardownTests
{
    [Fact]
    public void Disposing_a_world_disables_and_destroys_every_object_once()
    {
        // Has no using declaration because disposing is what is tested, and the test does it
        // itself.
        var t = new TestWorld();
        var journal = new List<string>();
        var finallies = new List<string>();
        IEnumerator Holding() { try { while (true) yield return null; } finally { finallies.Add("released"); } }

        var root = t.Build("root", g => g.AddComponent<Probe>(p => { p.Journal = journal; p.Id = "root"; }));
        var child = new GameObject("child", root.Transform);
        child.AddComponent<Probe>(p => { p.Journal = journal; p.Id = "child"; });
        child.AddComponent<SphereCollider>();
        var keeper = t.Build("keeper", g => g.AddComponent<Probe>(p => { p.Journal = journal; p.Id = "keeper"; }));
        t.World.DontDestroyOnLoad(keeper);
        // Disabled before it wakes, so it gets no OnEnable; teardown then owes it OnDestroy but no
        // OnDisable.
        t.Build("off", g => g.AddComponent<Probe>(p => { p.Journal = journal; p.Id = "off"; p.Enabled = false; }));
        var asleep = t.Build("asleep", _ => { });
        // Comes before AddComponent, so that the Probe does not wake; a component that never woke
        // gets no teardown hooks either.
        asleep.SetActive(false);
        asleep.AddComponent<Probe>(p => { p.Journal = journal; p.Id = "asleep"; }); // never woken
        // A teardown hook that makes a new object: it is torn down too.
        t.Build("spawner", g => g.AddComponent<OnTeardown>(o => o.Destroying = _ =>
            new GameObject("late").AddComponent<Probe>(p => { p.Journal = journal; p.Id = "late"; })));
        root.GetComponent<Probe>()!.StartRoutine(Holding());
        t.Step();
        // Kept so that the emptied world can be inspected after Dispose.
        var world = t.World;
        journal.Clear();

        t.Dispose();
        // The second call must add no entries; the exact lists below would show a repeated hook.
        t.Dispose();

        // Picks the entries of one object; the dot keeps an id from matching a longer one that
        // begins the same way.
        string[] Of(string id) => journal.Where(j => j.StartsWith(id + ".", StringComparison.Ordinal)).ToArray();
        foreach (var id in new[] { "root", "child", "keeper" }) Assert.Equal(new[] { id + ".OnDisable", id + ".OnDestroy" }, Of(id));
        Assert.Equal(new[] { "off.OnDestroy" }, Of("off"));
        Assert.Empty(Of("asleep"));
        // Made during teardown, so its whole life is in the cleared journal. It has no Start
        // because no frame follows.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.OnDisable", "late.OnDestroy" }, Of("late"));
        Assert.True(journal.IndexOf("child.OnDestroy") < journal.IndexOf("root.OnDisable")); // children first
        Assert.Equal(new[] { "released" }, finallies);
        Assert.Empty(world.Objects);
        Assert.Equal(0, world.Routines.Count);
        Assert.Equal(0, world.Physics.ColliderCount);
        Assert.Null(World.Current);
    }

    public static TheoryData<string> TeardownChanges => new() { "destroy another component", "add a component", "destroy a sibling now", "destroy the parent now" };

    [Theory]
    [MemberData(nameof(TeardownChanges))]
    public void Teardown_hooks_that_change_what_is_being_torn_down_throw_nothing(string change)
    {
        using var t = new TestWorld();
        var parent = t.Build("parent", _ => { });
        var first = new GameObject("first", parent.Transform);
        var second = new GameObject("second", parent.Transform);
        var victim = second.AddComponent<Probe>();
        var third = new GameObject("third", parent.Transform);
        // third comes last among the children, and its hook reaches back to its siblings or up to
        // its parent while a teardown is under way.
        var hooked = third.AddComponent<OnTeardown>(o => o.Destroying = self =>
        {
            switch (change)
            {
                case "destroy another component": self.GameObject.World.Destroy(victim); break;
                case "add a component": self.GameObject.AddComponent<Probe>(); break;
                case "destroy a sibling now": self.GameObject.World.DestroyImmediate(first); self.GameObject.World.DestroyImmediate(second); break;
                // Destroys the parent from inside the teardown that the parent's own destruction
                // began.
                default: self.GameObject.World.DestroyImmediate(parent); break;
            }
        });
        t.Step();

        // In the first case just the hooked component is destroyed, so the victim can die only
        // through the hook. The other cases bring down the whole tree.
        if (change == "destroy another component") t.World.Destroy(hooked); else t.World.Destroy(parent);
        t.Step();

        Assert.True(victim.IsDestroyed);
        if (change != "destroy another component") Assert.All(new[] { parent, first, second, third }, go => Assert.True(go.IsDestroyed));
        // Also covers the Probe that one case adds to the object while it is being torn down.
        Assert.All(third.Components, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void A_system_added_while_systems_run_joins_on_the_next_frame()
    {
        using var t = new TestWorld();
        var adding = new AddingSystem();
        t.World.AddSystem(adding);
        t.Step(2);
        // In step one the first system runs alone and adds the second; in step two both run. That
        // makes 2 inputs against 1.
        Assert.Equal(2, adding.Inputs);
        Assert.Equal(1, adding.Added!.Inputs);
    }
}
