/// <summary>
/// A black cover over the screen while the first level is built: the frames before the chain, the crowd and
/// the camera stand in place are never seen. Once the leader stands at the start with its crowd, the cover
/// waits <see cref="holdFrames"/> more frames (the camera settles) and fades out on real time, then hides itself.
/// </summary>
public class StartCover : Component
{
    public StickmanLeader? leader;
    public Crowd? crowd;
    public UiImage? image;
    public int holdFrames = 2;
    public float fadeSeconds = 0.3f;

    private int _ready;
    private float _fade = -1f;

    /// <summary>Whether the cover still hides (part of) the screen.</summary>
    public bool covering => GameObject.ActiveSelf;

    protected override void Awake()
    {
        image ??= GetComponent<UiImage>();
        if (image != null) image.Color = image.Color.WithAlpha(1f);
    }

    protected override void Update()
    {
        if (_fade < 0f)
        {
            if (!Built()) { _ready = 0; return; }
            if (++_ready <= holdFrames) return;
            _fade = 0f;
        }
        _fade += Time.unscaledDeltaTime;
        float a = fadeSeconds > 0f ? 1f - MathX.Clamp01(_fade / fadeSeconds) : 0f;
        if (image != null) image.Color = image.Color.WithAlpha(a);
        if (a <= 0f) GameObject.SetActive(false);
    }

    private bool Built()
    {
        var l = leader;
        var c = crowd;
        return l != null && c != null && c.GameObject.ActiveInHierarchy && c.stickmanCount > 0 && l.pathFollower is { isStarted: true };
    }
}
