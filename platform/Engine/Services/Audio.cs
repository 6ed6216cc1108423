namespace FourSides.Engine;

/// <summary>A sound file from the assets.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? filePath, float length = 0f) { Name = name; FilePath = filePath; Length = length; }
    public string Name { get; }
    public string? FilePath { get; }
    public float Length { get; }
    /// <summary>Backend data (a loaded sound), set by the audio backend.</summary>
    public object? Handle { get; set; }
    public override string ToString() => $"AudioClip({Name})";
}

/// <summary>Plays clips. Hosts with a sound device implement it; the silent one records what was asked.</summary>
public interface IAudioBackend
{
    bool Available { get; }
    /// <summary>Starts a voice; returns its id (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
}

public sealed class SilentAudio : IAudioBackend
{
    private int _next;
    public List<(string Clip, float Volume, float Pitch, bool Loop)> Played { get; } = new();
    public bool Available => false;
    public int Play(AudioClip clip, float volume, float pitch, bool loop) { Played.Add((clip.Name, volume, pitch, loop)); return ++_next; }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetVolume(int voice, float volume) { }
}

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
