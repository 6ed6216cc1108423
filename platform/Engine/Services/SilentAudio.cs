/*
 * Records each play request and makes no sound, so a voice is never reported as playing.
 */
namespace FourSides.Engine;

public sealed class SilentAudio : IAudioBackend
{
    private int _next;
    public List<(string Clip, float Volume, float Pitch, bool Loop)> Played { get; } = new();
    public bool Available => false;
    /// <summary>
    /// The counter rises before it is returned, so the first voice is 1.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop) { Played.Add((clip.Name, volume, pitch, loop)); return ++_next; }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetVolume(int voice, float volume) { }
}
