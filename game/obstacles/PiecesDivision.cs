/// <summary>
/// Throws the pieces of a broken object at its start: each piece's body gets 2 x the game manager's forward
/// direction plus a random 0..5 x its right direction.
/// </summary>
public class PiecesDivision : Component
{
    public GameObject[] groups = Array.Empty<GameObject>();

    protected override void Start()
    {
        var manager = GameManager.instant;
        var basis = manager != null && !manager.IsDestroyed ? manager.Transform : null;
        var forward = basis?.Forward ?? MathX.Forward;
        var right = basis?.Right ?? Vector3.UnitX;
        foreach (var piece in groups)
        {
            var body = piece?.GetComponent<Rigidbody>();
            if (body == null) continue;
            body.Velocity = 2f * forward + Rand.Range(0f, 5f) * right;
        }
    }
}
