/*
 * Checks the two mover components frame by frame, on plain objects and on a screen element. Each
 * test sets start, end and duration, then steps the world and compares positions. A mover first
 * interpolates, then sets its end and its finished flag on one frame, and is removed on the next.
 * Interpolated positions are compared with a tolerance, landings exactly.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Extras;

public class MoverTests
{
    /// <summary>
    /// After one step 1/60 of the way is done: 60 / 60 = 1 and 10 + 30 / 60 = 10.5. After 30 steps
    /// it is half way, at 30 and 25.
    /// </summary>
    [Fact]
    public void A_move_runs_linearly_lands_on_the_frame_after_its_duration_and_removes_itself()
    {
        using var t = new TestWorld(1);
        var go = t.Build("Mover", g => g.AddComponent<MoveToPosition>(m => { m.starPosition = new Vector2(0f, 10f); m.endPosition = new Vector2(60f, 40f); m.duration = 1f; }));
        var mover = go.GetComponent<MoveToPosition>()!;
        t.Step(1);
        Assert.Equal(new Vector3(1f, 10.5f, 0f), go.Transform.Position, new Vec3Comparer(1e-3f));
        t.Step(29);
        Assert.Equal(new Vector3(30f, 25f, 0f), go.Transform.Position, new Vec3Comparer(1e-2f));
        t.Step(31); // clock 61/60 s: past the duration, but the end is set on the next frame
        Assert.False(mover.finished);
        t.Step(1);
        Assert.True(mover.finished);
        Assert.Equal(new Vector3(60f, 40f, 0f), go.Transform.Position);
        t.Step(1);
        Assert.True(mover.IsDestroyed);
        Assert.Null(go.GetComponent<MoveToPosition>());
    }

    /// <summary>
    /// Start and end share x = 0, so an x read here is pure noise, while y must keep to the
    /// straight line. The bound for x is 800 * 0.5 * 0.5 = 200, and on landing it must be 0 again.
    /// </summary>
    [Fact]
    public void The_noisy_move_wobbles_only_sideways_and_lands_exactly()
    {
        using var t = new TestWorld(9);
        var go = t.Build("Mover", g => g.AddComponent<MovetoPositionNoise>(m => { m.starPosition = new Vector2(0f, 0f); m.endPosition = new Vector2(0f, 300f); m.duration = 1f; m.NormalNoise = 800f; m.stepNoise = 1f; }));
        var mover = go.GetComponent<MovetoPositionNoise>()!;
        float widest = 0f;
        for (int i = 0; i < 65 && !mover.finished; i++)
        {
            t.Step();
            var p = go.Transform.Position;
            float k = MathX.Clamp01(mover.finished ? 1f : MathF.Min(1f, (i + 1) / 60f));
            Assert.Equal(300f * k, p.Y, 2);
            // At most half the strength times the largest noise value (about 0.5) at half way.
            Assert.InRange(MathF.Abs(p.X), 0f, 800f * 0.5f * 0.5f + 1e-3f);
            widest = MathF.Max(widest, MathF.Abs(p.X));
        }
        Assert.True(mover.finished);
        Assert.Equal(new Vector3(0f, 300f, 0f), go.Transform.Position);
        // Without this a mover that never wobbled would pass as well.
        Assert.True(widest > 0f);
    }

    /// <summary>
    /// With the pivot at the lower left, its pixel position is also the rectangle's min corner.
    /// That checks the real rectangle and not only that reading undoes writing.
    /// </summary>
    [Fact]
    public void A_screen_element_moves_by_its_pivot_in_pixels_whatever_the_canvas_scale()
    {
        using var t = new TestWorld(1);
        t.World.ScreenSize = new Vector2(1920f, 1080f);
        GameObject icon = null!;
        t.Build("Canvas", c =>
        {
            c.AddComponent<Canvas>();
            icon = new GameObject("Icon", c.Transform);
            icon.AddComponent<UiRect>(r => { r.Pivot = new Vector2(0f, 0f); r.SizeDelta = new Vector2(50f, 50f); });
        });
        UiSpace.SetWorldPosition(icon, new Vector2(300f, 150f));
        Assert.Equal(new Vector2(300f, 150f), UiSpace.GetWorldPosition(icon));
        var (min, _) = icon.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(new Vector2(300f, 150f), min);

        icon.AddComponent<MoveToPosition>(m => { m.starPosition = new Vector2(0f, 0f); m.endPosition = new Vector2(960f, 540f); m.duration = 0.5f; });
        t.RunSeconds(0.6f);
        Assert.Equal(new Vector2(960f, 540f), UiSpace.GetWorldPosition(icon));
        // The move goes through the UiRect, so the transform's own position stays untouched.
        Assert.Equal(Vector3.Zero, icon.Transform.Position);
    }

    /// <summary>
    /// With no time to interpolate over, the first step lands on the end and the second removes the
    /// mover.
    /// </summary>
    [Fact]
    public void A_move_without_a_duration_ends_at_once_on_its_end()
    {
        using var t = new TestWorld(1);
        var go = t.Build("Mover", g => g.AddComponent<MovetoPositionNoise>(m => { m.starPosition = new Vector2(5f, 5f); m.endPosition = new Vector2(7f, 9f); m.duration = 0f; }));
        t.Step(1);
        Assert.Equal(new Vector3(7f, 9f, 0f), go.Transform.Position);
        t.Step(1);
        Assert.Null(go.GetComponent<MoveToPosition>());
    }
}

/// <summary>
/// The tolerance is a distance between the two points, limit included, not a margin for each axis.
/// </summary>
internal sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;
    public Vec3Comparer(float tolerance) { _tolerance = tolerance; }
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    /// <summary>
    /// Values within the tolerance count as equal and so must share a hash code, which a constant
    /// guarantees.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
