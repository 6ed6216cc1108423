/// <summary>
/// Throws the pieces of a broken object each time it is shown: each piece's body gets 2 x the game manager's
/// forward direction plus a random 0..5 x its right direction. A set made reusable (by a pool, as it is built)
/// first puts its pieces back where they were made, with the spin they were made with, when it is shown again.
/// </summary>
public class PiecesDivision : Component
{
    public GameObject[] groups = Array.Empty<GameObject>();

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Quaternion[] _rotations = Array.Empty<Quaternion>();
    private Vector3[] _spins = Array.Empty<Vector3>();
    private bool _shown;

    /// <summary>Remembers where the pieces are now (as built) so that the set can be shown again.</summary>
    public void MakeReusable()
    {
        _positions = new Vector3[groups.Length];
        _rotations = new Quaternion[groups.Length];
        _spins = new Vector3[groups.Length];
        for (int i = 0; i < groups.Length; i++)
        {
            var piece = groups[i];
            if (piece == null) continue;
            _positions[i] = piece.Transform.LocalPosition;
            _rotations[i] = piece.Transform.LocalRotation;
            _spins[i] = piece.GetComponent<Rigidbody>()?.AngularVelocity ?? Vector3.Zero;
        }
    }

    protected override void OnEnable()
    {
        if (_shown && _positions.Length == groups.Length) PutBack();
        _shown = true;
        Throw();
    }

    private void PutBack()
    {
        for (int i = 0; i < groups.Length; i++)
        {
            var piece = groups[i];
            if (piece == null || piece.IsDestroyed) continue;
            piece.Transform.LocalPosition = _positions[i];
            piece.Transform.LocalRotation = _rotations[i];
            var body = piece.GetComponent<Rigidbody>();
            if (body != null) body.AngularVelocity = _spins[i];
        }
    }

    private void Throw()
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
