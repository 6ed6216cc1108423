using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Extras;

/// <summary>A vibrator that reports a mobile device (API 30) and records every pulse's length.</summary>
internal sealed class RecordingHaptics : IHaptics, IDisposable
{
    public readonly List<long> Pulses = new();
    public bool IsMobile => true;
    public string OperatingSystemDescription => "Android OS 11 / API-30";
    public void Connect(bool withEffects) { }
    public void VibrateOneShot(long milliseconds, int amplitude) => Pulses.Add(milliseconds);
    public void Vibrate(long milliseconds) => Pulses.Add(milliseconds);
    public int Count(long ms) => Pulses.Count(p => p == ms);

    public RecordingHaptics() { Vibration.device = this; }
    public void Dispose() => Vibration.device = new DesktopHaptics();
}

/// <summary>
/// A camera at the origin looking along +z, a canvas with the diamond counter's icon (top right, with its pop)
/// and the score particles over it, a game UI that holds them and a running game manager.
/// </summary>
internal sealed class ParticleRig
{
    public required GameManager Manager { get; init; }
    public required UiParticleParent Particles { get; init; }
    public required UiPopAnimation TargetPop { get; init; }
    public required Camera Camera { get; init; }

    public static readonly Template Icon = new("Icon", () =>
    {
        var go = new GameObject("DiamondIcon");
        go.AddComponent<UiRect>(r => r.SizeDelta = new Vector2(40f, 40f));
        go.AddComponent<UiImage>();
        var label = new GameObject("Label", go.Transform);
        label.AddComponent<UiRect>();
        label.AddComponent<UiText>();
        return go;
    });

    public static ParticleRig Build(TestWorld t)
    {
        ParticleRig rig;
        using (t.World.Construct())
        {
            var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var target = new GameObject("Icon", canvas.Transform);
            target.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = Vector2.One; r.AnchoredPosition = new Vector2(-100f, -50f); r.SizeDelta = new Vector2(44f, 44f); });
            var pop = target.AddComponent<UiPopAnimation>();
            var layer = new GameObject("Particles", canvas.Transform);
            var rect = layer.AddComponent<UiRect>().Fill();
            var particles = layer.AddComponent<UiParticleParent>(p => { p.diamondIcon = Icon; p.multipleScoreIcon = Icon; p.gemTarget = target; p.multiTarget = target; p._canvasRectT = rect; });
            var ui = canvas.AddComponent<GameUi>(g => g.particleParent = particles);
            var manager = new GameObject("GameManager").AddComponent<GameManager>(m => m.gameUi = ui);
            rig = new ParticleRig { Manager = manager, Particles = particles, TargetPop = pop, Camera = camera };
        }
        t.Step();
        return rig;
    }

    /// <summary>Icons shown under the particle parent (parked ones wait inactive for their next flight).</summary>
    public int Icons => Shown().Count;

    /// <summary>The shown icons, oldest child first.</summary>
    public List<GameObject> Shown()
    {
        var shown = new List<GameObject>();
        var t = Particles.Transform;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.ActiveSelf) shown.Add(t.GetChild(i).GameObject);
        return shown;
    }
}
