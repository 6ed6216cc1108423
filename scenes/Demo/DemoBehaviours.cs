using System.Collections;
using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Demo;

/// <summary>Turns its object at a constant rate.</summary>
public sealed class DemoSpinner : Component
{
    public Vector3 DegreesPerSecond { get; set; }
    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.deltaTime);
}

/// <summary>Moves its object round an ellipse, frame by frame, from a routine.</summary>
public sealed class DemoMover : Component
{
    public Vector3 Centre { get; set; }
    public Vector2 Radius { get; set; } = Vector2.One;
    public float Period { get; set; } = 4f;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        float t = 0;
        while (true)
        {
            t += Time.deltaTime;
            float a = t / Period * MathF.Tau;
            Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius.X, MathF.Abs(MathF.Sin(a * 2f)) * 0.6f, MathF.Sin(a) * Radius.Y);
            yield return null;
        }
    }
}

/// <summary>Fills a bar over and over.</summary>
public sealed class DemoProgress : Component
{
    public UiImage? Image { get; set; }
    protected override void Update()
    {
        if (Image != null) Image.FillAmount = (Time.time * 0.2f) % 1f;
    }
}
