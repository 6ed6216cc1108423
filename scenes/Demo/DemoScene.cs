/*
 * Assembles a showcase scene in one pass: Build creates the camera, light, shapes, signs, runner
 * and fountain, then calls BuildUi for the flat overlay. Shape and Label cover the plain objects,
 * and Checker paints the textures for the floor and the spinner. Nothing here runs per frame;
 * motion comes from the components attached on the way, DemoSpinner, DemoMover and DemoProgress
 * among them. Positions, sizes and colours come mostly from DemoTunables.Engine, so the look is
 * tuned there and the structure here.
 */
using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes.Ui;
using E = FourSides.Scenes.Demo.DemoTunables.Engine;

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
        cameraGo.Transform.Position = E.CameraPosition;
        // Aims from where the camera stands, so the position has to be set first.
        cameraGo.Transform.LookAt(E.CameraTarget);
        cameraGo.AddComponent<Camera>(c => { c.FieldOfView = E.CameraFieldOfView; c.FarClip = E.CameraFarClip; c.Background = E.Sky; });

        var lightGo = new GameObject("Sun");
        lightGo.Transform.Rotation = MathX.Euler(E.SunEuler);
        lightGo.AddComponent<Light>(l => { l.Intensity = E.SunIntensity; l.Ambient = E.Ambient; });

        // Floor: a checker texture made here, tiled.
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Primitives.Plane(E.FloorSize, E.FloorSize, E.FloorCells, E.FloorCells);
            // The texture holds a few cells only; TextureScale repeats it over the floor, so the
            // cell size seen depends on both.
            r.SharedMaterial = new Material("checker") { MainTexture = Checker(E.CheckerPixels, E.CheckerCell, E.CheckerLight, E.CheckerDark), TextureScale = E.CheckerTiling };
        });

        // One cube mesh shared by several renderers: uploaded once, drawn many times.
        var cube = Primitives.Cube();
        // One material for the whole row of crates: a change to it recolours them all.
        var orange = new Material("orange") { Color = E.CrateColor };
        for (int i = 0; i < E.Crates; i++)
        {
            var c = new GameObject($"Crate {i}");
            // Crates advance along x while z alternates: 0, 2 and 4 stand on the first crate's
            // line, 1 and 3 are shifted by CrateStagger.
            c.Transform.Position = new Vector3(E.FirstCrate.X + i * E.CrateSpacing, E.FirstCrate.Y, E.FirstCrate.Z + (i % 2) * E.CrateStagger);
            c.Transform.LocalScale = new Vector3(E.CrateScale);
            // The turn grows with the index, so crate 0 stays square and crate 2 is turned by
            // twice CrateTurn.
            c.Transform.Rotation = MathX.Euler(0, i * E.CrateTurn, 0);
            c.AddComponent<MeshRenderer>(r => { r.Mesh = cube; r.SharedMaterial = orange; });
        }

        Shape("Sphere +x", Primitives.Sphere(), E.SpherePosition, E.SphereColor);
        Shape("Cylinder", Primitives.Cylinder(), E.CylinderPosition, E.CylinderColor);
        Shape("Capsule +z", Primitives.Capsule(), E.CapsulePosition, E.CapsuleColor);
        Label("+x", E.PlusXLabel, E.AxisLabelSize, Color.White, billboard: true);
        Label("+z", E.PlusZLabel, E.AxisLabelSize, Color.White, billboard: true);

        // A spinning textured cube in the middle.
        var spinner = new GameObject("Spinner");
        spinner.Transform.Position = E.SpinnerPosition;
        spinner.Transform.LocalScale = new Vector3(E.SpinnerScale);
        spinner.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = cube;
            // A material of its own, although the mesh is the crates' cube, so texture and colour
            // here leave the crates alone.
            r.SharedMaterial = new Material("spinner") { MainTexture = Checker(E.SpinnerPixels, E.SpinnerCell, E.SpinnerLight, E.SpinnerDark), Color = Color.White };
        });
        spinner.AddComponent<DemoSpinner>(s => s.DegreesPerSecond = E.SpinnerDegreesPerSecond);

        // A see-through box in front.
        var glass = new GameObject("Glass");
        glass.Transform.Position = E.GlassPosition;
        glass.Transform.LocalScale = E.GlassScale;
        glass.AddComponent<MeshRenderer>(r => { r.Mesh = cube; r.SharedMaterial = new Material("glass") { Color = E.GlassColor, Blend = BlendMode.Transparent }; });

        // Gate signs: text in the scene facing along +z, so the camera reads it.
        var gate = new GameObject("Gate");
        gate.Transform.Position = E.GatePosition;
        gate.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Quad(E.GateSize.X, E.GateSize.Y); r.SharedMaterial = new Material("gate") { Color = E.GateColor, Blend = BlendMode.Transparent, Lit = false, DoubleSided = true }; });
        // A child of the gate, so its offset is relative and the text follows when the gate is
        // moved.
        var sign = new GameObject("Sign", gate.Transform);
        sign.Transform.LocalPosition = E.SignOffset;
        sign.AddComponent<TextLabel3D>(t => { t.Text = "+15  x3\n-20  ÷2"; t.Size = E.SignSize; t.Color = Color.White; });

        Label("FourSides", E.NamePosition, E.NameSize, E.NameColor, billboard: false);

        // An object moved by a routine, leaving a trail.
        var runner = new GameObject("Runner");
        runner.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Sphere(E.RunnerRadius); r.SharedMaterial = new Material("runner") { Color = E.RunnerColor, Emission = E.RunnerEmission }; });
        runner.AddComponent<Trail>(t => { t.Width = E.TrailWidth; t.Lifetime = E.TrailLifetime; t.Color = E.TrailColor; t.MinVertexDistance = E.TrailMinVertexDistance; });
        // DemoMover writes the world position every frame, which is why the runner gets none here:
        // move it through Centre. Radius.X spans x and Radius.Y spans z, and one lap takes Period
        // seconds. The height is 0.6 times |sin 2a|, which peaks at 1/8, 3/8, 5/8 and 7/8 of a
        // lap, so the runner hops four times per round.
        runner.AddComponent<DemoMover>(m => { m.Centre = E.RunnerCentre; m.Radius = E.RunnerEllipse; m.Period = E.RunnerPeriod; });

        var fountain = new GameObject("Fountain");
        fountain.Transform.Position = E.FountainPosition;
        fountain.AddComponent<ParticleEffect>(p =>
        {
            p.MaxParticles = E.FountainMaxParticles; p.Loop = true; p.PlayOnAwake = true; p.Burst = E.FountainBurst; p.Rate = E.FountainRate; p.Duration = E.FountainDuration;
            p.StartSpeed = E.FountainSpeed; p.Spread = E.FountainSpread; p.Lifetime = E.FountainLifetime; p.StartSize = E.FountainSize; p.Gravity = E.FountainGravity;
            // A copy, so that replacing an entry in this effect's palette does not alter the
            // shared tunables array.
            p.Palette = (Color[])E.FountainPalette.Clone();
        });

        BuildUi(world);
    }

    /// <summary>
    /// Builds the tree from the top down, since each element needs its parent's transform: the
    /// canvas holds the title and the panel, the panel holds the caption and the bar, and the bar
    /// holds its fill.
    /// </summary>
    private static void BuildUi(World world)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();

        var title = new GameObject("Title", canvasGo.Transform);
        title.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = UiParts.Top; r.Pivot = UiParts.Top; r.AnchoredPosition = E.UiTitlePosition; r.SizeDelta = E.UiTitleSize; });
        title.AddComponent<UiText>(t => { t.Text = "FourSides — demo scene"; t.FontSize = E.UiTitleFontSize; t.Color = Color.White; });

        var panel = new GameObject("Panel", canvasGo.Transform);
        panel.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = Vector2.Zero; r.Pivot = Vector2.Zero; r.AnchoredPosition = E.PanelPosition; r.SizeDelta = E.PanelSize; });
        // The panel is only decoration, so it is kept from taking pointer presses.
        panel.AddComponent<UiImage>(i => { i.Color = E.PanelColor; i.CornerRadius = E.PanelCorner; i.RaycastTarget = false; });

        var caption = new GameObject("Caption", panel.Transform);
        // The anchors sit on the panel's two top corners, so the caption stretches with the panel,
        // and PanelInset is a difference from the panel's width rather than a width. The bar below
        // uses the bottom corners the same way.
        caption.AddComponent<UiRect>(r => { r.AnchorMin = UiParts.TopLeft; r.AnchorMax = UiParts.TopRight; r.Pivot = UiParts.Top; r.AnchoredPosition = E.CaptionPosition; r.SizeDelta = new Vector2(E.PanelInset, E.CaptionHeight); });
        caption.AddComponent<UiText>(t => { t.Text = "Level progress"; t.FontSize = E.CaptionFontSize; t.Alignment = TextAlign.Left; t.Outline = false; t.Color = E.CaptionColor; });

        var back = new GameObject("Bar", panel.Transform);
        back.AddComponent<UiRect>(r => { r.AnchorMin = Vector2.Zero; r.AnchorMax = UiParts.BottomRight; r.Pivot = UiParts.Bottom; r.AnchoredPosition = E.BarPosition; r.SizeDelta = new Vector2(E.PanelInset, E.BarHeight); });
        back.AddComponent<UiImage>(i => { i.Color = E.BarBack; i.CornerRadius = E.BarCorner; });
        var fill = new GameObject("Fill", back.Transform);
        fill.AddComponent<UiRect>(r => r.Fill());
        // BarStart shows only until DemoProgress first updates, as that overwrites the amount from
        // the clock.
        var fillImage = fill.AddComponent<UiImage>(i => { i.Color = E.BarFill; i.Filled = true; i.FillMethod = FillMethod.Horizontal; i.FillAmount = E.BarStart; });
        // The fill is (time * 0.2) % 1, so the bar takes five seconds to fill and then drops to
        // empty: at 7 seconds it is 1.4 % 1, or 0.4.
        fill.AddComponent<DemoProgress>(p => p.Image = fillImage);
    }

    /// <summary>
    /// Makes a new material on each call, named like the object, so recolouring one shape leaves
    /// the others as they are.
    /// </summary>
    private static void Shape(string name, Mesh mesh, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material(name) { Color = color }; });
    }

    /// <summary>
    /// The text also goes into the object's name, so a changed caption changes what a lookup by
    /// name must ask for.
    /// </summary>
    private static void Label(string text, Vector3 at, float size, Color color, bool billboard)
    {
        var go = new GameObject("Label " + text);
        go.Transform.Position = at;
        go.AddComponent<TextLabel3D>(t => { t.Text = text; t.Size = size; t.Color = color; t.Billboard = billboard; });
    }

    /// <summary>A square checker texture of <paramref name="size"/> pixels in cells of <paramref name="cell"/>.</summary>
    public static Texture2D Checker(int size, int cell, Color32 a, Color32 b)
    {
        // Pixels are stored row by row, and a pixel's colour follows the parity of its cell column
        // plus cell row. With cells of 2, pixel (2,0) gives 1 + 0, odd, so b; pixel (2,2) gives 1
        // + 1, even, so a. The cell size must not be zero, as it divides. For tiling without a
        // visible seam the size should hold an even number of whole cells: three across would put
        // two cells of one colour side by side at the join.
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? a : b;
        return new Texture2D(size, size, px) { Name = "checker" };
    }
}
