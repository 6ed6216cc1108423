/// <summary>
/// The touch surface over the screen: a press starts the run, and the first drag of a press sends the leader
/// to the side the drag points to (right, left, up or down within 45 degrees). One press chooses at most one
/// side. On the desktop the arrow keys and WASD each act as one swipe and Space as a press; keys act only
/// while a level runs (when the touch surface could be reached). With a <see cref="view"/>, drags and keys are
/// read in screen terms: toward the face that lies that way on the screen as the view shows it.
/// </summary>
public class TouchPad : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>The cosine of 45 degrees: a drag must lie strictly closer than that to a screen direction.</summary>
    public const float DirectionThreshold = 0.70710677f;

    private static readonly Vector2 ScreenRight = new(1f, 0f);
    private static readonly Vector2 ScreenLeft = new(-1f, 0f);
    private static readonly Vector2 ScreenUp = new(0f, 1f);
    private static readonly Vector2 ScreenDown = new(0f, -1f);

    public StickmanLeader? stickmanLeader;
    public bool canDrag;
    /// <summary>Whether the arrow keys, WASD and Space steer too.</summary>
    public bool keyboard = true;
    /// <summary>Where the faces lie on the screen; without it a drag's side is its screen direction.</summary>
    public SwipeView? view;

    public void OnPointerDown(PointerEventData e) => Press();

    public void OnDrag(PointerEventData e) => Drag(e.Delta);

    /// <summary>A press: the next drag may choose a side; the first press of a level starts the run.</summary>
    public void Press()
    {
        canDrag = true;
        stickmanLeader?.StartMove(true);
    }

    /// <summary>A drag of <paramref name="delta"/> screen units (y up): the first one of a press chooses the side.</summary>
    public void Drag(Vector2 delta)
    {
        if (!canDrag) return;
        if ((view != null ? view.SideOf(delta) : SideOf(delta)) is { } side) stickmanLeader?.Turn(side, false);
        canDrag = false;
    }

    /// <summary>One whole swipe that reaches <paramref name="side"/>: a press, then a drag toward that face on the screen.</summary>
    public void Swipe(Arrow side)
    {
        Press();
        Drag(view != null ? view.DirectionOf(TubeFace.Of(side)) : ScreenDirection(side));
    }

    /// <summary>One whole swipe toward <paramref name="direction"/> on the screen (y up), as a key gives.</summary>
    public void SwipeToward(Vector2 direction)
    {
        Press();
        Drag(direction);
    }

    /// <summary>The side a drag points to, or null when it lies on a diagonal or is too short to have a direction.</summary>
    public static Arrow? SideOf(Vector2 delta)
    {
        float length = delta.Length();
        var d = length < 0.00001f ? Vector2.Zero : delta / length;
        if (Vector2.Dot(d, ScreenRight) > DirectionThreshold) return Arrow.Right;
        if (Vector2.Dot(d, ScreenLeft) > DirectionThreshold) return Arrow.Left;
        if (Vector2.Dot(d, ScreenUp) > DirectionThreshold) return Arrow.Up;
        if (Vector2.Dot(d, ScreenDown) > DirectionThreshold) return Arrow.Down;
        return null;
    }

    /// <summary>The screen direction of a side's swipe.</summary>
    public static Vector2 ScreenDirection(Arrow side) => side switch
    {
        Arrow.Right => ScreenRight,
        Arrow.Left => ScreenLeft,
        Arrow.Up => ScreenUp,
        _ => ScreenDown,
    };

    protected override void Update()
    {
        if (!keyboard || stickmanLeader == null) return;
        var world = GameObject.World;
        var manager = GameManager.instant;
        if (manager != null && !manager.IsDestroyed && manager.GameObject.World == world && (!manager.gameStart || manager.gamePause)) return;
        if (KeyHolder.AnyIn(world) || manager?.gameUi?.pauseMenu is { HoldsKeys: true }) return;
        var input = world.Input;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetKeyDown(Key.PadRight)) SwipeToward(ScreenRight);
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetKeyDown(Key.PadLeft)) SwipeToward(ScreenLeft);
        else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetKeyDown(Key.PadUp)) SwipeToward(ScreenUp);
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetKeyDown(Key.PadDown)) SwipeToward(ScreenDown);
        else if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA)) Press();
    }
}
