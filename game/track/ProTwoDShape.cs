/// <summary>A 2D profile read from a designer mesh: its points, its width and the offset of its centre.</summary>
public sealed class ProTwoDShape
{
    public ProTwoDShape(List<Vector2> vertices, float width, float center)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        Vertices = vertices;
        ShapeWidth = width;
        Center = center;
    }

    /// <summary>The profile points, in the order they are swept.</summary>
    public List<Vector2> Vertices { get; set; }

    /// <summary>The profile's extent across (the distance between its smallest and largest x).</summary>
    public float ShapeWidth { get; set; }

    /// <summary>The smallest x minus the largest x.</summary>
    public float Center { get; set; }
}
