/// <summary>One member of the crowd: its place in the formation, its jitter and its animation parameters.</summary>
public class Stickman : Component
{
    public Animator? animator;
    public Crowd? crowd;
    public Vector3 target;
    public Vector3 offset;
    public int row;
    public int column;
    public bool canFlip;
    public bool isVisible;

    protected override void Awake() => animator ??= GetComponentInChildren<Animator>(true);

    protected override void Start() => canFlip = false;
}
