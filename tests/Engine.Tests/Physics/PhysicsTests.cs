/*
 * Checks contact and trigger events, body motion and sphere casts of the physics world. Small
 * components attached to the test objects count the messages they receive, and one of them
 * switches its own collider off while a message is being handled. A test builds its objects in a
 * TestWorld, advances time with RunSeconds or Step, or calls Simulate itself, and then compares
 * the counters, positions or cast hits with hand-worked values. Tests that call Simulate for
 * motion or switching turn AutoSimulation off first, so that nothing moves between their own
 * steps.
 */
namespace FourSides.Engine.Tests.Physics;

internal sealed class ContactCounter : Component
{
    public int Contacts, Enters, Exits;
    /// <summary>
    /// Names from solid contacts and from trigger enters go into the same list, in order of
    /// arrival; exits add nothing.
    /// </summary>
    public readonly List<string> Others = new();
    protected override void OnCollisionEnter(Collision c) { Contacts++; Others.Add(c.GameObject.Name); }
    protected override void OnTriggerEnter(Collider other) { Enters++; Others.Add(other.GameObject.Name); }
    protected override void OnTriggerExit(Collider other) => Exits++;
}

/// <summary>Switches its own collider off when it receives the named trigger event (a gate hiding itself on contact).</summary>
internal sealed class SwitchOff : Component
{
    public bool OnEnter;
    /// <summary>
    /// Only "disable" and "deactivate" are matched by name; any other text destroys the object.
    /// </summary>
    public string How = "disable";
    protected override void OnTriggerEnter(Collider other) { if (OnEnter) Act(); }
    protected override void OnTriggerExit(Collider other) { if (!OnEnter) Act(); }
    private void Act()
    {
        switch (How)
        {
            case "disable": GetComponent<Collider>()!.Enabled = false; break;
            case "deactivate": GameObject.SetActive(false); break;
            // Destroys the object while its own trigger message is still being handled, the
            // harshest of the three ways to vanish during a step.
            default: GameObject.World.DestroyImmediate(GameObject); break;
        }
    }
}

/// <summary>Counts trigger events without recording anything (for allocation checks).</summary>
internal sealed class TriggerCount : Component
{
    public int Enters, Exits;
    protected override void OnTriggerEnter(Collider other) => Enters++;
    protected override void OnTriggerExit(Collider other) => Exits++;
}

public class PhysicsTests
{
    [Fact]
    public void More_pairs_than_the_tables_start_with_all_report_once_and_staying_in_contact_allocates_nothing()
    {
        using var t = new TestWorld();
        const int n = 40; // 780 pairs, more than the pair tables are made for
        var counts = new List<TriggerCount>();
        for (int i = 0; i < n; i++)
        {
            // The outermost centres are 0.39 apart, less than the two radii of 0.5 together, so
            // all 40 spheres overlap one another: 40 * 39 / 2 = 780 pairs.
            float x = i * 0.01f;
            counts.Add(t.Build("b" + i, g =>
            {
                g.Transform.Position = new Vector3(x, 0, 0);
                g.AddComponent<SphereCollider>(s => { s.Radius = 0.5f; s.IsTrigger = true; });
                g.AddComponent<Rigidbody>(b => b.UseGravity = false);
                g.AddComponent<TriggerCount>();
            }).GetComponent<TriggerCount>()!);
        }
        var physics = t.World.Physics;
        physics.Simulate(0.02f);
        Assert.Equal(n * (n - 1) / 2, physics.PairCount);
        // A sphere meets the 39 others, and a pair reports to both of its sides.
        Assert.All(counts, c => Assert.Equal((n - 1, 0), (c.Enters, c.Exits)));

        // Read after the first step, when the tables have already grown. From here on, lasting
        // contact must neither grow them nor allocate nor repeat an enter.
        int capacity = physics.PairCapacity;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) physics.Simulate(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(capacity, physics.PairCapacity);
        Assert.All(counts, c => Assert.Equal((n - 1, 0), (c.Enters, c.Exits)));
    }

