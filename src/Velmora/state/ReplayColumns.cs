/*
 * Packs the arrays of a replay into one byte run and unpacks them again. ColumnWriter appends to a
 * single stream and ColumnReader moves a single cursor through the result, with no lengths or
 * markers between columns. The reader must therefore be called in the writer's order (frame
 * seconds, steps, checksums, poses) with the counts that ReplayFile keeps in the head. Any change
 * to a column's order or width has to be made in both classes. Malformed input surfaces as
 * EndOfStreamException or InvalidDataException, which ReplayFile turns into a refusal.
 */
using System.Numerics;

namespace Velmora.State;

// A replay's runs of numbers packed so that the compressor finds what repeats: a column per field, floats split into
// their four byte planes, slowly changing values as zig-zag differences in as few bytes as they need. Poses for the
// ghost are kept to the millimetre and a 32767th of a rotation; everything the playback feeds the car is exact.
internal sealed class ColumnWriter
{
    private readonly MemoryStream _bytes = new();

    public void Floats(float[] values)
    {
        // Lowest byte first: 1.0f is 0x3F800000, so it puts 00, 00, 80 and 3F into planes 0 to 3.
        // Sign and exponent bytes of similar values thus end up side by side.
        for (int plane = 0; plane < 4; plane++)
        {
            for (int i = 0; i < values.Length; i++)
                _bytes.WriteByte((byte)(BitConverter.SingleToUInt32Bits(values[i]) >> (plane * 8)));
        }
    }

    public void Steps(ReplayStep[] steps)
    {
        for (int i = 0; i < steps.Length; i++)
            _bytes.WriteByte(steps[i].Throttle);
        for (int i = 0; i < steps.Length; i++)
            _bytes.WriteByte(steps[i].Brake);
        // Bit 0 is the handbrake and the bits above it the steering mode: mode 2 with the
        // handbrake on gives 5. The reader refuses anything above 7, so only modes 0 to 3 can be
        // read back.
        for (int i = 0; i < steps.Length; i++)
            _bytes.WriteByte((byte)((steps[i].Handbrake ? 1 : 0) | (steps[i].SteeringMode << 1)));
        Differences(steps.Length, i => steps[i].Steer);
        Differences(steps.Length, i => steps[i].PointerX);
        Differences(steps.Length, i => steps[i].PointerY);
        var rates = new float[steps.Length];
        for (int i = 0; i < steps.Length; i++)
            rates[i] = steps[i].TurnInFactor;
        Floats(rates);
        // The array can be filled again because Floats has already written its bytes out.
        for (int i = 0; i < steps.Length; i++)
            rates[i] = steps[i].ReturnFactor;
        Floats(rates);
    }

    public void Words(uint[] words)
    {
        Span<byte> four = stackalloc byte[4];
        for (int i = 0; i < words.Length; i++)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(four, words[i]);
            _bytes.Write(four);
        }
    }

    public void Poses(ReplayPose[] poses)
    {
        Differences(poses.Length, i => Millimetres(poses[i].Position.X));
        Differences(poses.Length, i => Millimetres(poses[i].Position.Y));
        Differences(poses.Length, i => Millimetres(poses[i].Position.Z));
        Differences(poses.Length, i => Turn(poses[i].Rotation.X));
        Differences(poses.Length, i => Turn(poses[i].Rotation.Y));
        Differences(poses.Length, i => Turn(poses[i].Rotation.Z));
        Differences(poses.Length, i => Turn(poses[i].Rotation.W));
    }

    public byte[] ToArray() => _bytes.ToArray();

    /// <summary>
    /// The clamp keeps the result within 100,000,000 either way, which fits an int; 12.3456 m
    /// becomes 12346.
    /// </summary>
    internal static int Millimetres(float metres) => (int)MathF.Round(Math.Clamp(metres, -100_000f, 100_000f) * 1000f);

    internal static int Turn(float component) => (int)MathF.Round(Math.Clamp(component, -1f, 1f) * 32767f);

    private void Differences(int count, Func<int, int> value)
    {
        // Starting from 0 stores the first value whole. The arithmetic is in long because two ints
        // can differ by more than an int holds.
        long previous = 0;
        for (int i = 0; i < count; i++)
        {
            long current = value(i);
            long difference = current - previous;
            previous = current;
            // Moves the sign to the lowest bit so that small negative differences stay short too:
            // -3 becomes 5, and 3 becomes 6.
            ulong zigzag = (ulong)((difference << 1) ^ (difference >> 63));
            // Seven bits a byte, lowest first, the high bit meaning more follow: a difference of
            // 300 is 600 in zig-zag, written as D8 04.
            while (zigzag >= 0x80)
            {
                _bytes.WriteByte((byte)(zigzag | 0x80));
                zigzag >>= 7;
            }
            _bytes.WriteByte((byte)zigzag);
        }
    }
}

