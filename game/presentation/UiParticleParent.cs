using System.Collections;
using System.Globalization;

/// <summary>
/// Diamonds earned on the track fly to the diamond counter before they count: a diamond icon carrying the amount
/// appears on the screen over the place where it was earned and flies, wobbling, to <see cref="gemTarget"/>;
/// larger amounts send a stream of plain icons after it. The counter pops when they arrive, the device gives
/// short pulses, and only then is the amount added to the score. Lives on the UI canvas; the game reaches it
/// through <c>GameManager.GameUi.particleParent</c>.
/// </summary>
public class UiParticleParent : Component
{
    /// <summary>A diamond icon with a text label among its children.</summary>
    public Template? diamondIcon;
    /// <summary>A multiplier icon with a text label among its children.</summary>
    public Template? multipleScoreIcon;
    /// <summary>Where diamond icons fly to; its animation plays when they arrive.</summary>
    public GameObject? gemTarget;
    /// <summary>Where multiplier icons fly to.</summary>
    public GameObject? multiTarget;
    /// <summary>Flight time of every icon, in seconds.</summary>
    public float diamondFxDuration = 1f;
    /// <summary>Canvas position of the latest diamond pick-up; the stream icons start there.</summary>
    public Vector3 _oldScenesPosition;
    /// <summary>The canvas's rectangle: its size turns viewport points into canvas positions.</summary>
    public UiRect? _canvasRectT;

    private const float HideRootAfter = 0.3f;

    /// <summary>
    /// Earns <paramref name="scoreToAdd"/> diamonds at world position <paramref name="pos"/>: the icons fly to the
    /// counter and the score grows when the labelled icon arrives. The mesh of <paramref name="root"/> (the
    /// collected object, may be absent) is hidden shortly after.
    /// </summary>
    public void AddScore(int scoreToAdd, Vector3 pos, GameObject? root)
    {
        StartRoutine(PickUp(scoreToAdd, pos, root));
        AudioManager.play = "Diamond";
        Pop();
    }

    private IEnumerator PickUp(int scoreToAdd, Vector3 pos, GameObject? root)
    {
        var parent = SceneParticleParent() ?? this;
        parent.CreateDiamonScoreIU(scoreToAdd, pos);
        yield return Wait.Seconds(HideRootAfter);
        if (root != null && !root.IsDestroyed)
        {
            var mesh = root.GetComponentInChildren<MeshRenderer>();
            if (mesh != null) mesh.Enabled = false;
        }
        yield return Wait.Seconds(diamondFxDuration - HideRootAfter);
        var manager = GameManager.instant;
        if (manager != null && !manager.IsDestroyed && manager.GameObject.World == GameObject.World)
            GameManager.Score = unchecked(GameManager.Score + scoreToAdd);
        yield return null;
    }

    /// <summary>The labelled diamond's flight from <paramref name="wordPosition"/> to the counter (the score is not changed).</summary>
    public void CreateDiamonScoreIU(int Score, Vector3 wordPosition)
    {
        Pop();
        if (diamondIcon == null)
        {
            Log.Warning($"UiParticleParent '{Name}': no diamond icon template; nothing flies.");
            return;
        }
        var icon = GameObject.World.Instantiate(diamondIcon, Transform);
        var label = icon.GetComponentInChildren<UiText>();
        if (label != null) label.Text = Score.ToString(CultureInfo.InvariantCulture);
        var at = WordPointToScenesPosition(wordPosition);
        _oldScenesPosition = new Vector3(at.X, at.Y, 0f);
        Anchor(icon, at);
        Fly<MovetoPositionNoise>(icon, gemTarget, 800f, 0.5f);
        StartRoutine(Arrival(icon));
        if (Score >= 5) StartRoutine(Stream(Score / 4));
    }

    private IEnumerator Arrival(GameObject icon)
    {
        yield return Wait.Seconds(diamondFxDuration);
        PlayTargetAnimation();
        yield return Wait.EndOfFrame;
        Peek();
        GameObject.World.Destroy(icon);
        yield return null;
    }

