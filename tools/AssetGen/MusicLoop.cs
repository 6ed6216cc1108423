namespace FourSides.AssetGen;

/// <summary>
/// The game's music: 32 bars at 120 beats a minute (64 s) of bass, pad, arpeggio, drums and a lead, in four
/// sections of eight bars so the loop does not wear thin. Every note is written at its time modulo the length,
/// so tails that ring past the end continue at the start and the loop has no seam.
/// </summary>
public static class MusicLoop
{
    public const string Name = "Music";
    public const int Bars = 32;
    public const float Bpm = 120f;
    public const float BeatSeconds = 60f / Bpm;
    public const float Seconds = Bars * 4 * BeatSeconds;

    // Chords as semitones above C3 (root, third, fifth): C, G, Am, F, then Am, F, C, G in the second half.
    private static readonly int[][] ChordsA = { new[] { 0, 4, 7 }, new[] { 7, 11, 14 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 } };
    private static readonly int[][] ChordsB = { new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 0, 4, 7 }, new[] { 7, 11, 14 } };

    // The lead of the third section: (beat in the bar group, length in beats, semitones above C4); a pentatonic line.
    private static readonly (float Beat, float Length, int Note)[] Lead =
    {
        (0, 1.5f, 16), (1.5f, 0.5f, 14), (2, 2, 12), (4, 1, 14), (5, 1, 16), (6, 2, 19),
        (8, 1.5f, 21), (9.5f, 0.5f, 19), (10, 2, 16), (12, 1, 14), (13, 1, 12), (14, 2, 14),
    };

    private const float C3 = 130.81f;

    public static float[] Render(int sampleRate)
    {
        int length = (int)MathF.Round(Seconds * sampleRate);
        var buf = new float[length];
        var noise = new WhiteNoise(97);

        for (int bar = 0; bar < Bars; bar++)
        {
            int section = bar / 8;
            var chords = section % 2 == 0 ? ChordsA : ChordsB;
            var chord = chords[bar % 4];
            float barStart = bar * 4 * BeatSeconds;

            // Pad: the chord held for the bar, soft attack and release.
            foreach (int n in chord)
                Note(buf, sampleRate, barStart, 4 * BeatSeconds, Hz(n + 12), 0.045f, attack: 0.25f, release: 0.6f, harmonics: 3, decay: 0f);

            // Bass: root on every beat, an octave jump on the off-beat of beats 2 and 4 from the second section on.
            for (int beat = 0; beat < 4; beat++)
            {
                float t = barStart + beat * BeatSeconds;
                Note(buf, sampleRate, t, BeatSeconds * 0.9f, Hz(chord[0] - 12), 0.22f, attack: 0.005f, release: 0.05f, harmonics: 2, decay: 3f);
                if (section > 0 && beat % 2 == 1)
                    Note(buf, sampleRate, t + BeatSeconds / 2f, BeatSeconds * 0.4f, Hz(chord[0]), 0.12f, attack: 0.005f, release: 0.05f, harmonics: 2, decay: 5f);
            }

            // Arpeggio: eighths in the first section, sixteenths after, up and down the chord two octaves up.
            int steps = section == 0 ? 8 : 16;
            float step = 4 * BeatSeconds / steps;
            int[] order = { 0, 1, 2, 1 };
            for (int i = 0; i < steps; i++)
            {
                int tone = chord[order[i % 4]] + 24 + (i % 8 >= 4 && section == 3 ? 12 : 0);
                Note(buf, sampleRate, barStart + i * step, step * 1.6f, Hz(tone), 0.05f, attack: 0.002f, release: 0.03f, harmonics: 2, decay: 9f);
            }

            // Drums: kick on 1 and 3 (and the "and" of 4 later on), hats on the off-beats, a clap on 2 and 4 after the first section.
            for (int beat = 0; beat < 4; beat++)
            {
                float t = barStart + beat * BeatSeconds;
                if (beat % 2 == 0) Kick(buf, sampleRate, t);
                if (section >= 2 && beat == 3) Kick(buf, sampleRate, t + BeatSeconds / 2f);
                Hat(buf, sampleRate, t + BeatSeconds / 2f, noise, 0.05f);
                if (section >= 1) Hat(buf, sampleRate, t + BeatSeconds / 4f * 3f, noise, 0.025f);
                if (section >= 1 && beat % 2 == 1) Clap(buf, sampleRate, t, noise);
            }
        }

        // The lead over the third section, twice through its sixteen beats.
        for (int pass = 0; pass < 2; pass++)
            foreach (var (beat, len, note) in Lead)
            {
                float t = (16 * 4 + pass * 16 + beat) * BeatSeconds;
                Note(buf, sampleRate, t, len * BeatSeconds, Hz(note + 12), 0.07f, attack: 0.02f, release: 0.12f, harmonics: 4, decay: 0.8f, vibrato: true);
            }

        float peak = 0f;
        foreach (var v in buf) peak = MathF.Max(peak, MathF.Abs(v));
        float k = peak > 1e-6f ? 0.8f / peak : 0f;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    private static float Hz(int semitonesAboveC3) => C3 * MathF.Pow(2f, semitonesAboveC3 / 12f);

    /// <summary>Adds a tone at <paramref name="start"/> seconds, wrapping past the end of the loop to its start.</summary>
    private static void Note(float[] buf, int rate, float start, float duration, float freq, float gain, float attack, float release, int harmonics, float decay, bool vibrato = false)
    {
        int from = (int)(start * rate);
        int count = (int)((duration + release) * rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float env = t < attack ? t / attack : MathF.Exp(-(t - attack) * decay);
            if (t > duration) env *= MathF.Max(0f, 1f - (t - duration) / release);
            float f = vibrato && t > 0.15f ? freq * (1f + 0.006f * MathF.Sin(2f * MathF.PI * 5.5f * t)) : freq;
            phase += 2 * Math.PI * f / rate;
            double v = 0, norm = 0;
            for (int h = 1; h <= harmonics; h++)
            {
                double a = 1.0 / (h * h);
                v += a * Math.Sin(phase * h);
                norm += a;
            }
            buf[(from + i) % buf.Length] += gain * env * (float)(v / norm);
        }
    }

    private static void Kick(float[] buf, int rate, float start)
    {
        int from = (int)(start * rate), count = (int)(0.3f * rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float f = 45f + 110f * MathF.Exp(-t * 30f);
            phase += 2 * Math.PI * f / rate;
            buf[(from + i) % buf.Length] += 0.3f * MathF.Exp(-t * 11f) * (float)Math.Sin(phase);
        }
    }

    private static void Hat(float[] buf, int rate, float start, WhiteNoise noise, float gain)
    {
        int from = (int)(start * rate), count = (int)(0.05f * rate);
        float prev = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float n = noise.Next();
            float high = n - prev; // a first difference keeps the hiss and drops the rumble
            prev = n;
            buf[(from + i) % buf.Length] += gain * MathF.Exp(-t * 70f) * high;
        }
    }

    private static void Clap(float[] buf, int rate, float start, WhiteNoise noise)
    {
        int from = (int)(start * rate), count = (int)(0.18f * rate);
        float band = 0f, low = 0f;
        float f = 2f * MathF.Sin(MathF.PI * 1500f / rate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float high = noise.Next() - low - 0.8f * band;
            band += f * high;
            low += f * band;
            // Three quick bursts and a tail, as hands that do not meet at once.
            float env = t < 0.02f ? (MathF.Sin(t * 2f * MathF.PI / 0.0066f) > 0f ? 1f : 0.3f) : MathF.Exp(-(t - 0.02f) * 22f);
            buf[(from + i) % buf.Length] += 0.09f * env * band;
        }
    }
}
