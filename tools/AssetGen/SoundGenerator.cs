using FourSides.Engine;

namespace FourSides.AssetGen;

/// <summary>
/// The game's short sounds, synthesised from sine tones, sweeps and filtered noise and written as 16-bit
/// mono WAV files to Resources/Sounds/NAME.wav. The noise comes from a fixed seed, so the files are the same
/// on every run.
/// </summary>
public sealed class SoundGenerator : IAssetGenerator
{
    public const int SampleRate = 22050;

    /// <summary>The finish row's chimes: one per slab, each a step higher.</summary>
    public const int SlabChimes = 6;

    public static readonly string[] Names =
    {
        "Win", "AddStickman", "HitWall", "WallExplode", "Jump", "Diamond",
        "Swipe", "Lose", "Clash", "Tick", "Slab1", "Slab2", "Slab3", "Slab4", "Slab5", "Slab6",
    };

    public string Name => "sounds";
    public string Description => "the game sounds and the music loop as 16-bit mono WAV (Resources/Sounds)";

    public void Generate(string assetsDir, string[] args)
    {
        string dir = Path.Combine(assetsDir, "Resources", "Sounds");
        Directory.CreateDirectory(dir);
        foreach (var name in Names)
            SafeFile.WriteAllBytes(Path.Combine(dir, name + ".wav"), Wav.EncodeMono16(Synthesize(name), SampleRate));
        SafeFile.WriteAllBytes(Path.Combine(dir, MusicLoop.Name + ".wav"), Wav.EncodeMono16(MusicLoop.Render(SampleRate), SampleRate));
    }

    public static float[] Synthesize(string name) => name switch
    {
        "Win" => Win(),
        "AddStickman" => AddStickman(),
        "HitWall" => HitWall(),
        "WallExplode" => WallExplode(),
        "Jump" => Jump(),
        "Diamond" => Diamond(),
        "Swipe" => Swipe(),
        "Lose" => Lose(),
        "Clash" => Clash(),
        "Tick" => Tick(),
        _ when name.StartsWith("Slab", StringComparison.Ordinal) && int.TryParse(name.AsSpan(4), out int k) && k >= 1 && k <= SlabChimes => Slab(k),
        _ => throw new ArgumentException($"No sound named '{name}'.", nameof(name)),
    };

    // A rising major arpeggio with a held final chord: bright tones with a soft attack and a long tail.
    private static float[] Win()
    {
        var buf = Buffer(1.3f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int n = 0; n < notes.Length; n++)
        {
            float start = n * 0.12f;
            float dur = n == notes.Length - 1 ? 1.0f : 0.55f;
            AddTone(buf, notes[n], start, dur, 0.28f, attack: 0.01f, decay: n == notes.Length - 1 ? 3.0f : 6f, harmonics: 3);
        }
        AddTone(buf, 392.0f, 0.36f, 0.9f, 0.12f, attack: 0.02f, decay: 3f, harmonics: 2);
        return Finish(buf);
    }

