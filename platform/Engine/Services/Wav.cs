/*
 * Builds a complete mono WAV file in memory, and finds the format and sample position of an
 * existing one without decoding its samples. The two directions share no state. The encoder writes
 * one fixed 44-byte header and then the samples, while the reader walks the chunks in whatever
 * layout they come and stops at the first data chunk, handing its findings back as a WavInfo.
 */
using System.Buffers.Binary;

namespace FourSides.Engine;

/// <summary>Writes and reads uncompressed PCM WAV files (RIFF, "fmt " and "data" chunks).</summary>
public static class Wav
{
    /// <summary>Encodes mono samples in [-1, 1] as 16-bit PCM; values outside are clipped.</summary>
    public static byte[] EncodeMono16(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        int dataLength = samples.Length * 2;
        var bytes = new byte[44 + dataLength];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte chunk header: 44 + dataLength - 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLength);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: one channel of 2-byte samples, so 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLength);
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN is turned into silence first, because Math.Clamp would let it through.
            float v = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both ends inside a short: 1 becomes 32767 and -1 becomes
            // -32767.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }

    /// <summary>Reads the format of a PCM WAV file; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static WavInfo ReadInfo(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a RIFF WAVE file.");
        int pos = 12;
        int rate = 0, channels = 0, bits = 0;
        bool haveFormat = false;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            if (size < 0) throw new InvalidDataException("Bad WAV chunk size.");
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // A longer format chunk is accepted; only its first 16 bytes are read.
                if (size < 16 || body + 16 > bytes.Length) throw new InvalidDataException("Short WAV format chunk.");
                int format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                if (format != 1) throw new InvalidDataException("Only PCM WAV files are supported.");
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("WAV data before its format.");
                // A file cut short reports only the bytes present: a declared 1000 with 600 left
                // gives 600.
                int length = Math.Min(size, bytes.Length - body);
                return new WavInfo(rate, channels, bits, body, length);
            }
            // Chunks start on even offsets, so an odd size has a pad byte: body 20 with size 5
            // continues at 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("WAV file without data.");
    }

}