internal sealed class ColumnReader(byte[] bytes)
{
    private int _at;

    /// <summary>
    /// Checked once the last column is read; bytes left over mean that the counts and the data
    /// disagree.
    /// </summary>
    public bool AtEnd => _at == bytes.Length;

    public float[] Floats(int count)
    {
        Need(count * 4L);
        var values = new float[count];
        for (int plane = 0; plane < 4; plane++)
        {
            // Each plane is ORed into bits that start at zero, so a float is complete only after
            // the fourth pass.
            for (int i = 0; i < count; i++)
                values[i] = BitConverter.UInt32BitsToSingle(BitConverter.SingleToUInt32Bits(values[i]) | ((uint)bytes[_at++] << (plane * 8)));
        }
        return values;
    }

    public ReplayStep[] Steps(int count)
    {
        Need(count * 3L);
        // Declarators run left to right, so their order here is the order of the columns in the
        // bytes.
        byte[] throttle = Take(count), brake = Take(count), flags = Take(count);
        long[] steer = Differences(count), pointerX = Differences(count), pointerY = Differences(count);
        float[] turnIn = Floats(count), back = Floats(count);
        var steps = new ReplayStep[count];
        for (int i = 0; i < count; i++)
        {
            // Must come before the casts below, which would silently wrap a value that is too
            // large.
            if (flags[i] > 7 || Math.Abs(steer[i]) > ReplayStep.SteerSteps || pointerX[i] is < 0 or > ushort.MaxValue || pointerY[i] is < 0 or > ushort.MaxValue)
                throw new InvalidDataException("A step is out of range.");
            steps[i] = new ReplayStep(throttle[i], brake[i], (short)steer[i], (flags[i] & 1) != 0, (byte)(flags[i] >> 1),
                (ushort)pointerX[i], (ushort)pointerY[i], turnIn[i], back[i]);
        }
        return steps;
    }

    public uint[] Words(int count)
    {
        Need(count * 4L);
        var words = new uint[count];
        for (int i = 0; i < count; i++, _at += 4)
            words[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(_at));
        return words;
    }

    public ReplayPose[] Poses(int count)
    {
        long[] x = Differences(count), y = Differences(count), z = Differences(count);
        long[] qx = Differences(count), qy = Differences(count), qz = Differences(count), qw = Differences(count);
        var poses = new ReplayPose[count];
        for (int i = 0; i < count; i++)
        {
            var rotation = new Quaternion(qx[i] / 32767f, qy[i] / 32767f, qz[i] / 32767f, qw[i] / 32767f);
            // Rounding leaves the rotation slightly off unit length, so it is normalised; one near
            // zero length has no direction to keep and becomes the identity.
            float length = rotation.Length();
            poses[i] = new ReplayPose(new Vector3(x[i] / 1000f, y[i] / 1000f, z[i] / 1000f),
                length > 1e-3f ? Quaternion.Normalize(rotation) : Quaternion.Identity);
        }
        return poses;
    }

    private byte[] Take(int count)
    {
        Need(count);
        byte[] taken = bytes[_at..(_at + count)];
        _at += count;
        return taken;
    }

    private long[] Differences(int count)
    {
        var values = new long[count];
        long previous = 0;
        for (int i = 0; i < count; i++)
        {
            ulong zigzag = 0;
            for (int shift = 0; ; shift += 7)
            {
                // Allows six bytes; the difference of two ints needs at most five. Without a
                // limit, a damaged run of high bits would go on to shifts that wrap round.
                if (shift > 35)
                    throw new InvalidDataException("A difference is too long.");
                Need(1);
                byte next = bytes[_at++];
                zigzag |= (ulong)(next & 0x7F) << shift;
                if (next < 0x80)
                    break;
            }
            long difference = (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
            previous += difference;
            // Checked at each step, so the running sum cannot overflow and callers can rely on int
            // range.
            if (previous is < int.MinValue or > int.MaxValue)
                throw new InvalidDataException("A value is out of range.");
            values[i] = previous;
        }
        return values;
    }

    /// <summary>
    /// Takes a long so that products such as count * 4L, and the sum with the cursor, cannot
    /// overflow and slip past the check.
    /// </summary>
    private void Need(long count)
    {
        if (count < 0 || _at + count > bytes.Length)
            throw new EndOfStreamException("The columns end early.");
    }
}
