/*
 * Checks how AnimationCurve evaluates between and beyond its keys, and the bounds and counts of a
 * road that a noise path builds along itself. In the road test PathCreated drives everything: it
 * makes the path and passes it, with its width, to the road creator assigned to it.
 */
using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Paths.LevelFixture;

namespace Game.Tests.Track;

public class CurveAndRoadTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void AHillCurveRisesToItsTopAndHoldsItsEndsOutside(float time, float value)
    {
        // The keys are given out of time order, so the curve has to sort them before it can find
        // the pair around a time.
        var hill = new AnimationCurve(new Keyframe(0.5f, 1f), new Keyframe(0f, 0f), new Keyframe(1f, 0f));
        Assert.Equal(value, hill.Evaluate(time), 4);
    }

    [Fact]
    public void ALinearCurveFollowsItsTangents()
    {
        var line = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        // The slope is (10 - 2) / 4 = 2, so time 2 gives 2 + 2 * 2 = 6.
        Assert.Equal(6f, line.Evaluate(2f), 4);
        Assert.Equal(3f, line.Evaluate(0.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    [Fact]
    public void TheRoadIsASlabOfThePathsWidthAlongItsVertices()
    {
        using var t = new TestWorld();
        var p = NoisePath("Road path", FlatGrey(), 40f);
        var road = p.roadMeshCreatorVertexPath = p.GameObject.AddComponent<RoadMeshCreatorVertexPath>(r => r.thickness = 0.5f);
        p.pathWidht = 3f;
        p.Transform.Position = new Vector3(0f, 2f, 0f);
        p.PathCreated();
        p.PathCreated();

        var mesh = road.meshRoadRenderer!.Mesh!;
        int n = p.path!.VertexCount;
        Assert.Equal(4 * n, mesh.Vertices.Length);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(6 * (n - 1), mesh.GetTriangles(0).Length);
        Assert.Equal(1, p.Transform.ChildCount); // one holder, refilled by the second build
        var b = mesh.Bounds;
        // pathWidht is a half width: 3 puts the edges at z = -3 and 3. The top lies at the
        // object's height of 2, the bottom 0.5 lower.
        Assert.Equal(-3f, b.Min.Z, 3);
        Assert.Equal(3f, b.Max.Z, 3);
        Assert.Equal(2f, b.Max.Y, 3);
        Assert.Equal(1.5f, b.Min.Y, 3);
        // The top faces up.
        Assert.All(mesh.Normals.Where((_, i) => i % 4 < 2), nrm => Assert.True(nrm.Y > 0.99f));
    }
}
