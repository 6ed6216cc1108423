using System.Numerics;
using FourSides.Engine;
using Rl = Raylib_cs;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

public sealed partial class Renderer
{
    // Around the circle: the sky and ground in 32 wedges, the hills' outline in 96 steps.
    private const int SkySegments = 32, HillSegments = 96, SkyGradeRings = 6;

    /// <summary>
    /// The camera's backdrop, drawn first and without depth so that everything else covers it: a sphere round the
    /// eye (it turns with the view, never moves with the camera) graded from the ground through the horizon's haze
    /// to the zenith, the hills on the horizon, then the clouds as soft puffs.
    /// </summary>
    private void DrawSky(Sky sky)
    {
        // Any radius inside the clip range draws the same picture: the depth test is off.
        float r = 0.5f * (_near + _far);
        RlGl.DisableDepthTest();
        RlGl.DisableDepthMask();
        RlGl.DisableBackfaceCulling();
        RlGl.SetTexture(_textures.White.Id);
        RlGl.Begin(Rl.DrawMode.Quads);
        // Ground: its own colour from straight down to GroundFadeDegrees under the horizon, then into the haze.
        SkyBand(r, -90f, sky.Ground, -sky.GroundFadeDegrees, sky.Ground);
        SkyBand(r, -sky.GroundFadeDegrees, sky.Ground, 0f, sky.Horizon);
        // Sky: the haze thins quickly above the horizon, then slowly toward the zenith's colour.
        float prevE = 0f; var prevC = sky.Horizon;
        for (int k = 1; k <= SkyGradeRings; k++)
        {
            float t = k / (float)SkyGradeRings;
            float e = sky.GradeDegrees * t * t;
            var c = Color.Lerp(sky.Horizon, sky.Zenith, t * (2f - t));
            SkyBand(r, prevE, prevC, e, c);
            prevE = e; prevC = c;
        }
        SkyBand(r, prevE, prevC, 90f, sky.Zenith);
        if (sky.HillDegrees > 0f)
        {
            // Each step a quad from just under the horizon (the haze's colour) up to the outline (the hills' colour).
            var foot = Color.Lerp(sky.Hills, sky.Horizon, 0.55f);
            for (int i = 0; i < HillSegments; i++)
            {
                float a0 = MathF.Tau * i / HillSegments, a1 = MathF.Tau * (i + 1) / HillSegments;
                float h0 = sky.HillHeightAt(a0), h1 = sky.HillHeightAt(a1);
                RlGl.CheckRenderBatchLimit(4);
                SkyVertex(r, a0, -0.5f, foot); SkyVertex(r, a0, h0, sky.Hills);
                SkyVertex(r, a1, h1, sky.Hills); SkyVertex(r, a1, -0.5f, foot);
            }
        }
        RlGl.End();
        if (sky.Clouds > 0) DrawClouds(sky, r);
        RlGl.SetTexture(0);
        RlGl.DrawRenderBatchActive();
        RlGl.EnableDepthTest();
        RlGl.EnableDepthMask();
        RlGl.EnableBackfaceCulling();
    }

    /// <summary>A ring of quads round the eye between two elevations (degrees), each edge in its colour.</summary>
    private void SkyBand(float r, float e0, Color c0, float e1, Color c1)
    {
        for (int i = 0; i < SkySegments; i++)
        {
            float a0 = MathF.Tau * i / SkySegments, a1 = MathF.Tau * (i + 1) / SkySegments;
            RlGl.CheckRenderBatchLimit(4);
            SkyVertex(r, a0, e0, c0); SkyVertex(r, a0, e1, c1);
            SkyVertex(r, a1, e1, c1); SkyVertex(r, a1, e0, c0);
        }
    }

    /// <summary>The world direction at an azimuth (radians, from +z toward +x) and an elevation (degrees).</summary>
    private static Vector3 SkyDirection(float azimuth, float elevationDegrees)
    {
        float e = elevationDegrees * MathX.Deg2Rad, ce = MathF.Cos(e);
        return new Vector3(ce * MathF.Sin(azimuth), MathF.Sin(e), ce * MathF.Cos(azimuth));
    }

    private void SkyVertex(float r, float azimuth, float elevationDegrees, Color c) =>
        SkyPoint(_camPos + SkyDirection(azimuth, elevationDegrees) * r, c, 0.5f, 0.5f);

    private static void SkyPoint(Vector3 p, Color c, float u, float v)
    {
        RlGl.Color4ub(Gl.Byte(c.R), Gl.Byte(c.G), Gl.Byte(c.B), Gl.Byte(c.A));
        RlGl.TexCoord2f(u, v);
        var g = Gl.Point(p);
        RlGl.Vertex3f(g.X, g.Y, g.Z);
    }

    // A cloud's puffs: across and up from its middle (in its widths) and each puff's size (in its widths).
    private static readonly Vector3[] CloudPuffs =
    {
        new(0f, 0f, 0.55f), new(-0.32f, -0.06f, 0.4f), new(0.34f, -0.05f, 0.42f), new(-0.12f, 0.1f, 0.38f), new(0.16f, 0.09f, 0.34f),
    };

    /// <summary>Each cloud is a few overlapping soft discs, flattened, on the sphere round the eye.</summary>
    private void DrawClouds(Sky sky, float r)
    {
        RlGl.SetTexture(_particle.Id);
        RlGl.Begin(Rl.DrawMode.Quads);
        for (int i = 0; i < sky.Clouds; i++)
        {
            var (azimuth, elevation, width) = sky.CloudAt(i);
            var d = SkyDirection(azimuth, elevation);
            var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
            var up = Vector3.Cross(d, across);
            // Degrees to world units on the sphere.
            float unit = r * width * MathX.Deg2Rad;
            foreach (var puff in CloudPuffs)
            {
                var centre = _camPos + d * r + (across * puff.X + up * puff.Y) * unit;
                var a = across * (puff.Z * unit); var u = up * (puff.Z * unit * 0.55f);
                RlGl.CheckRenderBatchLimit(4);
                SkyPoint(centre - a + u, sky.CloudColor, 0, 0);
                SkyPoint(centre - a - u, sky.CloudColor, 0, 1);
                SkyPoint(centre + a - u, sky.CloudColor, 1, 1);
                SkyPoint(centre + a + u, sky.CloudColor, 1, 0);
            }
        }
        RlGl.End();
    }
}
