/*
 * Builds a complete WAV in one array: a 44-byte header, then each float sample as a little-endian
 * 16-bit integer. ClipOnDevice copies the result to native memory, where raylib streams from it.
 */
using System.Buffers.Binary;
using Velmora.Platform.Audio;

namespace Velmora.Platform.Raylib.Audio;

/// <summary>A clip as the bytes of a 16-bit mono WAV file, for raylib's stream loader.</summary>
internal static class WavImage
{
    public static byte[] Encode(SoundClip clip)
    {
        const int headerSize = 44;
        // Two bytes per sample: 3 samples give 6 data bytes and a 50-byte array.
        int dataSize = clip.Samples.Length * 2;
        var bytes = new byte[headerSize + dataSize];
        Span<byte> span = bytes;
        "RIFF"u8.CopyTo(span);
        // RIFF counts what follows this field, so the total less 8 bytes: 42 for those 3 samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);          // format chunk size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);           // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);          // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Clamped first because 1.5 would scale to about 49150, past the short limit of 32767;
            // -1 becomes -32767.
            short sample = (short)MathF.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerSize + i * 2)..], sample);
        }
        return bytes;
    }
}
