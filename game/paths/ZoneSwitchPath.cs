/// <summary>
/// A trigger volume that, the first time an object on the "Player" layer enters it, moves that object's
/// follower onto another path with new offsets and speed.
/// </summary>
public class ZoneSwitchPath : Component
{
    public Path? path;
    public float ySet;
    public float xSet;
    public float speed;
    private int _layerMask;
    private bool _isJumping;

    protected override void Awake()
    {
        _layerMask = Layers.NameToLayer("Player");
        _isJumping = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isJumping || other.GameObject.Layer != _layerMask) return;
        var follower = other.GameObject.GetComponentInParent<PathFollower>();
        if (follower == null) return;
        if (path == null)
        {
            Log.Error("no Path" + GameObject.Name);
            return;
        }
        follower.pathV = path;
        follower.ySet = ySet;
        follower.xSet = xSet;
        follower.speed = speed;
        follower.OnPathChanged();
        AudioManager.play = "Jump";
        _isJumping = true;
    }
}
