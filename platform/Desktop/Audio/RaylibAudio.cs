/*
 * Turns play requests into numbered voices and keeps the raylib sounds and streams behind them. A
 * one-shot takes a slot of its cached clip, while a loop opens a music stream of its own that
 * lives until it is stopped or the backend is disposed. The voice table and the slot owners
 * recorded in each clip refer to each other, so starting, stopping and the per-frame update change
 * both together. If the device did not open, the voice table stays empty and calls on voices do
 * nothing.
 */
using FourSides.Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace FourSides.Desktop;

/// <summary>
/// Plays clips through raylib. Each clip file is loaded once; one-shots that overlap play on aliases of the
/// loaded sound (up to <see cref="MaxVoicesPerClip"/> per clip, then the oldest is restarted); loops stream
/// as music. When no audio device opens (as under Xvfb) it logs one line and stays silent.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    public const int MaxVoicesPerClip = 8;

    /// <summary>
    /// Aliases and AliasVoice run in parallel: the same index is one playable slot. Slot 0 is Sound
    /// itself and later slots are aliases of it.
    /// </summary>
    private sealed class Clip
    {
        public Rl.Sound Sound;
        public readonly List<Rl.Sound> Aliases = new();
        /// <summary>
        /// The voice id that owns each slot, or 0 when none does.
        /// </summary>
        public readonly List<int> AliasVoice = new();
        /// <summary>
        /// The slot to take over next when all are busy; it moves on only when one is taken.
        /// </summary>
        public int Next;
    }

    private struct Voice
    {
        public Clip? Clip;
        public int Alias;
        public bool IsMusic;
        public Rl.Music Music;
    }

    private readonly ILog _log;
    /// <summary>
    /// A null value records a file that failed to load, so it is neither tried nor warned about
    /// again.
    /// </summary>
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Ids collected while walking the voices and removed afterwards; kept as a field to reuse the
    /// list each frame.
    /// </summary>
    private readonly List<int> _finished = new();
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 is left to mean "no voice".
    /// </summary>
    private int _nextVoice;
    private bool _deviceOpen;

    public RaylibAudio(ILog log)
    {
        _log = log;
        var reason = NoDeviceReason();
        if (reason == null)
        {
            RL.InitAudioDevice();
            _deviceOpen = RL.IsAudioDeviceReady();
            if (!_deviceOpen) reason = "no audio device could be opened";
        }
        if (!_deviceOpen) _log.Warning($"Audio: {reason}; the game runs without sound.");
    }

    /// <summary>
    /// Why opening a device is pointless, or null to try. On Linux a machine with neither a sound server nor a
    /// sound card (a CI box under Xvfb) is known before asking, which spares the log the sound library's noise.
    /// </summary>
    private static string? NoDeviceReason()
    {
        if (!RunSettings.Current.Audio) return "sound is switched off (FOURSIDES_AUDIO=0)";
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // A PulseAudio or PipeWire socket is enough to try the device, even without a local card.
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(System.IO.Path.Combine(runtime, "pulse", "native")) || File.Exists(System.IO.Path.Combine(runtime, "pipewire-0"))))
            return null;
        try
        {
            const string cards = "/proc/asound/cards";
            if (!File.Exists(cards)) return "no sound card and no sound server";
            return File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase) ? "no sound card and no sound server" : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public bool Available => _deviceOpen;

    /// <summary>
    /// Returns the voice id for the later calls, or 0 when nothing was started.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!_deviceOpen) return 0;
        var path = clip.FilePath;
        if (string.IsNullOrEmpty(path)) { WarnOnce(clip.Name, $"Audio: clip '{clip.Name}' has no file."); return 0; }
        int id = ++_nextVoice;
        if (loop)
        {
            var music = RL.LoadMusicStream(path);
            if (!RL.IsMusicValid(music)) { WarnOnce(path, $"Audio: could not load '{path}'."); return 0; }
            music.Looping = true;
            RL.SetMusicVolume(music, volume);
            RL.SetMusicPitch(music, pitch);
            RL.PlayMusicStream(music);
            _voices[id] = new Voice { IsMusic = true, Music = music };
            return id;
        }
        var c = Load(path);
        if (c == null) return 0;
        int alias = FreeAlias(c);
        var s = c.Aliases[alias];
        // The voice that played on this alias before loses it.
        int old = c.AliasVoice[alias];
        // Without this, the old id would still point at the slot, and stopping it would cut off
        // the new sound.
        if (old != 0) _voices.Remove(old);
        c.AliasVoice[alias] = id;
        RL.StopSound(s);
        RL.SetSoundVolume(s, volume);
        RL.SetSoundPitch(s, pitch);
        RL.PlaySound(s);
        _voices[id] = new Voice { Clip = c, Alias = alias };
        return id;
    }

    private Clip? Load(string path)
    {
        if (_clips.TryGetValue(path, out var c)) return c;
        var sound = RL.LoadSound(path);
        if (!RL.IsSoundValid(sound)) { _clips[path] = null; _log.Warning($"Audio: could not load '{path}'."); return null; }
        c = new Clip { Sound = sound };
        c.Aliases.Add(sound); c.AliasVoice.Add(0);
        _clips[path] = c;
        return c;
    }

    /// <summary>
    /// Picks the first silent slot, else adds an alias, else takes over a busy one in turn. With
    /// eight slots playing and Next at 0, the next two requests take slots 0 and 1; after slot 7 it
    /// wraps to 0.
    /// </summary>
    private static int FreeAlias(Clip c)
    {
        for (int i = 0; i < c.Aliases.Count; i++) if (!RL.IsSoundPlaying(c.Aliases[i])) return i;
        if (c.Aliases.Count < MaxVoicesPerClip) { c.Aliases.Add(RL.LoadSoundAlias(c.Sound)); c.AliasVoice.Add(0); return c.Aliases.Count - 1; }
        int steal = c.Next; c.Next = (c.Next + 1) % c.Aliases.Count;
        return steal;
    }

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private void WarnOnce(string key, string message) { if (_warned.Add(key)) _log.Warning(message); }

    /// <summary>
    /// An id that has finished, been stopped or lost its slot is no longer in the table, so
    /// stopping it does nothing.
    /// </summary>
    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.IsMusic) { RL.StopMusicStream(v.Music); RL.UnloadMusicStream(v.Music); }
        else if (v.Clip != null) { RL.StopSound(v.Clip.Aliases[v.Alias]); v.Clip.AliasVoice[v.Alias] = 0; }
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        return v.IsMusic ? RL.IsMusicStreamPlaying(v.Music) : v.Clip != null && RL.IsSoundPlaying(v.Clip.Aliases[v.Alias]);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) RL.SetMusicVolume(v.Music, volume);
        else if (v.Clip != null) RL.SetSoundVolume(v.Clip.Aliases[v.Alias], volume);
    }

    /// <summary>Keeps streamed loops fed and forgets finished one-shots; the host calls it once a frame.</summary>
    public void Update()
    {
        if (!_deviceOpen || _voices.Count == 0) return;
        _finished.Clear();
        foreach (var kv in _voices)
        {
            var v = kv.Value;
            // Streams need refilling and are not collected here; only one-shots are dropped when
            // they fall silent.
            if (v.IsMusic) RL.UpdateMusicStream(v.Music);
            else if (v.Clip != null && !RL.IsSoundPlaying(v.Clip.Aliases[v.Alias])) _finished.Add(kv.Key);
        }
        foreach (var id in _finished)
        {
            var v = _voices[id];
            if (v.Clip != null && v.Clip.AliasVoice[v.Alias] == id) v.Clip.AliasVoice[v.Alias] = 0;
            _voices.Remove(id);
        }
    }

    public void Dispose()
    {
        if (!_deviceOpen) return;
        foreach (var kv in _voices) if (kv.Value.IsMusic) { RL.StopMusicStream(kv.Value.Music); RL.UnloadMusicStream(kv.Value.Music); }
        _voices.Clear();
        foreach (var kv in _clips)
        {
            if (kv.Value == null) continue;
            // Starts at 1 because slot 0 is the sound itself, unloaded below once the aliases that
            // share its samples are gone.
            for (int i = 1; i < kv.Value.Aliases.Count; i++) RL.UnloadSoundAlias(kv.Value.Aliases[i]);
            RL.UnloadSound(kv.Value.Sound);
        }
        _clips.Clear();
        RL.CloseAudioDevice();
        // Makes a second Dispose return at once and a later Play return 0.
        _deviceOpen = false;
    }
}
