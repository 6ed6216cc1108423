using System.Collections;

/// <summary>A clip that animates the opacity of a UI graphic over <see cref="length"/> seconds.</summary>
public sealed class UiAlphaClip
{
    public string name = "clip";
    /// <summary>Seconds the clip lasts.</summary>
    public float length = 1f;
    /// <summary>Opacity (0..1) over the clip's time.</summary>
    public AnimationCurve alpha = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>
    /// A flash: from transparent to opaque, held opaque over the middle quarter of the clip (where the screen
    /// changes), then transparent again at its end.
    /// </summary>
    public static UiAlphaClip Flash(string name, float length) => new()
    {
        name = name,
        length = length,
        alpha = new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(length * 0.375f, 1f),
            new Keyframe(length * 0.625f, 1f), new Keyframe(length, 0f)),
    };
}

/// <summary>
/// Plays an opacity clip on a UI graphic. The graphic is enabled (and takes the pointer) only while the clip
/// plays, so an idle animation neither draws nor blocks the buttons under it.
/// </summary>
public class UiAnimation : Component
{
    public UiAlphaClip? clip;
    /// <summary>The animated graphic; by default the graphic on this object.</summary>
    public UiGraphic? target;
    private RoutineHandle? _playing;

    public bool isPlaying => _playing != null && !_playing.IsDone;

    protected override void Awake()
    {
        target ??= GetComponent<UiGraphic>();
        if (!isPlaying) Hide();
    }

    /// <summary>Plays the clip from its start (a running play starts over).</summary>
    public void Play()
    {
        if (clip == null) return;
        StopRoutine(_playing);
        _playing = StartRoutine(Run(clip));
    }

    public void Stop()
    {
        StopRoutine(_playing);
        _playing = null;
        Hide();
    }

    private IEnumerator Run(UiAlphaClip c)
    {
        if (target != null) { target.Enabled = true; target.RaycastTarget = true; }
        float t = 0f;
        while (t < c.length)
        {
            SetAlpha(c.alpha.Evaluate(t));
            yield return null;
            t += Time.deltaTime;
        }
        SetAlpha(c.alpha.Evaluate(c.length));
        Hide();
    }

    private void SetAlpha(float a)
    {
        if (target == null) return;
        var col = target.Color;
        target.Color = new Color(col.R, col.G, col.B, Math.Clamp(a, 0f, 1f));
    }

    private void Hide()
    {
        if (target == null) return;
        SetAlpha(0f);
        target.RaycastTarget = false;
        target.Enabled = false;
    }
}
