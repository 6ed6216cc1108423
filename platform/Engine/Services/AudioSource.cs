namespace FourSides.Engine;

/// <summary>An audio source on a scene object: one clip with loop, volume, pitch and a group name.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>The mixer group the source plays through (a name; the desktop backend mixes all groups alike).</summary>
    public string? MixerGroup { get; set; }
    private IAudioBackend Backend => GameObject.World.Services.Audio;

    protected internal override void Start() { if (PlayOnAwake) Play(); }

    public void Play()
    {
        if (Clip == null || Mute) return;
        if (_voice != 0) Backend.Stop(_voice);
        _voice = Backend.Play(Clip, Volume, Pitch, Loop);
    }

    /// <summary>Plays a clip over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || Mute) return;
        Backend.Play(clip, Volume * volumeScale, Pitch, false);
    }

    public void Stop() { if (_voice != 0) { Backend.Stop(_voice); _voice = 0; } }
    public bool IsPlaying => _voice != 0 && Backend.IsPlaying(_voice);
    protected internal override void OnDestroy() => Stop();
}
