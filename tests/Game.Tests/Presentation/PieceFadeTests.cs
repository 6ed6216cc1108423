/*
 * Checks that PieceFade shrinks and then hides the pieces listed in a PiecesDivision, and plays
 * again from the start when its object is shown anew. The one test builds a root with two cube
 * pieces, runs the world through the fade while reading scale and visibility, then switches the
 * root off and on and repeats the same checks.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Presentation;

public class PieceFadeTests
{
    [Fact]
    public void A_finish_targets_pieces_start_smaller_shrink_and_are_gone_in_half_a_second_each_time_they_are_shown()
    {
        using var t = new TestWorld();
        GameObject root = null!;
        MeshRenderer[] renderers = null!;
        t.Build("Scene", scene =>
        {
            root = new GameObject("Pieces", scene.Transform);
            var pieces = new GameObject[2];
            renderers = new MeshRenderer[2];
            for (int i = 0; i < 2; i++)
            {
                pieces[i] = new GameObject("Piece", root.Transform);
                renderers[i] = pieces[i].AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Cube(Vector3.One, "piece"));
            }
            root.AddComponent<PiecesDivision>(d => d.groups = pieces);
            root.AddComponent<PieceFade>(f => { f.duration = 0.5f; f.startScale = 0.6f; });
        });
        for (int show = 0; show < 2; show++)
        {
            t.Step(1);
            float first = renderers[0].Transform.LocalScale.X;
            Assert.InRange(first, 0.3f, 0.6f);
            t.RunSeconds(0.2f);
            Assert.True(renderers[0].Transform.LocalScale.X < first * 0.6f, "the pieces do not shrink");
            Assert.True(renderers[0].Visible);
            // With the first step and the 0.2 seconds above, this passes the 0.5 second duration,
            // so both renderers must be hidden by now.
            t.RunSeconds(0.35f);
            Assert.All(renderers, r => Assert.False(r.Visible));
            // Shown again (a pool re-throws the set): from the start once more.
            root.SetActive(false);
            root.SetActive(true);
        }
    }
}
