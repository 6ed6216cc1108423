namespace FourSides.AssetGen;

/// <summary>
/// White noise in [-1, 1] from a fixed seed (xorshift) for the synthesised sounds and the music, so the files are
/// the same on every run.
/// </summary>
internal sealed class WhiteNoise
{
    private uint _s;

    public WhiteNoise(uint seed) { _s = seed * 2654435761u + 1u; }

    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return _s / (float)uint.MaxValue * 2f - 1f;
    }
}