    // A short upward chirp.
    private static float[] AddStickman()
    {
        var buf = Buffer(0.14f);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 700f + 900f * (t / 0.14f);
            phase += 2 * Math.PI * f / SampleRate;
            float env = Envelope(t, 0.004f, 28f);
            buf[i] += env * 0.45f * (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase));
        }
        return Finish(buf);
    }

    // A dull thud: a low tone falling in pitch under a short burst of dark noise.
    private static float[] HitWall()
    {
        var buf = Buffer(0.22f);
        var rng = new WhiteNoise(11);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 160f * MathF.Exp(-t * 9f) + 55f;
            phase += 2 * Math.PI * f / SampleRate;
            lp += 0.12f * (rng.Next() - lp);
            buf[i] = Envelope(t, 0.002f, 22f) * 0.8f * (float)Math.Sin(phase) + Envelope(t, 0.001f, 45f) * 0.9f * lp;
        }
        return Finish(buf);
    }

    // A crumbling burst: noise whose filter closes as it fades, a low boom and a few late debris clicks.
    private static float[] WallExplode()
    {
        var buf = Buffer(0.8f);
        var rng = new WhiteNoise(23);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 0.5f * MathF.Exp(-t * 4f) + 0.03f;
            lp += cutoff * (rng.Next() - lp);
            float f = 90f * MathF.Exp(-t * 3f) + 35f;
            phase += 2 * Math.PI * f / SampleRate;
            buf[i] = Envelope(t, 0.003f, 5f) * 0.9f * lp + Envelope(t, 0.005f, 7f) * 0.6f * (float)Math.Sin(phase);
        }
        for (int k = 0; k < 7; k++)
        {
            int at = (int)((0.15f + 0.08f * k + 0.03f * rng.Next()) * SampleRate);
            for (int j = 0; j < 220 && at + j < buf.Length; j++)
                buf[at + j] += 0.25f * MathF.Exp(-j / 40f) * rng.Next();
        }
        return Finish(buf);
    }

    // A springy upward sweep with a little vibrato.
    private static float[] Jump()
    {
        var buf = Buffer(0.32f);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 220f * MathF.Pow(4f, t / 0.32f) * (1f + 0.03f * MathF.Sin(2 * MathF.PI * 18f * t));
            phase += 2 * Math.PI * f / SampleRate;
            float env = Envelope(t, 0.006f, 9f);
            buf[i] = env * 0.5f * (float)(Math.Sin(phase) + 0.25 * Math.Sin(3 * phase));
        }
        return Finish(buf);
    }

    // A glassy two-note chime.
    private static float[] Diamond()
    {
        var buf = Buffer(0.4f);
        AddTone(buf, 1567.98f, 0f, 0.4f, 0.3f, attack: 0.002f, decay: 12f, harmonics: 1);
        AddTone(buf, 2349.32f, 0.06f, 0.34f, 0.3f, attack: 0.002f, decay: 10f, harmonics: 1);
        AddTone(buf, 4698.64f, 0.06f, 0.2f, 0.06f, attack: 0.001f, decay: 25f, harmonics: 1);
        return Finish(buf);
    }

    // A whoosh: noise through a band that sweeps up and back, loudest in the middle.
    private static float[] Swipe()
    {
        var buf = Buffer(0.26f);
        var rng = new WhiteNoise(31);
        float low = 0f, band = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate, x = t / 0.26f;
            // A two-pole state-variable filter whose centre rises from 400 Hz to 2.4 kHz and falls a little.
            float fc = 400f + 2000f * MathF.Sin(MathF.PI * MathF.Min(1f, x * 1.2f));
            float f = 2f * MathF.Sin(MathF.PI * fc / SampleRate);
            float high = rng.Next() - low - 0.7f * band;
            band += f * high;
            low += f * band;
            buf[i] = MathF.Sin(MathF.PI * x) * MathF.Sin(MathF.PI * x) * band;
        }
        return Finish(buf);
    }

    // A falling minor sting: three low notes stepping down and a dark held chord.
    private static float[] Lose()
    {
        var buf = Buffer(1.4f);
        float[] notes = { 392.0f, 349.23f, 311.13f };
        for (int n = 0; n < notes.Length; n++)
            AddTone(buf, notes[n], n * 0.16f, 0.5f, 0.3f, attack: 0.01f, decay: 5f, harmonics: 4);
        AddTone(buf, 261.63f, 0.48f, 0.9f, 0.26f, attack: 0.02f, decay: 2.6f, harmonics: 4);
        AddTone(buf, 311.13f, 0.48f, 0.9f, 0.18f, attack: 0.02f, decay: 2.6f, harmonics: 3);
        AddTone(buf, 130.81f, 0.48f, 0.9f, 0.22f, attack: 0.02f, decay: 2.2f, harmonics: 2);
        return Finish(buf);
    }

    // A clash: a bright metallic hit (inharmonic partials) over a short noise crack.
    private static float[] Clash()
    {
        var buf = Buffer(0.3f);
        var rng = new WhiteNoise(47);
        float[] partials = { 523f, 1187f, 1733f, 2617f };
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float metal = 0f;
            for (int p = 0; p < partials.Length; p++) metal += MathF.Sin(2f * MathF.PI * partials[p] * t) / (p + 1);
            buf[i] = Envelope(t, 0.001f, 18f) * 0.5f * metal + Envelope(t, 0.0005f, 60f) * 0.7f * rng.Next();
        }
        return Finish(buf);
    }

    // A dry wooden tick, short enough to repeat many times a second.
    private static float[] Tick()
    {
        var buf = Buffer(0.05f);
        AddTone(buf, 1800f, 0f, 0.05f, 0.5f, attack: 0.0005f, decay: 90f, harmonics: 2);
        AddTone(buf, 900f, 0f, 0.05f, 0.3f, attack: 0.0005f, decay: 70f, harmonics: 1);
        return Finish(buf);
    }

    // A bell chime per finish slab: each slab one step higher on a major pentatonic scale.
    private static float[] Slab(int k)
    {
        int[] steps = { 0, 2, 4, 7, 9, 12 };
        float f = 659.25f * MathF.Pow(2f, steps[k - 1] / 12f);
        var buf = Buffer(0.6f);
        AddTone(buf, f, 0f, 0.6f, 0.32f, attack: 0.002f, decay: 6f, harmonics: 1);
        AddTone(buf, f * 2.01f, 0f, 0.4f, 0.1f, attack: 0.002f, decay: 10f, harmonics: 1);
        AddTone(buf, f * 3f, 0f, 0.25f, 0.05f, attack: 0.001f, decay: 16f, harmonics: 1);
        return Finish(buf);
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>A linear attack, then an exponential decay at <paramref name="decay"/> per second.</summary>
    private static float Envelope(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) * decay);

    private static void AddTone(float[] buf, float freq, float start, float duration, float gain, float attack, float decay, int harmonics)
    {
        int from = (int)(start * SampleRate), count = (int)(duration * SampleRate);
        for (int i = 0; i < count && from + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float fade = MathF.Min(1f, (count - i) / (0.01f * SampleRate)); // no click at the end
            double v = 0, norm = 0;
            for (int h = 1; h <= harmonics; h++)
            {
                double a = 1.0 / (h * h);
                v += a * Math.Sin(2 * Math.PI * freq * h * t);
                norm += a;
            }
            buf[from + i] += gain * Envelope(t, attack, decay) * fade * (float)(v / norm);
        }
    }

    /// <summary>Scales the sound to a peak of 0.9 and fades the last few milliseconds to silence.</summary>
    private static float[] Finish(float[] buf)
    {
        float peak = 0f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        float k = peak > 1e-6f ? 0.9f / peak : 0f;
        int fade = Math.Min(buf.Length, SampleRate / 200);
        for (int i = 0; i < buf.Length; i++)
        {
            float f = i >= buf.Length - fade ? (buf.Length - i) / (float)fade : 1f;
            buf[i] *= k * f;
        }
        return buf;
    }
}
