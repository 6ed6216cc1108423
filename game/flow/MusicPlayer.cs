/// <summary>
/// Plays the music loop. Like the audio manager, one player lives for the whole run of a world: a player created in a
/// later scene removes itself. The music switch is saved with the preferences; the effects switch is the audio
/// manager's <see cref="AudioManager.soundEnabled"/>, saved here too so that both come back at the next start.
/// </summary>
public class MusicPlayer : Component
{
    public const string PrefMusic = "music";
    public const string PrefEffects = "sfx";

    private static readonly WorldInstance<MusicPlayer> Survivor = new();

    /// <summary>The running world's surviving player (null when it has none).</summary>
    public static MusicPlayer? instance => Survivor.Value;

    public AudioClip? clip;
    public float volume = 0.35f;

    private AudioSource? _source;
    private bool _musicEnabled = true;

    /// <summary>Whether the host has a sound device at all: without one the switches say so.</summary>
    public static bool DeviceAvailable => World.Current?.Services.Audio.Available ?? false;

    public bool musicEnabled
    {
        get => _musicEnabled;
        set
        {
            _musicEnabled = value;
            Prefs.SetInt(PrefMusic, value ? 1 : 0);
            Apply();
        }
    }

    /// <summary>The effects switch (the audio manager's), saved with the preferences.</summary>
    public static bool EffectsEnabled
    {
        get => AudioManager.instance?.soundEnabled ?? true;
        set
        {
            var am = AudioManager.instance;
            if (am != null) am.soundEnabled = value;
            Prefs.SetInt(PrefEffects, value ? 1 : 0);
        }
    }

    protected override void Awake()
    {
        var survivor = instance;
        if (survivor != null && survivor != this)
        {
            GameObject.World.Destroy(GameObject);
            return;
        }
        Survivor.Set(this);
        GameObject.World.DontDestroyOnLoad(GameObject);
        _musicEnabled = Prefs.GetInt(PrefMusic, 1) == 1;
        var am = AudioManager.instance;
        if (am != null) am.soundEnabled = Prefs.GetInt(PrefEffects, 1) == 1;
        _source = GameObject.AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = true; s.Volume = volume; s.MixerGroup = "Music"; });
    }

    protected override void Start() => Apply();

    protected override void OnDestroy() => Survivor.Release(this);

    private void Apply()
    {
        if (_source == null || _source.IsDestroyed) return;
        if (_musicEnabled && !_source.IsPlaying) _source.Play();
        else if (!_musicEnabled && _source.IsPlaying) _source.Stop();
    }
}