    /// <summary>
    /// Builds a solid sphere of radius 0.5 that counts its own events. Gravity is off, so it
    /// follows its given velocity in a straight line and arrival times can be worked out by hand.
    /// </summary>
    private static GameObject Body(TestWorld t, string name, Vector3 at, Vector3 velocity, Collider? shape = null)
    {
        return t.Build(name, g =>
        {
            g.Transform.Position = at;
            g.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
            g.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.Velocity = velocity; });
            g.AddComponent<ContactCounter>();
        });
    }

    [Fact]
    public void A_trigger_reports_enter_once_per_overlap_and_exit_once()
    {
        using var t = new TestWorld();
        var gate = t.Build("gate", g =>
        {
            g.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(4, 4, 1); });
            g.AddComponent<ContactCounter>();
        });
        // At speed 5 the sphere first touches the gate at z = -1, after 0.8 s. At 1.2 s its centre
        // is at z = 1, where its rear just meets the far face at 0.5, and no exit is expected yet.
        var runner = Body(t, "runner", new Vector3(0, 0, -5), new Vector3(0, 0, 5));
        t.RunSeconds(1.2f); // inside the gate
        var g = gate.GetComponent<ContactCounter>()!; var r = runner.GetComponent<ContactCounter>()!;
        Assert.Equal((1, 0), (g.Enters, g.Exits));
        // Trigger events reach both sides, so the solid runner counts the same enter as the gate.
        Assert.Equal((1, 0), (r.Enters, r.Exits));
        Assert.Equal("runner", g.Others.Single());
        t.RunSeconds(1.5f); // through and out
        Assert.Equal((1, 1), (g.Enters, g.Exits));
        Assert.Equal((1, 1), (r.Enters, r.Exits));
    }

    [Fact]
    public void Solid_colliders_report_contact_begin_once_and_need_a_body()
    {
        using var t = new TestWorld();
        var wall = t.Build("wall", g => { g.Transform.Position = new Vector3(0, 0, 3); g.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 4, 0.5f)); g.AddComponent<ContactCounter>(); });
        // Stands in the same place as the wall and overlaps it from the start, but neither has a
        // Rigidbody, so that pair must stay silent.
        var still = t.Build("still", g => { g.Transform.Position = new Vector3(0, 0, 3); g.AddComponent<CapsuleCollider>(); g.AddComponent<ContactCounter>(); });
        var runner = Body(t, "runner", Vector3.Zero, new Vector3(0, 0, 2));
        t.RunSeconds(2f);
        Assert.Equal(1, wall.GetComponent<ContactCounter>()!.Contacts);
        Assert.Equal(2, runner.GetComponent<ContactCounter>()!.Contacts); // wall and capsule
        // Same as expecting exactly one contact.
        Assert.Equal(0, still.GetComponent<ContactCounter>()!.Contacts - 1); // capsule touched only by the runner
        Assert.DoesNotContain("wall", still.GetComponent<ContactCounter>()!.Others); // two static colliders never pair
    }

    [Fact]
    public void Gravity_moves_bodies_and_kinematic_bodies_stay()
    {
        using var t = new TestWorld();
        var falling = t.Build("f", g => g.AddComponent<Rigidbody>());
        var fixedBody = t.Build("k", g => g.AddComponent<Rigidbody>(b => b.IsKinematic = true));
        t.RunSeconds(1f);
        // Free fall for one second at about 9.81 covers some 4.9; the range leaves room for the
        // error of stepwise integration.
        Assert.InRange(falling.Transform.Position.Y, -5.5f, -4.5f);
        Assert.Equal(0f, fixedBody.Transform.Position.Y);
    }

    [Fact]
    public void Sphere_cast_hits_only_the_requested_layer_and_reports_the_distance()
    {
        using var t = new TestWorld();
        int player = Layers.NameToLayer("Player");
        t.Build("near-default", g => { g.Transform.Position = new Vector3(0, 0, 3); g.AddComponent<BoxCollider>(); });
        t.Build("far-player", g => { g.Layer = player; g.Transform.Position = new Vector3(0, 0, 8); g.AddComponent<SphereCollider>(s => s.Radius = 1f); });
        t.Step();
        // The last argument is a bit mask of layers, not a layer number. The nearer box is on
        // another layer and has to be passed over.
        Assert.True(t.World.Physics.SphereCast(Vector3.Zero, 0.5f, MathX.Forward, out var hit, 20f, 1 << player));
        Assert.Equal("far-player", hit.Collider.GameObject.Name);
        Assert.InRange(hit.Distance, 6.4f, 6.6f); // 8 - 1 - 0.5
        // The far sphere is first touched at 6.5, beyond the limit of 5.
        Assert.False(t.World.Physics.SphereCast(Vector3.Zero, 0.5f, MathX.Forward, out _, 5f, 1 << player));
        // Without a mask the nearer box counts again and hides the player sphere behind it.
        Assert.True(t.World.Physics.SphereCast(Vector3.Zero, 0.5f, MathX.Forward, out hit, 20f));
        Assert.Equal("near-default", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void Sphere_cast_passes_over_what_it_starts_in_and_reaches_any_distance()
    {
        using var t = new TestWorld();
        int player = Layers.NameToLayer("Player");
        // The cast starts inside "own" and brushing "beside"; it reports the first thing beyond them.
        t.Build("own", g => { g.Layer = player; g.AddComponent<SphereCollider>(s => s.Radius = 0.3f); });
        // The centre is sqrt(1.1² + 0.5²) = 1.21 from the origin, less than the radii 1 + 0.3, so
        // the cast already touches it at the start.
        t.Build("beside", g => { g.Layer = player; g.Transform.Position = new Vector3(1.1f, 0, 0.5f); g.AddComponent<SphereCollider>(s => s.Radius = 0.3f); });
        t.Build("far", g => { g.Layer = player; g.Transform.Position = new Vector3(0, 0, 400f); g.AddComponent<BoxCollider>(); });
        t.Step();
        // An infinite range must still give a finite, accurate distance to a target 400 away.
        Assert.True(t.World.Physics.SphereCast(Vector3.Zero, 1f, MathX.Forward, out var hit, float.PositiveInfinity, 1 << player));
        Assert.Equal("far", hit.Collider.GameObject.Name);
        Assert.InRange(hit.Distance, 398.4f, 398.6f); // 400 - 0.5 - 1
        Assert.InRange(hit.Point.Z, 399.4f, 399.6f);
        // Nothing lies behind except the two overlapped spheres, so this fails if a starting
        // overlap is reported as a hit.
        Assert.False(t.World.Physics.SphereCast(Vector3.Zero, 1f, MathX.Back, out _, float.PositiveInfinity, 1 << player));
    }

    [Fact]
    public void Manual_stepping_moves_only_when_asked()
    {
        using var t = new TestWorld();
        t.World.Physics.AutoSimulation = false;
        var b = t.Build("b", g => g.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Velocity = new Vector3(1, 0, 0); }));
        t.RunSeconds(1f);
        // With AutoSimulation off, running the world for a second must leave the body where it is,
        // in spite of its velocity.
        Assert.Equal(0f, b.Transform.Position.X);
        t.World.Physics.Simulate(0.5f);
        Assert.Equal(0.5f, b.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(true, "disable")]
    [InlineData(true, "deactivate")]
    [InlineData(true, "destroy")]
    [InlineData(false, "disable")]
    [InlineData(false, "deactivate")]
    [InlineData(false, "destroy")]
    public void A_handler_switching_a_collider_off_mid_step_loses_no_exit_of_that_step(bool onEnter, string how)
    {
        using var t = new TestWorld();
        // Manual steps let several objects be moved together, so that their enters and exits fall
        // within one and the same Simulate call.
        t.World.Physics.AutoSimulation = false;
        // Builds a trigger box reaching 1 to each side of x. The zones stand 10 apart, so a runner
        // of radius 0.5 touches only one of them.
        GameObject Zone(string name, float x, bool switching) => t.Build(name, g =>
        {
            g.Transform.Position = new Vector3(x, 0, 0);
            g.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2, 2, 2); });
            g.AddComponent<ContactCounter>();
            if (switching) g.AddComponent<SwitchOff>(s => { s.OnEnter = onEnter; s.How = how; });
        });
        var zones = new[] { Zone("zone-a", 0, false), Zone("zone-b", 10, false) };
        var gate = Zone("gate", 20, true);
        var runners = new[] { Body(t, "runner-a", new Vector3(0, 0, 0), Vector3.Zero), Body(t, "runner-b", new Vector3(10, 0, 0), Vector3.Zero) };
        // The gate's runners start outside when the gate reacts to an enter (two of them, arriving together),
        // inside when it reacts to an exit.
        var gateRunners = Enumerable.Range(0, onEnter ? 2 : 1)
            .Select(i => Body(t, "runner-g" + i, new Vector3(onEnter ? 30 : 20, i * 0.2f, 0), Vector3.Zero)).ToList();
        // These are the bystanders: their exits happen in the same step as the gate's switch-off
        // and must not be lost through it.
        var counters = zones.Concat(runners).Select(go => go.GetComponent<ContactCounter>()!).ToList();
        // Fetched before the gate can be destroyed, so its counts can still be read afterwards.
        var g = gate.GetComponent<ContactCounter>()!;
        var gr = gateRunners.Select(go => go.GetComponent<ContactCounter>()!).ToList();
        // Settles the starting overlaps, so the zones, and the gate in the exit case, have had
        // their enter before anything moves.
        t.World.Physics.Simulate(0.02f);

        // One step: both runners leave their zones and the gate's runners enter or leave the gate.
        foreach (var r in runners) r.Transform.Position += new Vector3(0, 50, 0);
        foreach (var r in gateRunners) r.Transform.Position += new Vector3(onEnter ? -10 : 10, 0, 0);
        t.World.Physics.Simulate(0.02f);
        // The extra step would show an event delivered late or twice.
        t.World.Physics.Simulate(0.02f);

        foreach (var c in counters) Assert.Equal((1, 1), (c.Enters, c.Exits));
        // The gate is entered once: once it has switched itself off, the second runner's enter is not delivered.
        Assert.Equal((1, onEnter ? 0 : 1), (g.Enters, g.Exits));
        // In the enter case two runners arrive together but only one enter is delivered between
        // them, and no exit follows. In the exit case the single runner has one of each.
        Assert.Equal((1, onEnter ? 0 : 1), (gr.Sum(c => c.Enters), gr.Sum(c => c.Exits)));
        Assert.Empty(t.Log.Of(LogKind.Error));
        // Two zones, two runners and the gate's own runners remain: 2 + 2 + 2 = 6 in the enter
        // case and 2 + 2 + 1 = 5 in the exit case.
        Assert.Equal(onEnter ? 6 : 5, t.World.Physics.ColliderCount); // the gate's collider is out of the set after the step
    }
}
