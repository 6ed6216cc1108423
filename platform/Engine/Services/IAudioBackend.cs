namespace FourSides.Engine;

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
