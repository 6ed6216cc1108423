/*
 * Checks which sounds a level asks for, how cues are throttled, and how the music and effects
 * switches behave and are saved. Level puts a given audio device into the world as it is set up,
 * and the tests read back what the RecordingAudio was asked to play. ShippedAssetsTests stands
 * apart: it needs no world and compares resource sets with the list of required names.
 */
using FourSides.Engine;

namespace FourSides.Scenes.Tests;

public class SoundTests
{
    /// <summary>A sound device that exists and records what it is asked to play.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        /// <summary>
        /// Voices are numbered from 1 upwards and never reused, so each Play can be told apart in
        /// Playing.
        /// </summary>
        private int _next;
        public readonly List<(string Clip, bool Loop)> Played = new();
        /// <summary>
        /// A voice leaves this set only through Stop; even a sound that does not loop counts as
        /// playing until then.
        /// </summary>
        public readonly HashSet<int> Playing = new();
        public bool Available => true;
        public int Play(AudioClip clip, float volume, float pitch, bool loop) { Played.Add((clip.Name, loop)); Playing.Add(++_next); return _next; }
        public void Stop(int voice) => Playing.Remove(voice);
        public bool IsPlaying(int voice) => Playing.Contains(voice);
        public void SetVolume(int voice, float volume) { }
    }

    /// <summary>
    /// The device goes in through setUp rather than after Open returns, so that it can record
    /// sounds from the level's start.
    /// </summary>
    private static TestWorld Level(IAudioBackend audio, IPreferences? preferences = null)
    {
        var t = LevelFixture.Open(3, autoplay: true, preferences: preferences, setUp: w => w.World.Services.Audio = audio);
        return t;
    }

    [Fact]
    public void The_level_loops_the_music_and_answers_swipes_and_walls_with_their_sounds()
    {
        var audio = new RecordingAudio();
        var prefs = new MemoryPreferences();
        prefs.SetInt("level", 5); // a level with walls
        using var t = Level(audio, prefs);
        t.RunSeconds(30f);
        Assert.Contains(("Music", true), audio.Played);
        // Exactly one start in 30 seconds: the music goes on by looping, not by being played
        // again.
        Assert.Equal(1, audio.Played.Count(p => p.Clip == "Music"));
        Assert.Contains(audio.Played, p => p.Clip == "Swipe" && !p.Loop);
        Assert.Contains(audio.Played, p => p.Clip == "Tick");
        Assert.DoesNotContain(t.Log.Of(LogKind.Warning), w => w.StartsWith("Sound:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throttled_cue_plays_once_per_interval_of_real_time()
    {
        var audio = new RecordingAudio();
        using var t = Level(audio);
        t.Step(2);
        int Ticks() => audio.Played.Count(p => p.Clip == "Tick");
        // The bot's own run may already have ticked, so the test counts from here instead of from
        // zero.
        int before = Ticks();
        SoundCue.Play("Tick", 0.5f);
        SoundCue.Play("Tick", 0.5f);
        Assert.Equal(before + 1, Ticks());
        t.World.Time.TimeScale = 0f; // real time counts, not game time
        // 40 steps are about 0.67 seconds, longer than the 0.5 second interval. With the time
        // scale at 0, a throttle on game time would still refuse the next cue.
        t.Step(40);
        SoundCue.Play("Tick", 0.5f);
        Assert.Equal(before + 2, Ticks());
    }

    [Fact]
    public void The_music_and_effects_switches_are_saved_and_come_back_at_the_next_start()
    {
        var prefs = new MemoryPreferences();
        var audio = new RecordingAudio();
        using (var t = Level(audio, prefs))
        {
            t.Step(2);
            var menu = t.World.FindObjectOfType<PauseMenu>()!;
            menu.Pause();
            menu.ToggleMusic();
            menu.ToggleEffects();
            t.Step(1);
            Assert.Equal("MUSIC OFF", menu.uiPause!.txt_music!.Text);
            Assert.Equal("EFFECTS OFF", menu.uiPause.txt_effects!.Text);
            // Switching off must also stop the voices already running, not just hold back new
            // ones.
            Assert.Empty(audio.Playing);
        }
        // A new recorder holds only what the second start plays, while the shared prefs carry the
        // switches over. Ten seconds of the bot's play give effects a chance to be heard.
        var again = new RecordingAudio();
        using (var t = Level(again, prefs))
        {
            t.RunSeconds(10f);
            Assert.Empty(again.Played); // neither the music nor any effect
            Assert.False(MusicPlayer.instance!.musicEnabled);
            Assert.False(AudioManager.instance!.soundEnabled);
        }
    }

    [Fact]
    public void Without_a_sound_device_the_switches_say_so_and_cannot_be_pressed()
    {
        // With no device the captions must give that as the reason, so it is not mistaken for a
        // switch that is off.
        using var t = Level(new SilentAudio());
        t.Step(2);
        var menu = t.World.FindObjectOfType<PauseMenu>()!;
        menu.Pause();
        t.Step(1);
        Assert.Equal("MUSIC: no audio device", menu.uiPause!.txt_music!.Text);
        Assert.Equal("EFFECTS: no audio device", menu.uiPause.txt_effects!.Text);
        Assert.False(menu.uiPause.musicButton!.Interactable);
    }
}

public class ShippedAssetsTests
{
    [Fact]
    public void The_shipped_assets_hold_every_resource_the_game_needs_and_the_list_names_each_sound_it_plays()
    {
        var shipped = new FolderResources(AssetsLocator.FindResources());
        Assert.Empty(ShippedAssets.Missing(shipped));
        foreach (var (name, _, _) in FourSides.Scenes.Ui.LevelAudio.Sounds) Assert.Contains("Sounds/" + name, ShippedAssets.Required);

        var partial = new MemoryResources();
        // One byte is enough for a resource to count as present, so exactly this name drops out
        // and all other required names are reported.
        partial.Files["Noise/noise1"] = new byte[] { 1 };
        var missing = ShippedAssets.Missing(partial);
        Assert.Equal(ShippedAssets.Required.Count - 1, missing.Count);
        Assert.DoesNotContain("Noise/noise1", missing);
    }
}
