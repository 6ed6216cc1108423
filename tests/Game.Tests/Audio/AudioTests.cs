/*
 * Checks sound playback, vibration pulses and the shipped sound files without real devices.
 * SilentAudio records the voices started and RecordingHaptics the calls made, and the tests
 * compare those records with what they expect. The sound manager and the vibrator are reached
 * through static members, so a test puts its own device in place before it plays or pulses
 * anything. Warnings that a test provokes are announced to the world first with Expect.
 */
using FourSides.Engine;

namespace Game.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Sets the sounds in the AddComponent callback, so that they are in place when the manager
    /// first runs a frame. No world is passed in, so a test creates its TestWorld before calling
    /// this.
    /// </summary>
    private static AudioManager Manager(string name, params Sound[] sounds)
    {
        var go = new GameObject(name);
        return go.AddComponent<AudioManager>(m => m.sounds = sounds);
    }

    /// <summary>
    /// The clip name is what the recorded voices show, so two sounds of one name can be told apart
    /// by their clips.
    /// </summary>
    private static Sound S(string name, string clip) => new(name, new AudioClip(clip, null, 0.2f));

    [Fact]
    public void A_later_manager_hands_its_sounds_over_and_the_first_of_a_name_wins()
    {
        using var t = new TestWorld();
        var audio = new SilentAudio();
        t.World.Services.Audio = audio;
        var first = Manager("First", S("Win", "win-a"));
        var second = Manager("Second", S("Win", "win-b"), S("Jump", "jump-b"));
        // On this frame the second manager gives up its sounds and its game object is destroyed.
        // Jump exists only in its list, so hearing it proves the handover, while win-a shows that
        // the first manager's own entry was kept.
        t.Step();

        Assert.Same(first, AudioManager.instance);
        Assert.True(second.GameObject.IsDestroyed);
        AudioManager.play = "Win";
        AudioManager.play = "Jump";
        AudioManager.play = "Win"; // plays overlap: each is its own voice
        Assert.Equal(new[] { "win-a", "jump-b", "win-a" }, audio.Played.Select(p => p.Clip));
        Assert.Empty(t.Log.Of(LogKind.Warning));
    }

    [Fact]
    public void Muted_sound_plays_nothing_and_only_the_static_play_warns()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Missing not found!", LogKind.Warning).Expect("Sound: Other not found!", LogKind.Warning).Expect("Sound: null!", LogKind.Warning);
        var audio = new SilentAudio();
        t.World.Services.Audio = audio;
        var m = Manager("Audio", S("Win", "win"));
        t.Step();
        // While muted, a known sound, an unknown name given to the instance and a null sound all
        // pass without a voice or a warning.
        m.soundEnabled = false;

        AudioManager.play = "Win";
        m.Play("Win");
        m.Play("Missing");
        AudioManager.Play((Sound?)null);
        Assert.Empty(audio.Played);
        Assert.Empty(t.Log.Of(LogKind.Warning));

        // The static property does look the name up while muted, so a wrong name is reported even
        // with sound off.
        AudioManager.play = "Missing";
        Assert.Equal(new[] { "Sound: Missing not found!" }, t.Log.Of(LogKind.Warning));
        AudioManager.play = "Missing"; // on every play, not once per name
        Assert.Equal(new[] { "Sound: Missing not found!", "Sound: Missing not found!" }, t.Log.Of(LogKind.Warning));

        // With sound on, the instance method and the null sound report too.
        m.soundEnabled = true;
        m.Play("Other");
        AudioManager.Play((Sound?)null);
        Assert.Contains("Sound: Other not found!", t.Log.Of(LogKind.Warning));
        Assert.Contains("Sound: null!", t.Log.Of(LogKind.Warning));
    }

    [Fact]
    public void Volume_and_pitch_vary_within_half_the_variance()
    {
        // The fixed seed makes the random variation, and so the spread check below, the same on
        // every run.
        using var t = new TestWorld(seed: 7);
        var audio = new SilentAudio();
        t.World.Services.Audio = audio;
        var sound = S("Diamond", "diamond");
        Manager("Audio", sound);
        t.Step();
        for (int i = 0; i < 300; i++) AudioManager.play = "Diamond";

        var volumes = audio.Played.Select(p => p.Volume).ToList();
        var pitches = audio.Played.Select(p => p.Pitch).ToList();
        // The limits are 0.75 × (1 ± 0.05) for volume and 1 ± 0.05 for pitch; the extra 1e-5
        // covers float rounding.
        Assert.All(volumes, v => Assert.InRange(v, 0.7125f - 1e-5f, 0.7875f + 1e-5f));
        Assert.All(pitches, p => Assert.InRange(p, 0.95f - 1e-5f, 1.05f + 1e-5f));
        // Each threshold cuts off the outer tenth of the range, 0.0075 of 0.075, which 300 plays
        // should reach on both sides.
        Assert.True(volumes.Min() < 0.72f && volumes.Max() > 0.78f, "the variance is used");
    }

    /// <summary>
    /// Writes each call down as text in the order it came, so one list comparison checks the calls,
    /// their arguments and their order.
    /// </summary>
    private sealed class RecordingHaptics : IHaptics
    {
        public bool IsMobile { get; init; }
        public string OperatingSystemDescription { get; init; } = "";
        public List<string> Calls { get; } = new();
        public void Connect(bool withEffects) => Calls.Add("connect " + withEffects);
        public void VibrateOneShot(long milliseconds, int amplitude) => Calls.Add($"oneshot {milliseconds} {amplitude}");
        public void Vibrate(long milliseconds) => Calls.Add($"vibrate {milliseconds}");
    }

    /// <summary>
    /// A device that is not mobile gets no call at all. Level 29 connects with effects and gets
    /// one-shots with an amplitude, level 25 gets plain vibrations. Init runs twice, yet a single
    /// connect is expected.
    /// </summary>
    [Theory]
    [InlineData(false, "Linux 6.8.0 #1 SMP", new string[0])]
    [InlineData(true, "Android OS 10 / API-29 (QKQ1.190910.002)", new[] { "connect True", "oneshot 50 50", "oneshot 100 50" })]
    [InlineData(true, "Android OS 7.1 / API-25 (NMF26F)", new[] { "connect False", "vibrate 50", "vibrate 100" })]
    public void Pulses_reach_a_mobile_vibrator_only(bool mobile, string os, string[] expected)
    {
        using var t = new TestWorld();
        var device = new RecordingHaptics { IsMobile = mobile, OperatingSystemDescription = os };
        Vibration.device = device;
        Vibration.Init();
        Vibration.Init();
        Vibration.VibratePop();
        Vibration.VibratePeek();
        Assert.Equal(expected, device.Calls);
        Assert.True(Vibration.initialized);
    }

    /// <summary>
    /// One digit or a non-digit after the dash gives 0, as does a text without the mark; whatever
    /// follows the two digits is ignored.
    /// </summary>
    [Theory]
    [InlineData("Android OS 8.0.0 / API-26 (OPR6.170623.013)", 26)]
    [InlineData("Android OS 14 / API-34", 34)]
    [InlineData("API-2", 0)]
    [InlineData("API-x9", 0)]
    [InlineData("", 0)]
    public void The_api_level_is_the_two_digits_after_API(string os, int level) => Assert.Equal(level, Vibration.ApiLevel(os));

    [Fact]
    public void The_shipped_sounds_are_16_bit_mono_wav_files()
    {
        var resources = new FolderResources(ShippedResources());
        foreach (var name in new[] { "Win", "AddStickman", "HitWall", "WallExplode", "Jump", "Diamond" })
        {
            var clip = resources.LoadAudioClip("Sounds/" + name);
            Assert.NotNull(clip);
            // The clip is named after the last part of its path, without the folder.
            Assert.Equal(name, clip!.Name);
            var info = Wav.ReadInfo(resources.LoadBytes("Sounds/" + name));
            Assert.Equal((1, 16), (info.Channels, info.BitsPerSample));
            Assert.InRange(clip.Length, 0.05f, 2f);
        }
    }

    /// <summary>app/assets/Resources of the source tree this test file belongs to.</summary>
    private static string ShippedResources([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // The compiler fills in this source file's path, and the walk goes up from there until a
        // parent holds the folder. If the tests run where that path does not exist, the loop ends
        // at the root and the locator searches instead.
        for (var d = new DirectoryInfo(System.IO.Path.GetDirectoryName(here)!); d != null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "app", "assets", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return AssetsLocator.FindResources();
    }
}
