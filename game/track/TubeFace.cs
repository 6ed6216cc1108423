using System.Numerics;
using FourSides.Engine;

/// <summary>
/// One of the four faces of the square tube the track runs in: floor 0, right wall 1, ceiling 2, left wall 3,
/// numbered as <see cref="Arrow"/>. Directions are in the track's frame (x right, y up, z forward, looking along
/// the run); face i is the floor rolled by 90·i degrees about the forward axis, so a runner on the right wall has
/// its head towards -x and its right hand towards +y.
/// </summary>
public readonly struct TubeFace : IEquatable<TubeFace>
{
    public const int Count = 4;

    public static readonly TubeFace Floor = new(0);
    public static readonly TubeFace Right = new(1);
    public static readonly TubeFace Ceiling = new(2);
    public static readonly TubeFace Left = new(3);

    /// <summary>The four faces in index order.</summary>
    public static IReadOnlyList<TubeFace> All { get; } = new[] { Floor, Right, Ceiling, Left };

    private static readonly Vector3[] NormalOf = { new(0f, -1f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f), new(-1f, 0f, 0f) };
    private static readonly Vector3[] UpOf = { new(0f, 1f, 0f), new(-1f, 0f, 0f), new(0f, -1f, 0f), new(1f, 0f, 0f) };
    private static readonly Vector3[] SidewaysOf = { new(1f, 0f, 0f), new(0f, 1f, 0f), new(-1f, 0f, 0f), new(0f, -1f, 0f) };
    private static readonly Quaternion[] Rotations =
    {
        MathX.AngleAxis(0f, MathX.Forward), MathX.AngleAxis(90f, MathX.Forward),
        MathX.AngleAxis(180f, MathX.Forward), MathX.AngleAxis(270f, MathX.Forward),
    };

    private TubeFace(int index) => Index = index;

    /// <summary>0 floor, 1 right wall, 2 ceiling, 3 left wall.</summary>
    public int Index { get; }

    /// <summary>The face numbered <paramref name="index"/> (0 to 3).</summary>
    public static TubeFace FromIndex(int index) =>
        (uint)index < Count ? new TubeFace(index) : throw new ArgumentOutOfRangeException(nameof(index), index, "a face of the tube is numbered 0 to 3");

    /// <summary>The face the leader runs on when its arrow is <paramref name="arrow"/>.</summary>
    public static TubeFace Of(Arrow arrow) => FromIndex((int)arrow);

    /// <summary>The arrow that sends the leader to this face.</summary>
    public Arrow Arrow => (Arrow)Index;

    /// <summary>From the tube's axis out through the face: the face lies at axis + Normal × half-width.</summary>
    public Vector3 Normal => NormalOf[Index];

    /// <summary>The head of whatever stands on the face: into the tube, against <see cref="Normal"/>.</summary>
    public Vector3 Up => UpOf[Index];

    /// <summary>The right hand of whatever stands on the face looking forward.</summary>
    public Vector3 Sideways => SidewaysOf[Index];

    /// <summary>The roll about the forward axis, in degrees, that turns the floor into this face.</summary>
    public float Roll => 90f * Index;

    /// <summary>The rotation of <see cref="Roll"/> about the forward axis.</summary>
    public Quaternion Rotation => Rotations[Index];

    /// <summary>The middle of the face for a tube of half-width <paramref name="halfWidth"/>, from the tube's axis.</summary>
    public Vector3 FromAxis(float halfWidth) => Normal * halfWidth;

    /// <summary>The middle of the face for a tube of half-width <paramref name="halfWidth"/>, from the middle of the floor.</summary>
    public Vector3 FromFloor(float halfWidth) => new Vector3(0f, halfWidth, 0f) + Normal * halfWidth;

    /// <summary>The face <paramref name="quarters"/> quarter turns on (right wall after floor).</summary>
    public TubeFace Turned(int quarters) => new(((Index + quarters) % Count + Count) % Count);

    /// <summary>
    /// The face something with head direction <paramref name="up"/> (in the track's frame) stands on: the face whose
    /// <see cref="Up"/> is nearest, floor or ceiling on a tie.
    /// </summary>
    public static TubeFace Facing(Vector3 up)
    {
        float floor = up.Y, right = -up.X;
        if (MathF.Abs(floor) >= MathF.Abs(right)) return floor >= 0f ? Floor : Ceiling;
        return right >= 0f ? Right : Left;
    }

    public bool Equals(TubeFace other) => Index == other.Index;
    public override bool Equals(object? obj) => obj is TubeFace f && Equals(f);
    public override int GetHashCode() => Index;
    public static bool operator ==(TubeFace a, TubeFace b) => a.Index == b.Index;
    public static bool operator !=(TubeFace a, TubeFace b) => a.Index != b.Index;
    public override string ToString() => Index switch { 0 => "floor", 1 => "right wall", 2 => "ceiling", _ => "left wall" };
}
