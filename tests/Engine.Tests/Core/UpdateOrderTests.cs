/*
 * Checks the order in which components and engine systems are called within a frame. The Noting
 * types write to one shared journal, with a "u:" prefix in Update and the bare name in LateUpdate,
 * so a single list shows both passes. Components are sorted by the order set for their type and
 * then by creation, systems by their own Order and then by when they were added.
 */
namespace FourSides.Engine.Tests.Core;

/// <summary>Notes its name in a shared journal on each Update and LateUpdate.</summary>
internal class Noting : Component
{
    public List<string> Journal = new();
    public string Id = "";
    /// <summary>
    /// Runs after the note, letting a test act in the middle of the Update pass.
    /// </summary>
    public Action? Updating;
    protected override void Update() { Journal.Add("u:" + Id); Updating?.Invoke(); }
    protected override void LateUpdate() => Journal.Add(Id);
}

/// <summary>
/// These subclasses add no behaviour; they exist so that an order can be set for a type and
/// inherited by a subtype.
/// </summary>
internal class Mover : Noting { }
internal sealed class FastMover : Mover { }
internal sealed class Follower : Noting { }

/// <summary>A system that notes its name after the late updates.</summary>
internal sealed class NotingSystem : IEngineSystem
{
    public required List<string> Journal;
    public required string Id;
    public int Order { get; init; }
    public void AfterLateUpdate(World world) => Journal.Add(Id);
}

public class UpdateOrderTests
{
    [Fact]
    public void Passes_follow_the_type_order_then_creation_and_a_changed_order_applies_from_the_next_pass()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // Sets the journal and the name while the component is being added, and uses one id for
        // both object and component.
        T Add<T>(string id) where T : Noting, new() => new GameObject(id).AddComponent<T>(n => { n.Journal = journal; n.Id = id; });
        t.World.UpdateOrder.Set<Mover>(-10); // FastMover inherits it
        t.World.UpdateOrder.Set<Follower>(5);
        Add<Follower>("follower");
        Add<Noting>("plain");
        Add<FastMover>("fast");
        Add<Mover>("mover");
        Add<Noting>("plain2");
        t.Step();
        // Follower was created first but comes last with 5; the movers lead with -10, and the
        // plain ones, with no order set, fall between. The Update pass ends for all of them before
        // LateUpdate begins.
        Assert.Equal(new[] { "u:fast", "u:mover", "u:plain", "u:plain2", "u:follower", "fast", "mover", "plain", "plain2", "follower" }, journal);

        // A component made during Update joins from the next frame, in its place; a new order re-sorts what exists.
        journal.Clear();
        var made = false;
        // Spawns one mover from the follower's Update, the last of the pass, so the new mover's
        // place among the movers comes from sorting and not from when it was made.
        t.World.Registry<Follower>()[0].Updating = () => { if (!made) { made = true; Add<Mover>("late mover"); } };
        t.Step(2);
        t.World.UpdateOrder.Set<Follower>(-20);
        journal.Clear();
        t.Step();
        // Keeps only the LateUpdate entries. With -20 the follower now leads, and "late mover"
        // stands after the older movers with the same order.
        Assert.Equal(new[] { "follower", "fast", "mover", "late mover", "plain", "plain2" }, journal.Where(j => !j.StartsWith("u:", StringComparison.Ordinal)));
        Assert.Throws<ArgumentException>(() => t.World.UpdateOrder.Set(typeof(string), 1));
    }

    [Fact]
    public void Systems_run_by_their_order_then_in_the_order_they_were_added()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // Added first but with the highest order, so it must still run last.
        var late = new NotingSystem { Journal = journal, Id = "late", Order = SystemOrder.Game + 1 };
        t.World.AddSystem(late);
        t.World.AddSystem(new NotingSystem { Journal = journal, Id = "game", Order = SystemOrder.Game });
        t.World.AddSystem(new NotingSystem { Journal = journal, Id = "early", Order = SystemOrder.Trails });
        t.World.AddSystem(new NotingSystem { Journal = journal, Id = "game2", Order = SystemOrder.Game });
        // Adding the same instance again must have no effect; otherwise "late" would appear twice.
        t.World.AddSystem(late); // once only
        t.Step();
        Assert.Equal(new[] { "early", "game", "game2", "late" }, journal);
    }
}
