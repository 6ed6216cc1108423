using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Track;

public class TubeFaceTests
{
    // index, the middle of the face from the middle of the floor for a half-width of 2, the head direction
    [Theory]
    [InlineData(0, 0f, 0f, 0f, 1f)]
    [InlineData(1, 2f, 2f, -1f, 0f)]
    [InlineData(2, 0f, 4f, 0f, -1f)]
    [InlineData(3, -2f, 2f, 1f, 0f)]
    public void Each_face_is_the_floor_rolled_a_quarter_turn_per_index(int index, float x, float y, float upX, float upY)
    {
        var face = TubeFace.FromIndex(index);
        Assert.Equal(index, face.Index);
        Assert.Equal(new Vector3(x, y, 0f), face.FromFloor(2f));
        Assert.Equal(new Vector3(upX, upY, 0f), face.Up);
        Assert.Equal(-face.Up, face.Normal);
        Assert.Equal(face.Normal * 2f, face.FromAxis(2f));
        // The rotation carries the floor's directions onto the face's, and the face's sideways is its right hand.
        Near(face.Up, MathX.Rotate(face.Rotation, TubeFace.Floor.Up), 1e-5f);
        Near(face.Sideways, MathX.Rotate(face.Rotation, TubeFace.Floor.Sideways), 1e-5f);
        Near(face.Sideways, Vector3.Cross(face.Up, MathX.Forward), 1e-5f);
        Assert.Equal(90f * index, face.Roll);
        // The leader's arrow names the same face, and a head direction tilted off the face still finds it.
        Assert.Equal(face, TubeFace.Of(face.Arrow));
        Assert.Equal(face, TubeFace.Facing(face.Up * 0.9f + face.Sideways * 0.4f));
        Assert.Equal(face, TubeFace.FromIndex((index + 1) % 4).Turned(3));
        Assert.Equal(face, face.Turned(-8));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void There_is_no_fifth_face(int index) => Assert.Throws<ArgumentOutOfRangeException>(() => TubeFace.FromIndex(index));
}