    private IEnumerator Stream(int count)
    {
        float started = Time.time;
        var icons = new List<GameObject>(count);
        if (diamondIcon != null)
        {
            for (int i = 0; i < count; i++)
            {
                var icon = GameObject.World.Instantiate(diamondIcon, Transform);
                var label = icon.GetComponentInChildren<UiText>();
                if (label != null) label.Text = "";
                Anchor(icon, new Vector2(_oldScenesPosition.X, _oldScenesPosition.Y));
                Fly<MovetoPositionNoise>(icon, gemTarget, Rand.Range(900f, 1200f), 1f);
                icons.Add(icon);
                yield return null;
            }
        }
        yield return Wait.Seconds(diamondFxDuration - (Time.time - started));
        PlayTargetAnimation();
        yield return Wait.EndOfFrame;
        foreach (var icon in icons)
        {
            GameObject.World.Destroy(icon);
            yield return null;
        }
        yield return null;
    }

    /// <summary>A multiplier icon showing <paramref name="mult"/> flies from <paramref name="wordPosition"/> to <see cref="multiTarget"/>.</summary>
    public void CreateMultipleScoreUI(int mult, Vector3 wordPosition)
    {
        if (multipleScoreIcon == null)
        {
            Log.Warning($"UiParticleParent '{Name}': no multiplier icon template; nothing flies.");
            return;
        }
        var icon = GameObject.World.Instantiate(multipleScoreIcon, Transform);
        var label = icon.GetComponentInChildren<UiText>();
        if (label != null) label.Text = mult.ToString(CultureInfo.InvariantCulture);
        Anchor(icon, WordPointToScenesPosition(wordPosition));
        Fly<MoveToPosition>(icon, multiTarget, 0f, 0f);
        StartRoutine(MultiplierLife(icon));
    }

    private IEnumerator MultiplierLife(GameObject icon)
    {
        yield return Wait.Seconds(diamondFxDuration + HideRootAfter);
        yield return Wait.EndOfFrame;
        GameObject.World.Destroy(icon);
        yield return null;
    }

    /// <summary>
    /// The canvas position (from the canvas centre, in canvas units) over which the main camera sees
    /// <paramref name="objectTransformPosition"/>.
    /// </summary>
    public Vector2 WordPointToScenesPosition(Vector3 objectTransformPosition)
    {
        var camera = Camera.Main;
        if (camera == null) return Vector2.Zero;
        var v = camera.WorldToViewportPoint(objectTransformPosition);
        var size = CanvasSize();
        float w = size.X, h = size.Y;
        return new Vector2(v.X * w - w * 0.5f, v.Y * h - h * 0.5f);
    }

    private Vector2 CanvasSize()
    {
        if (_canvasRectT != null && !_canvasRectT.IsDestroyed) return _canvasRectT.Size;
        var canvas = GetComponentInParent<Canvas>();
        return canvas?.Size ?? GameObject.World.ScreenSize;
    }

    private static void Anchor(GameObject icon, Vector2 canvasPosition)
    {
        var rect = icon.GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = canvasPosition;
    }

    /// <summary>Adds a mover from the icon's world position to the target's (the icon stays put without a target).</summary>
    private void Fly<T>(GameObject icon, GameObject? target, float normalNoise, float stepNoise) where T : MoveToPosition, new()
    {
        var start = UiSpace.GetWorldPosition(icon);
        var end = target != null && !target.IsDestroyed ? UiSpace.GetWorldPosition(target) : start;
        float duration = diamondFxDuration;
        icon.AddComponent<T>(m =>
        {
            m.starPosition = start;
            m.endPosition = end;
            m.duration = duration;
            if (m is MovetoPositionNoise n)
            {
                n.NormalNoise = normalNoise;
                n.stepNoise = stepNoise;
            }
        });
    }

    private void PlayTargetAnimation()
    {
        if (gemTarget == null || gemTarget.IsDestroyed) return;
        gemTarget.GetComponent<UiPopAnimation>()?.Play();
    }

    private UiParticleParent? SceneParticleParent()
    {
        if (GameManager.LiveIn(GameObject.World) == null) return null;
        var p = GameManager.GameUi?.particleParent;
        return p != null && !p.IsDestroyed && p.GameObject.ActiveInHierarchy ? p : null;
    }

    // Pulses follow the player's vibration switch when a game manager holds one.
    private bool HapticsOn()
    {
        var manager = GameManager.instant;
        return manager == null || manager.IsDestroyed || manager.GameObject.World != GameObject.World || manager.vibration;
    }

    private void Pop() { if (HapticsOn()) Vibration.VibratePop(); }
    private void Peek() { if (HapticsOn()) Vibration.VibratePeek(); }
}
