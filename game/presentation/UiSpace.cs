/// <summary>
/// World positions of screen objects. A screen element (one with a <see cref="UiRect"/>) has its world
/// position at its pivot, in screen pixels from the bottom-left corner, as an overlay canvas places it;
/// any other object has its transform's world position.
/// </summary>
public static class UiSpace
{
    /// <summary>The world position of <paramref name="go"/>: a screen element's pivot in pixels, or the transform's x and y.</summary>
    public static Vector2 GetWorldPosition(GameObject go)
    {
        var rect = go.GetComponent<UiRect>();
        if (rect == null)
        {
            var p = go.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        var (min, size) = rect.CanvasRect;
        return (min + size * rect.Pivot) * ScaleFactor(rect);
    }

    /// <summary>
    /// Moves <paramref name="go"/> so that its world position is <paramref name="position"/>: a screen element by its
    /// anchored position, any other object to (x, y, 0).
    /// </summary>
    public static void SetWorldPosition(GameObject go, Vector2 position)
    {
        var rect = go.GetComponent<UiRect>();
        if (rect == null)
        {
            go.Transform.Position = new Vector3(position.X, position.Y, 0f);
            return;
        }
        float k = ScaleFactor(rect);
        var (min, size) = rect.CanvasRect;
        var pivot = min + size * rect.Pivot;
        rect.AnchoredPosition += position / k - pivot;
    }

    private static float ScaleFactor(UiRect rect)
    {
        float k = rect.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        return k > 0f ? k : 1f;
    }
}
