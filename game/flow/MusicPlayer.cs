/// <summary>
/// Plays the music loop. Like the audio manager, one player lives for the whole run: a player created in a
/// later scene removes itself. The music switch is saved with the preferences; the effects switch is the audio
/// manager's <see cref="AudioManager.soundEnabled"/>, saved here too so that both come back at the next start.
/// </summary>
public class MusicPlayer : Component
{
    public const string PrefMusic = "music";
    public const string PrefEffects = "sfx";

    public static MusicPlayer? instance;

    public AudioClip? clip;
    public float volume = 0.35f;

    private AudioSource? _source;
    private bool _musicEnabled = true;

    /// <summary>The surviving player when it belongs to the running world (null otherwise).</summary>
    public static MusicPlayer? Live
    {
        get
        {
            var m = instance;
            if (m == null || m.IsDestroyed || m.GameObject.IsDestroyed || m.GameObject.World != World.Current) return null;
            return m;
        }
    }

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
        get => AudioManager.Live?.soundEnabled ?? true;
        set
        {
            var am = AudioManager.Live;
            if (am != null) am.soundEnabled = value;
            Prefs.SetInt(PrefEffects, value ? 1 : 0);
        }
    }

    protected override void Awake()
    {
        var survivor = Live;
        if (survivor != null && survivor != this)
        {
            GameObject.World.Destroy(GameObject);
            return;
        }
        instance = this;
        GameObject.World.DontDestroyOnLoad(GameObject);
        _musicEnabled = Prefs.GetInt(PrefMusic, 1) == 1;
        var am = AudioManager.Live;
        if (am != null) am.soundEnabled = Prefs.GetInt(PrefEffects, 1) == 1;
        _source = GameObject.AddComponent<AudioSource>(s => { s.Clip = clip; s.Loop = true; s.Volume = volume; s.MixerGroup = "Music"; });
    }

    protected override void Start() => Apply();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void Apply()
    {
        if (_source == null || _source.IsDestroyed) return;
        if (_musicEnabled && !_source.IsPlaying) _source.Play();
        else if (!_musicEnabled && _source.IsPlaying) _source.Stop();
    }
}
