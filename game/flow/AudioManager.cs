using System.Collections.Generic;

/// <summary>
/// Plays the game's short sounds by name. One manager lives for the whole run of a world: a manager created later
/// hands its sounds over to the surviving one and removes itself.
/// </summary>
public class AudioManager : Component
{
    private static readonly WorldInstance<AudioManager> Survivor = new();
    private static readonly WorldSlot<Dictionary<string, Sound>> Registered = new(static _ => new Dictionary<string, Sound>(StringComparer.Ordinal));

    /// <summary>The running world's surviving manager (null when it has none).</summary>
    public static AudioManager? instance => Survivor.Value;

    /// <summary>Every sound registered in the running world, over all its managers; the first of a name wins.</summary>
    public static Dictionary<string, Sound> listSound
    {
        get => Registered.Value ?? new Dictionary<string, Sound>(StringComparer.Ordinal);
        set => Registered.Value = value;
    }

    /// <summary>The output group of every source this manager registers.</summary>
    public string? mixerGroup;
    public Sound[] sounds = Array.Empty<Sound>();
    /// <summary>Master switch, read on every play.</summary>
    public bool soundEnabled = true;

    protected override void Awake()
    {
        var survivor = instance;
        if (survivor != null && survivor != this)
        {
            RegisterSounds(survivor);
            GameObject.World.Destroy(GameObject);
            return;
        }
        Survivor.Set(this);
        Registered.Set(GameObject.World, new Dictionary<string, Sound>(sounds?.Length ?? 0, StringComparer.Ordinal));
        GameObject.World.DontDestroyOnLoad(GameObject);
        RegisterSounds(this);
    }

    protected override void OnDestroy() => Survivor.Release(this);

    private void RegisterSounds(AudioManager survivor)
    {
        if (sounds == null) return;
        var registered = Registered.In(GameObject.World)!;
        foreach (var s in sounds)
        {
            if (s == null || s.name == null || registered.ContainsKey(s.name)) continue;
            var src = survivor.GameObject.AddComponent<AudioSource>();
            src.Clip = s.clip;
            src.Loop = s.loop;
            src.Volume = s.volume;
            src.Pitch = s.pitch;
            src.MixerGroup = mixerGroup;
            s.source = src;
            registered[s.name] = s;
        }
    }

    /// <summary>Plays the registered sound of that name.</summary>
    public static string play
    {
        set
        {
            if (value != null && listSound.TryGetValue(value, out var s)) Play(s);
            else Log.Warning(NotFound(value ?? "")); // on every play of a name that is not registered
        }
    }

    // The warning of each missing name, made once per world, so a play of a missing sound allocates nothing.
    private static readonly WorldSlot<Dictionary<string, string>> NotFoundTexts = new(static _ => new Dictionary<string, string>(StringComparer.Ordinal));

    private static string NotFound(string name)
    {
        var texts = NotFoundTexts.Value;
        if (texts == null) return "Sound: " + name + " not found!";
        if (!texts.TryGetValue(name, out var text)) texts[name] = text = "Sound: " + name + " not found!";
        return text;
    }

    /// <summary>Plays a sound once, over whatever its source is playing.</summary>
    public static void Play(Sound? s)
    {
        var m = instance;
        if (m == null || !m.soundEnabled) return;
        if (s == null)
        {
            Log.Warning("Sound: null!");
            return;
        }
        var src = s.source;
        if (src == null || src.IsDestroyed)
        {
            // A sound that was never registered gets a source on the surviving manager.
            src = m.GameObject.AddComponent<AudioSource>();
            src.Clip = s.clip;
            src.Loop = s.loop;
            src.MixerGroup = m.mixerGroup;
            s.source = src;
        }
        ApplyVariance(s, src);
        src.PlayOneShot(s.clip);
    }

    /// <summary>Plays a sound of this manager's own list by name, restarting its source.</summary>
    public void Play(string sound)
    {
        if (!soundEnabled) return;
        Sound? s = null;
        if (sounds != null)
            foreach (var x in sounds)
                if (x != null && x.name == sound) { s = x; break; }
        if (s == null)
        {
            Log.Warning("Sound: " + sound + " not found!");
            return;
        }
        if (s.source == null || s.source.IsDestroyed) return;
        ApplyVariance(s, s.source);
        s.source.Play();
    }

    private static void ApplyVariance(Sound s, AudioSource src)
    {
        src.Volume = s.volume * (1f + Rand.Range(-s.volumeVariance / 2f, s.volumeVariance / 2f));
        src.Pitch = s.pitch * (1f + Rand.Range(-s.pitchVariance / 2f, s.pitchVariance / 2f));
    }
}
