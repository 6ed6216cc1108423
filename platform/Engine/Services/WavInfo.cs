namespace FourSides.Engine;

/// <summary>The format facts of a PCM WAV file.</summary>
public readonly record struct WavInfo(int SampleRate, int Channels, int BitsPerSample, int DataOffset, int DataLength)
{
    public int FrameCount => Channels > 0 && BitsPerSample > 0 ? DataLength / (Channels * (BitsPerSample / 8)) : 0;
    /// <summary>Seconds of sound.</summary>
    public float Length => SampleRate > 0 ? FrameCount / (float)SampleRate : 0f;
}
