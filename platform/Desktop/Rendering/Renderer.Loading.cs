using System.Diagnostics;
using FourSides.Engine;
using RL = Raylib_cs.Raylib;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

/// <summary>
/// Getting a scene ready to be drawn while it loads. A scene loaded in the background is built asleep under an
/// inactive holder, so nothing of it is drawn until it joins; until then its meshes and textures go to the GPU a
/// few a frame, and each of its canvases is drawn once into a single pixel that the frame's clear then wipes
/// (which uploads its images and lays out its text). The frame that shows the scene then has none of it to do.
/// </summary>
public sealed partial class Renderer
{
    /// <summary>The most of a frame spent on a loading scene (its frames take 10 to 16 ms).</summary>
    private const double PrepareBudgetMs = 3.0;

    private readonly List<Canvas> _preparedCanvases = new();
    private int _preparedRenderers;
    private bool _loading;

    /// <summary>Runs at the start of a frame, before the clear: while a scene loads in the background, gets some more of it ready.</summary>
    private void PrepareLoading(World world)
    {
        if (world.Scenes.InProgress.Count == 0)
        {
            if (_loading) { _loading = false; _preparedRenderers = 0; _preparedCanvases.Clear(); }
            return;
        }
        _loading = true;
        long start = Stopwatch.GetTimestamp();
        PrepareMeshes(world, start);
        if (Stopwatch.GetElapsedTime(start).TotalMilliseconds < PrepareBudgetMs) PrepareCanvases(world, start);
    }

    /// <summary>Uploads the meshes (and their coarser forms) and the textures of renderers that are not drawn yet.</summary>
    private void PrepareMeshes(World world, long start)
    {
        var renderers = world.Registry<MeshRenderer>();
        // Carry on where the last frame stopped (the registry grows as the scene is built; should a destroyed renderer be
        // dropped from it meanwhile, the few skipped are uploaded when first drawn, as before).
        if (_preparedRenderers > renderers.Count) _preparedRenderers = 0;
        for (; _preparedRenderers < renderers.Count; _preparedRenderers++)
        {
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= PrepareBudgetMs) break;
            var mr = renderers[_preparedRenderers];
            if (mr.IsDestroyed || mr.GameObject.ActiveInHierarchy) continue;
            for (var mesh = mr.Mesh; mesh != null && mesh.Vertices.Length > 0; mesh = mesh.LowDetail) _meshes.Get(mesh, _frame);
            foreach (var mat in mr.SharedMaterials) if (mat?.MainTexture != null) _textures.Get(mat.MainTexture, _frame);
        }
    }

    /// <summary>Draws each canvas not shown yet once, into one pixel.</summary>
    private void PrepareCanvases(World world, long start)
    {
        var canvases = world.Registry<Canvas>();
        bool any = false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || c.GameObject.ActiveInHierarchy || _preparedCanvases.Contains(c)) continue;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= PrepareBudgetMs) break;
            if (!any)
            {
                any = true;
                _screenH = world.ScreenSize.Y;
                RlGl.DrawRenderBatchActive();
                RlGl.Viewport(0, 0, 1, 1);
                RlGl.DisableBackfaceCulling();
                RlGl.DisableDepthTest();
            }
            _preparedCanvases.Add(c);
            DrawNode(c.Transform, c, root: true);
            RlGl.DrawRenderBatchActive();
        }
        if (!any) return;
        RlGl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        RlGl.EnableDepthTest();
        RlGl.EnableBackfaceCulling();
    }
}
