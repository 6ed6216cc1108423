/*
 * Builds a showcase scene entirely in code. Build places the camera and light, then the 3D
 * objects, and ends with BuildUi for the screen overlay; Shape and Label are shortcuts for a plain
 * coloured mesh and a 3D text, and Checker paints the textures of the floor and the spinning cube.
 * The build itself only sets starting states: motion comes from the attached components, such as
 * DemoSpinner, DemoMover and DemoProgress, once frames run. Several objects are placed relative to
 * one another by matching numbers, so moving one may mean moving its partner.
 */
using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Demo;

/// <summary>
/// A small scene that shows the drawing pipeline: lit shapes, a textured floor, a see-through box, 3D text
/// (also the gate signs + - x ÷), an object moved by a routine with a trail, a particle fountain and a UI
/// with a title, a rounded panel and a filling bar. The camera looks along +z, so "+x" is on the right.
/// </summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraGo.Transform.Position = new Vector3(0, 5.5f, -11f);
        // The position has to be set first, because the viewing direction is worked out from where
        // the camera stands.
        cameraGo.Transform.LookAt(new Vector3(0, 1.2f, 2f));
        cameraGo.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 200f; c.Background = new Color(0.55f, 0.75f, 0.95f); });

        var lightGo = new GameObject("Sun");
        lightGo.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        lightGo.AddComponent<Light>(l => { l.Intensity = 0.9f; l.Ambient = new Color(0.38f, 0.40f, 0.46f); });

        // Floor: a checker texture made here, tiled.
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Plane(24, 24, 4, 4);
            // The texture has 256 / 32 = 8 cells a side and is repeated 3 times, so 24 cells cross
            // the 24-wide floor. Change the plane's size and the scale together to keep the cells
            // the same size.
            r.SharedMaterial = new Material("checker") { MainTexture = Checker(256, 32, new Color32(235, 235, 240), new Color32(90, 110, 140)), TextureScale = new Vector2(3, 3) };
        });

        // One cube mesh shared by several renderers: uploaded once, drawn many times.
        var cube = Primitives.Cube();
        // One material serves all five crates, so a change to it recolours the whole row.
        var orange = new Material("orange") { Color = new Color(0.95f, 0.55f, 0.15f) };
        for (int i = 0; i < 5; i++)
        {
            var c = new GameObject($"Crate {i}");
            // Crates run from x = -6 to -2.4, with odd ones set back from z = 6 to 6.8 so the
            // turned boxes keep clear of each other. Height 0.35 is half the 0.7 scale, which
            // rests them on the floor.
            c.Transform.Position = new Vector3(-6f + i * 0.9f, 0.35f, 6f + (i % 2) * 0.8f);
            c.Transform.LocalScale = new Vector3(0.7f);
            c.Transform.Rotation = MathX.Euler(0, i * 17f, 0);
            c.AddComponent<MeshRenderer>(r => { r.Mesh = cube; r.SharedMaterial = orange; });
        }

        Shape("Sphere +x", Primitives.Sphere(), new Vector3(4.5f, 1f, 1.5f), new Color(0.85f, 0.2f, 0.2f));
        Shape("Cylinder", Primitives.Cylinder(), new Vector3(-4.5f, 1f, 1.5f), new Color(0.25f, 0.7f, 0.35f));
        Shape("Capsule +z", Primitives.Capsule(), new Vector3(-2f, 1f, 8f), new Color(0.25f, 0.45f, 0.9f));
        // The labels repeat the x and z of the sphere and the capsule and differ only in height;
        // move each pair together.
        Label("+x", new Vector3(4.5f, 2.4f, 1.5f), 0.8f, Color.White, billboard: true);
        Label("+z", new Vector3(-2f, 2.6f, 8f), 0.8f, Color.White, billboard: true);

        // A spinning textured cube in the middle.
        var spinner = new GameObject("Spinner");
        spinner.Transform.Position = new Vector3(0, 1.4f, 2f);
        spinner.Transform.LocalScale = new Vector3(1.6f);
        spinner.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = cube;
            r.SharedMaterial = new Material("spinner") { MainTexture = Checker(32, 4, new Color32(255, 255, 255), new Color32(250, 200, 60)), Color = Color.White };
        });
        // At 40 degrees a second a full turn takes 9 seconds, whatever the frame rate, since
        // DemoSpinner scales by the frame time.
        spinner.AddComponent<DemoSpinner>(s => s.DegreesPerSecond = new Vector3(0, 40f, 0));

        // A see-through box in front.
        var glass = new GameObject("Glass");
        glass.Transform.Position = new Vector3(2.2f, 0.8f, -1.5f);
        glass.Transform.LocalScale = new Vector3(1.2f, 1.6f, 1.2f);
        // The alpha of 0.4 goes with the transparent blend mode; both are needed for the box to
        // show what is behind it.
        glass.AddComponent<MeshRenderer>(r => { r.Mesh = cube; r.SharedMaterial = new Material("glass") { Color = new Color(0.4f, 0.85f, 1f, 0.4f), Blend = BlendMode.Transparent }; });

        // Gate signs: text in the scene facing along +z, so the camera reads it.
        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(-2.4f, 1.2f, -0.5f);
        gate.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Quad(2.6f, 1.3f); r.SharedMaterial = new Material("gate") { Color = new Color(0.1f, 0.7f, 0.3f, 0.75f), Blend = BlendMode.Transparent, Lit = false, DoubleSided = true }; });
        var sign = new GameObject("Sign", gate.Transform);
        // Moves the text slightly towards the camera, which looks along +z from z = -11. On the
        // quad's own plane the two surfaces would compete for the same depth.
        sign.Transform.LocalPosition = new Vector3(0, 0, -0.02f);
        sign.AddComponent<TextLabel3D>(t => { t.Text = "+15  x3\n-20  ÷2"; t.Size = 0.5f; t.Color = Color.White; });

        Label("FourSides", new Vector3(1.5f, 3.4f, 4f), 1.1f, new Color(1f, 0.95f, 0.3f), billboard: false);

        // An object moved by a routine, leaving a trail.
        var runner = new GameObject("Runner");
        runner.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Sphere(0.35f); r.SharedMaterial = new Material("runner") { Color = new Color(1f, 0.3f, 0.8f), Emission = 0.25f }; });
        runner.AddComponent<Trail>(t => { t.Width = 0.25f; t.Lifetime = 1.2f; t.Color = new Color(1f, 0.4f, 0.85f, 0.8f); t.MinVertexDistance = 0.05f; });
        // The ellipse shares its centre, x = 0 and z = 2, with the spinner and stays outside it.
        // DemoMover adds up to 0.6 of height, so the ball bounces between 0.45 and 1.05, four
        // times per 4-second lap. It sets the position outright each frame, which is why none is
        // given here.
        runner.AddComponent<DemoMover>(m => { m.Centre = new Vector3(0, 0.45f, 2f); m.Radius = new Vector2(3.2f, 2.2f); m.Period = 4f; });

        var fountain = new GameObject("Fountain");
        fountain.Transform.Position = new Vector3(4.5f, 0.05f, 5.5f);
        fountain.AddComponent<ParticleEffect>(p =>
        {
            // At 60 particles a second living 1.4 seconds, about 84 are alive at once, leaving
            // room under the cap of 200 for the burst.
            p.MaxParticles = 200; p.Loop = true; p.PlayOnAwake = true; p.Burst = 10; p.Rate = 60f; p.Duration = 1f;
            p.StartSpeed = 4.5f; p.Spread = 18f; p.Lifetime = 1.4f; p.StartSize = 0.22f; p.Gravity = 6f;
            p.Palette = new[] { new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.8f, 1f), new Color(1f, 0.4f, 0.6f) };
        });

        BuildUi(world);
    }

    private static void BuildUi(World world)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();

        var title = new GameObject("Title", canvasGo.Transform);
        title.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f); r.Pivot = new Vector2(0.5f, 1f); r.AnchoredPosition = new Vector2(0, -18); r.SizeDelta = new Vector2(1000, 70); });
        title.AddComponent<UiText>(t => { t.Text = "FourSides — demo scene"; t.FontSize = 46; t.Color = Color.White; });

        var panel = new GameObject("Panel", canvasGo.Transform);
        panel.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = new Vector2(0, 0); r.Pivot = new Vector2(0, 0); r.AnchoredPosition = new Vector2(24, 24); r.SizeDelta = new Vector2(360, 96); });
        panel.AddComponent<UiImage>(i => { i.Color = new Color(0.08f, 0.1f, 0.16f, 0.72f); i.CornerRadius = 14; i.RaycastTarget = false; });

        var caption = new GameObject("Caption", panel.Transform);
        // Anchored to both side edges, so the width follows the panel: a size of -32 means 360 -
        // 32 = 328, a margin of 16 on each side.
        caption.AddComponent<UiRect>(r => { r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1); r.Pivot = new Vector2(0.5f, 1); r.AnchoredPosition = new Vector2(0, -8); r.SizeDelta = new Vector2(-32, 40); });
        caption.AddComponent<UiText>(t => { t.Text = "Level progress"; t.FontSize = 26; t.Alignment = TextAlign.Left; t.Outline = false; t.Color = new Color(0.9f, 0.93f, 1f); });

        var back = new GameObject("Bar", panel.Transform);
        // Spans 16 to 42 from the panel's bottom, while the caption ends 48 from it (96 - 8 - 40),
        // leaving a gap of 6.
        back.AddComponent<UiRect>(r => { r.AnchorMin = new Vector2(0, 0); r.AnchorMax = new Vector2(1, 0); r.Pivot = new Vector2(0.5f, 0); r.AnchoredPosition = new Vector2(0, 16); r.SizeDelta = new Vector2(-32, 26); });
        back.AddComponent<UiImage>(i => { i.Color = new Color(1f, 1f, 1f, 0.2f); i.CornerRadius = 6; });
        var fill = new GameObject("Fill", back.Transform);
        fill.AddComponent<UiRect>(r => r.Fill());
        // The 0.3 lasts only until DemoProgress first updates; from then on the amount follows the
        // clock, filling in 5 seconds and starting again from empty.
        var fillImage = fill.AddComponent<UiImage>(i => { i.Color = new Color(0.3f, 0.9f, 0.45f); i.Filled = true; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.3f; });
        fill.AddComponent<DemoProgress>(p => p.Image = fillImage);
    }

    private static void Shape(string name, Mesh mesh, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material(name) { Color = color }; });
    }

    private static void Label(string text, Vector3 at, float size, Color color, bool billboard)
    {
        var go = new GameObject("Label " + text);
        go.Transform.Position = at;
        go.AddComponent<TextLabel3D>(t => { t.Text = text; t.Size = size; t.Color = color; t.Billboard = billboard; });
    }

    /// <summary>A square checker texture of <paramref name="size"/> pixels in cells of <paramref name="cell"/>.</summary>
    public static Texture2D Checker(int size, int cell, Color32 a, Color32 b)
    {
        var px = new Color32[size * size];
        // Integer division turns a pixel into a cell, and an even sum of cell indices picks a.
        // With cells of 32, pixel (40, 10) is in cell (1, 0), sum 1, so it gets b. An even number
        // of cells per side lets tiled copies meet without two like cells touching. A cell of 0
        // throws on the division.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? a : b;
        return new Texture2D(size, size, px) { Name = "checker" };
    }
}
