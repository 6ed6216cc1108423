using System.Collections;
using System.Numerics;
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

internal static partial class WindowScenarios
{
    /// <summary>The colour the renderer clears to when no camera draws (the loading frames of <see cref="StagedScene"/>).</summary>
    public static readonly Color NoCameraBackground = new(20 / 255f, 22 / 255f, 28 / 255f);

    /// <summary>
    /// A scene loaded in the background in stages (a camera; a textured quad ahead and a cube; a canvas with an image)
    /// while nothing else is drawn: what is on the GPU before it joins, what its first drawn frame adds, a screenshot
    /// taken while it loads and one of its first frame.
    /// </summary>
    private static void StagedScene(string folder, Dictionary<string, string> results)
    {
        using var t = new TestWorld(4);
        using var host = Open(t);
        results["meshes_at_open"] = I(host.Renderer.GpuMeshCount);
        results["textures_at_open"] = I(host.Renderer.GpuTextureCount);
        IEnumerator Build(SceneBuildContext ctx)
        {
            new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Background = OrientationBackground; });
            yield return 0.3f;
            var squares = new Color32[64];
            for (int i = 0; i < squares.Length; i++) squares[i] = Color32.FromColor((i % 8 + i / 8) % 2 == 0 ? Color.Red : Color.Yellow);
            var checker = new Texture2D(8, 8, squares);
            var quad = new GameObject("Quad");
            quad.Transform.Position = new Vector3(0, 0, 10);
            quad.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Quad(4, 4); r.SharedMaterial = new Material("checker") { MainTexture = checker, Lit = false }; });
            Solid("Cube", Primitives.Cube(Vector3.One), new Vector3(3, 0, 10), Quaternion.Identity, Color.Blue);
            yield return 0.6f;
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var img = new GameObject("Badge", canvas.Transform);
            img.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = Vector2.One; r.Pivot = Vector2.One; r.SizeDelta = new Vector2(64, 64); });
            var sprite = Texture2D.Solid(Color.White, 16, 16);
            img.AddComponent<UiImage>(i => { i.Sprite = sprite; i.Color = Color.White; });
            yield return 0.9f;
        }
        t.World.Scenes.Register("staged", Build);
        var op = t.World.Scenes.LoadSceneAsync("staged");
        for (int frame = 0; !op.IsDone; frame++)
        {
            if (frame > 60) throw new InvalidOperationException("the staged scene did not join within 60 frames");
            if (frame == 3) host.SaveScreenshot(System.IO.Path.Join(folder, "loading.png"));
            host.Step();
        }
        results["uploads_before_join"] = I(host.Renderer.MeshUploads);
        results["textures_before_join"] = I(host.Renderer.GpuTextureCount);
        host.Step();
        results["uploads_first_frame"] = I(host.Renderer.MeshUploads);
        results["textures_first_frame"] = I(host.Renderer.GpuTextureCount);
        results["parts_first_frame"] = I(host.Renderer.DrawnParts);
        host.SaveScreenshot(System.IO.Path.Join(folder, "shot.png"));
    }
}
