/*
 * Tests the pick-up of a gift and the relaying of contacts from a child collider to another
 * object. Bodies are placed clear of the colliders, stepped, and then moved onto them by setting
 * their position, so each contact begins at a known frame. The gift tests also build a
 * ParticleRig, because the diamonds reach GameManager.Score only through its flying icons. The
 * relay tests use ContactRecorder to see which object received which contact.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Extras;

public class GiftTests
{
    private sealed record GiftScene(Gift Gift, GameObject Root, MeshRenderer Mesh, ParticleEffect Effect);

    private static GiftScene BuildGift(TestWorld t, Vector3 at)
    {
        GiftScene scene = null!;
        t.Build("Gift", go =>
        {
            go.Transform.Position = at;
            go.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; });
            var mesh = new GameObject("Gem", go.Transform).AddComponent<MeshRenderer>();
            var burst = new GameObject("Burst", go.Transform);
            var effect = burst.AddComponent<ParticleEffect>(p => p.Burst = 3);
            // Starts inactive, so that finding it active later proves the gift switched it on.
            burst.SetActive(false);
            var gift = go.AddComponent<Gift>(g => { g.scoreToAdd = 3; g.onCollectedParticle = effect; });
            scene = new GiftScene(gift, go, mesh, effect);
        });
        return scene;
    }

    /// <summary>A toucher with a body: it enters the gift's volume, leaves it, and the second one enters after it.</summary>
    private static GameObject Toucher(TestWorld t, string tag, Vector3 at) => t.Build(tag + " toucher", go =>
    {
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        // Kinematic and without gravity, so the body stays where the test puts it.
        go.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
    });

    /// <summary>
    /// Case by case: an Ai that comes first takes the gift without diamonds and leaves the leader
    /// 0; an untagged body does not take it, so the leader after it still gets 3; an Ai coming
    /// second takes nothing away from the leader's 3.
    /// </summary>
    [Theory]
    [InlineData("StickmanLeader", "StickmanLeader", 3)]
    [InlineData("Ai", "StickmanLeader", 0)]
    [InlineData("Untagged", "StickmanLeader", 3)]
    [InlineData("StickmanLeader", "Ai", 3)]
    public void A_gift_gives_its_diamonds_once_to_the_first_leader_and_nothing_after_a_gift_taker(string first, string second, int diamonds)
    {
        using var t = new TestWorld(4);
        t.Expect("Sound: Diamond not found!", LogKind.Warning);
        ParticleRig.Build(t);
        var far = new Vector3(0f, 0f, 50f);
        var g = BuildGift(t, far);
        var a = Toucher(t, first, far + new Vector3(5f, 0f, 0f));
        var b = Toucher(t, second, far + new Vector3(-5f, 0f, 0f));
        t.Step(2);

        a.Transform.Position = far;
        t.Step(2);
        b.Transform.Position = far; // within the gift taker's 0.1 s
        t.Step(2);
        a.Transform.Position = far + new Vector3(5f, 0f, 0f);
        t.Step(2);
        // A gift that paid on each entry would give 6 in the first case instead of 3.
        a.Transform.Position = far; // the first toucher comes back
        t.Step(2);

        Assert.True(g.Gift.taken);
        t.RunSeconds(1.2f);
        Assert.Equal(diamonds, GameManager.Score);
        Assert.True(g.Root.IsDestroyed);
    }

    [Fact]
    public void A_taken_gift_hides_its_mesh_plays_its_effect_and_disappears_after_a_moment()
    {
        using var t = new TestWorld(4);
        t.Expect("Sound: Diamond not found!", LogKind.Warning);
        ParticleRig.Build(t);
        var at = new Vector3(0f, 0f, 50f);
        var g = BuildGift(t, at);
        var leader = Toucher(t, "StickmanLeader", at + new Vector3(3f, 0f, 0f));
        t.Step(2);
        leader.Transform.Position = at;
        t.Step(2);
        Assert.True(g.Gift.taken);
        Assert.True(g.Effect.GameObject.ActiveSelf);
        Assert.True(g.Effect.IsPlaying);
        // Counted from the check that it was taken, the mesh is hidden by 0.35 s, the gift is gone
        // by 0.85 s and the score arrives by 1.15 s. The payment therefore has to outlive the gift
        // object.
        t.RunSeconds(0.35f);
        Assert.False(g.Mesh.Enabled);
        Assert.False(g.Root.IsDestroyed);
        t.RunSeconds(0.5f);
        Assert.True(g.Root.IsDestroyed);
        Assert.Equal(0, GameManager.Score); // the diamonds are still flying
        t.RunSeconds(0.3f);
        Assert.Equal(3, GameManager.Score);
    }

    /// <summary>
    /// Keeps the Collision objects themselves, so a test can compare them by reference and not only
    /// count them.
    /// </summary>
    private sealed class ContactRecorder : Component
    {
        public readonly List<Collision> Contacts = new();
        protected override void OnCollisionEnter(Collision collision) => Contacts.Add(collision);
    }

    [Fact]
    public void A_child_collider_forwards_its_contact_to_the_parents_handlers_as_it_stands()
    {
        using var t = new TestWorld(4);
        ContactRecorder parentRecorder = null!, childRecorder = null!;
        Collider childCollider = null!;
        t.Build("Parent", p =>
        {
            p.Transform.Position = new Vector3(0f, 0f, 20f);
            parentRecorder = p.AddComponent<ContactRecorder>();
            var child = new GameObject("Child", p.Transform);
            childCollider = child.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            childRecorder = child.AddComponent<ContactRecorder>();
            child.AddComponent<ParentCollisionEnter>(f => f.parent = p);
        });
        var body = Toucher(t, "StickmanLeader", new Vector3(3f, 0f, 20f));
        t.Step(2);
        Assert.Empty(parentRecorder.Contacts);
        body.Transform.Position = new Vector3(0f, 0f, 20f);
        t.Step(2);

        var forwarded = Assert.Single(parentRecorder.Contacts);
        Assert.Same(Assert.Single(childRecorder.Contacts), forwarded);
        // The contact is not rewritten for the parent: Collider is still the child's and Other is
        // still the body that touched it.
        Assert.Same(childCollider, forwarded.Collider);
        Assert.Same(body.GetComponent<Collider>(), forwarded.Other);
    }

    [Fact]
    public void Forwarding_to_itself_or_round_a_loop_ends()
    {
        using var t = new TestWorld(4);
        t.Expect("Contact relay to 'B' refused", LogKind.Warning);
        ContactRecorder self = null!, a = null!, b = null!;
        t.Build("Self", go =>
        {
            go.Transform.Position = new Vector3(0f, 0f, 20f);
            go.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            self = go.AddComponent<ContactRecorder>();
            go.AddComponent<ParentCollisionEnter>(f => f.parent = go);
        });
        GameObject ga = null!, gb = null!;
        t.Build("A", go =>
        {
            ga = go;
            go.Transform.Position = new Vector3(0f, 0f, 40f);
            go.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            a = go.AddComponent<ContactRecorder>();
        });
        // B has no collider of its own, so whatever its recorder holds came through A's relay.
        t.Build("B", go => { gb = go; b = go.AddComponent<ContactRecorder>(); });
        // The relays are added only now because each needs the other object, and gb was still null
        // while A was being built.
        ga.AddComponent<ParentCollisionEnter>(f => f.parent = gb);
        gb.AddComponent<ParentCollisionEnter>(f => f.parent = ga);
        var body = Toucher(t, "Untagged", new Vector3(3f, 0f, 0f));
        t.Step(2);
        body.Transform.Position = new Vector3(0f, 0f, 20f);
        t.Step(2);
        // Exactly one: an object that relays to itself must not handle its own contact a second
        // time.
        Assert.Single(self.Contacts);
        body.Transform.Position = new Vector3(0f, 0f, 40f);
        t.Step(2);
        // A gets the contact itself and at least once more back from B, hence two or more. The
        // upper bound of 10 only proves that the loop is cut off, not at which depth.
        Assert.InRange(a.Contacts.Count, 2, 10);
        Assert.InRange(b.Contacts.Count, 1, 10);
        Assert.True(t.Log.Contains("refused"));
    }
}
