/// <summary>
/// A cursor sprite in the scene that follows the pointer on the plane through the origin facing the forward
/// axis. With no sprite it hides its own object.
/// </summary>
public class SpriteFollowMouse : Component
{
    public SpriteRenderer? _rendererS;
    public Vector2 _offcet;
    public Vector2 _targetPos;
    private readonly Plane _hPlane = new(0f, 0f, 1f, 0f);

    protected override void Awake()
    {
        _rendererS ??= GetComponent<SpriteRenderer>();
        if (_rendererS == null || _rendererS.Sprite == null) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(GameObject.World.Input.PointerPosition);
        if (!Raycast(_hPlane, ray, out float enter)) return;
        var hit = ray.GetPoint(enter);
        _targetPos = new Vector2(hit.X, hit.Y);
        var p = _targetPos + _offcet;
        Transform.Position = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Shows the cursor with <paramref name="sprite"/>, or hides it when there is none.</summary>
    public void StartCursor(Texture2D? sprite)
    {
        if (sprite == null)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        _rendererS ??= GetComponent<SpriteRenderer>();
        if (_rendererS != null) _rendererS.Sprite = sprite;
    }

    /// <summary>Where a ray meets a plane in front of its origin; false when parallel or behind.</summary>
    public static bool Raycast(Plane plane, Ray ray, out float enter)
    {
        float denom = Vector3.Dot(plane.Normal, ray.Direction);
        float num = -Vector3.Dot(plane.Normal, ray.Origin) - plane.D;
        if (MathF.Abs(denom) < 1e-6f) { enter = 0f; return false; }
        enter = num / denom;
        return enter > 0f;
    }
}
