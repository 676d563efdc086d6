using System.Buffers.Binary;

namespace Velmora.Tests.Harness;

/// <summary>A 16-bit mono WAV file read back, with the measures the sound tests make on it.</summary>
public sealed class CapturedSound
{
    private CapturedSound(int sampleRate, short[] raw)
    {
        SampleRate = sampleRate;
        Raw = raw;
        Samples = new float[raw.Length];
        for (int i = 0; i < raw.Length; i++)
            Samples[i] = raw[i] / 32767f;
    }

    public int SampleRate { get; }
    public short[] Raw { get; }
    public float[] Samples { get; }
    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>Reads the file, failing the test unless its header is a whole, true one for 16-bit mono PCM.</summary>
    public static CapturedSound Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44, $"{path} holds {bytes.Length} bytes, less than a WAV header.");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));   // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));   // mono
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, dataBytes);
        Assert.Equal(36 + dataBytes, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        var raw = new short[dataBytes / 2];
        for (int i = 0; i < raw.Length; i++)
            raw[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        return new CapturedSound(rate, raw);
    }

    /// <summary>The loudest sample, 0..1.</summary>
    public float Peak(int from = 0, int count = int.MaxValue)
    {
        float peak = 0f;
        int end = (int)Math.Min(Samples.Length, (long)from + count);
        for (int i = from; i < end; i++)
            peak = MathF.Max(peak, MathF.Abs(Samples[i]));
        return peak;
    }

    /// <summary>The root mean square of <paramref name="count"/> samples from <paramref name="from"/>.</summary>
    public double Rms(int from, int count)
    {
        double sum = 0;
        int end = Math.Min(Samples.Length, from + count);
        for (int i = from; i < end; i++)
            sum += Samples[i] * (double)Samples[i];
        return end > from ? Math.Sqrt(sum / (end - from)) : 0;
    }

    /// <summary>The strength of <paramref name="frequency"/> (Hz) in <paramref name="count"/> samples from <paramref name="from"/> (a Goertzel filter, Hann-windowed).</summary>
    public double Strength(double frequency, int from, int count)
    {
        double coefficient = 2 * Math.Cos(2 * Math.PI * frequency / SampleRate);
        double previous = 0, beforeThat = 0;
        for (int i = 0; i < count; i++)
        {
            double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (count - 1));
            double value = Samples[from + i] * window + coefficient * previous - beforeThat;
            beforeThat = previous;
            previous = value;
        }
        double power = previous * previous + beforeThat * beforeThat - coefficient * previous * beforeThat;
        return Math.Sqrt(Math.Max(0, power)) / count;
    }

    /// <summary>The strongest frequency between <paramref name="lowest"/> and <paramref name="highest"/> Hz, to 0.25 Hz.</summary>
    public double StrongestFrequency(int from, int count, double lowest, double highest)
    {
        double best = lowest, bestStrength = -1;
        for (double f = lowest; f <= highest; f += 0.25)
        {
            double strength = Strength(f, from, count);
            if (strength > bestStrength)
            {
                bestStrength = strength;
                best = f;
            }
        }
        return best;
    }
}
