/// <summary>
/// Lets a child collider report its contacts to another object, normally its parent: every contact that
/// begins here reaches the contact handlers of <see cref="parent"/> as if it had begun there.
/// </summary>
public class ParentCollisionEnter : Component
{
    /// <summary>Where contacts are forwarded.</summary>
    public GameObject? parent;

    protected override void OnCollisionEnter(Collision collision)
    {
        var target = parent;
        // Forwarding to itself would only loop.
        if (target == null || target == GameObject) return;
        ContactRelay.DeliverCollisionEnter(target, collision);
    }
}
