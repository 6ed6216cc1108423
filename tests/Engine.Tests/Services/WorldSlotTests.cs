/*
 * Tests storage that belongs to a world: WorldSlot makes one value per world with its factory, and
 * WorldInstance holds a component given to Set. Value uses the world current on the calling
 * thread, while In names the world, so the order in which the test worlds are created matters.
 */
using FourSides.Engine;

namespace Engine.Tests.Services;

public class WorldSlotTests
{
    private sealed class Box { public int Made; }

    [Fact]
    public void A_made_value_is_kept_once_per_world_even_when_its_factory_fills_later_slots()
    {
        int made = 0;
        // The factory captures this variable and not the empty array, so it sees the forty slots
        // assigned below when the first read runs it.
        WorldSlot<Box>[] later = Array.Empty<WorldSlot<Box>>();
        // Declared before the slots its factory fills, so the factory grows the world's store while it runs.
        var slot = new WorldSlot<Box>(w => { foreach (var s in later) s.In(w); return new Box { Made = ++made }; });
        later = Enumerable.Range(0, 40).Select(_ => new WorldSlot<Box>(static _ => new Box())).ToArray();

        using var first = new TestWorld();
        var a = slot.Value;
        Assert.Same(a, slot.Value);
        Assert.Equal(1, made);

        using var second = new TestWorld();
        var b = slot.Value;
        Assert.NotSame(a, b);
        // The second world is current now, yet In still finds the value kept for the first,
        // without another call of the factory.
        Assert.Same(a, slot.In(first.World));
        Assert.Equal(2, made);
    }

    [Fact]
    public void Without_a_world_a_slot_reads_empty_and_refuses_a_write()
    {
        var slot = new WorldSlot<Box>(static _ => new Box());
        // An exception that escapes a plain thread ends the process, so a failed assertion is
        // carried back and checked after the join.
        Exception? failure = null;
        // A thread of its own has no world running.
        var t = new Thread(() =>
        {
            try
            {
                Assert.Null(slot.Value);
                Assert.Throws<InvalidOperationException>(() => slot.Value = new Box());
            }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        Assert.Null(failure);
    }

    [Fact]
    public void An_instance_is_empty_once_its_component_is_destroyed_and_a_release_by_another_leaves_it()
    {
        var instance = new WorldInstance<Camera>();
        using var t = new TestWorld();
        var first = new GameObject("A").AddComponent<Camera>();
        var other = new GameObject("B").AddComponent<Camera>();
        instance.Set(first);
        // Only the component that is held can release the slot, so this call must change nothing.
        instance.Release(other);
        Assert.Same(first, instance.Value);
        t.World.DestroyImmediate(first.GameObject);
        Assert.Null(instance.Value);
    }
}
