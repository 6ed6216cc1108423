/// <summary>
/// A swing around a world position taken when it is enabled: the object stands at that base plus the swing's
/// offset. On a later enable the base is taken back from the object's position less the offset it last had, so a
/// swing switched off and on again keeps its place instead of creeping by its offset.
/// </summary>
public abstract class AnchoredSwing : SwingMovement
{
    public Vector3 _startPosition;
    private Vector3 _applied;

    protected override void OnEnable()
    {
        base.OnEnable();
        _startPosition = Transform.Position - _applied;
    }

    protected override void Apply(Vector3 value)
    {
        _applied = value;
        Transform.Position = _startPosition + value;
    }

    /// <summary>Like the base reset, and the object's current position becomes the new base.</summary>
    protected void Rebase()
    {
        _startPosition = Transform.Position;
        _applied = Vector3.Zero;
    }
}
