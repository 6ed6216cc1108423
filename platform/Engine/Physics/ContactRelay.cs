namespace FourSides.Engine;

/// <summary>
/// Hands a contact that began on one object to the contact handlers of another, as if it had begun there
/// (a child collider reporting to its parent's behaviours).
/// </summary>
public static class ContactRelay
{
    // Relays may chain (a child to its parent to its grandparent); a loop of relays stops at this depth.
    private const int MaxDepth = 8;
    [ThreadStatic] private static int _depth;

    /// <summary>
    /// Calls <see cref="Component.OnCollisionEnter"/> with <paramref name="collision"/> on every active and
    /// enabled component of <paramref name="target"/>. An exception in one handler is logged and the others
    /// still run. Returns false when the relay was refused because relays were nested too deeply.
    /// </summary>
    public static bool DeliverCollisionEnter(GameObject target, Collision collision)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(collision);
        if (target.IsDestroyed || !target.ActiveInHierarchy) return true;
        if (_depth >= MaxDepth)
        {
            target.World.Services.Log.Warning($"Contact relay to '{target.Name}' refused: relays nested more than {MaxDepth} deep.");
            return false;
        }
        _depth++;
        try
        {
            var components = target.Components;
            // Handlers may add components: only those present when the contact arrived receive it.
            int n = components.Count;
            for (int i = 0; i < n && i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled) continue;
                try { c.OnCollisionEnter(collision); }
                catch (Exception e) { target.World.LogException(c, e); }
            }
        }
        finally { _depth--; }
        return true;
    }
}
