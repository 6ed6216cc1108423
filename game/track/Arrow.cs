/// <summary>
/// The side of the track the leader runs on, and the direction of a swipe: numbered as the faces of
/// <see cref="TubeFace"/>, so a face and its arrow convert by index.
/// </summary>
public enum Arrow
{
    Down = 0,
    Right = 1,
    Up = 2,
    Left = 3,
}
