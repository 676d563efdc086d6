using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Velmora.Platform.Storage;

namespace Velmora.State;

/// <summary>A replay that will not be played: foreign, damaged, cut short, or made with another version or layout.</summary>
/// <param name="path">The file.</param>
/// <param name="reason">Why, in words a player can read ("was made with Velmora 0.1.0; this is 0.2.0").</param>
public sealed class ReplayRefusedException(string path, string reason) : Exception($"The replay '{path}' cannot be played: it {reason}.")
{
    /// <summary>Why the replay is refused.</summary>
    public string Reason { get; } = reason;
}

/// <summary>
/// The replay file: a small versioned binary file. A head (the mark "VELMORA-REPLAY", the format, the game's version,
/// the layout's hash, level, car, paint, seed and the outcome), then every column of the run packed and compressed,
/// then a SHA-256 of all before it, so a damaged or cut file is told from a sound one.
/// </summary>
/// <remarks>
/// Written to a temporary file beside it, flushed and renamed over the old one, so a crash leaves the old replay or
/// the new one, never half of one. Read through <see cref="RegularFile"/>, only from a regular file of at most
/// <see cref="LargestFileBytes"/>; anything else is refused with <see cref="ReplayRefusedException"/> and never waited
/// on. Any thread.
/// </remarks>
public static class ReplayFile
{
    /// <summary>The format written; a file of another format is refused.</summary>
    public const ushort Format = 1;

    /// <summary>The largest replay file that is read.</summary>
    public const int LargestFileBytes = 4 << 20;

    /// <summary>The replays' folder inside the data folder.</summary>
    public const string FolderName = "replays";

    // Far more than any level's time limit allows, so a damaged count cannot ask for gigabytes.
    private const int MostFrames = 60 * 60 * 30, MostSteps = MostFrames * 2;

    private static readonly byte[] Mark = "VELMORA-REPLAY"u8.ToArray();
    private const int HashBytes = 32;

    /// <summary>The file of the best run of <paramref name="level"/> in <paramref name="dataFolder"/>.</summary>
    public static string PathFor(string dataFolder, int level) =>
        System.IO.Path.Combine(dataFolder, FolderName, "level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".vreplay");

    /// <summary>Writes <paramref name="replay"/> to <paramref name="path"/> atomically, making its folder when needed.</summary>
    /// <exception cref="IOException">The file or its folder cannot be written; the old file is then as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public static void Write(string path, Replay replay)
    {
        byte[] bytes = Encode(replay);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        AtomicFile.Replace(path, bytes);
    }

    /// <summary>
    /// Reads the replay at <paramref name="path"/> and checks that it was made with <paramref name="gameVersion"/> in the
    /// layout of <paramref name="layoutFingerprint"/>.
    /// </summary>
    /// <exception cref="ReplayRefusedException">It is missing, not a regular file, too large, foreign, damaged, cut short, or of another version or layout.</exception>
    public static Replay Read(string path, string gameVersion, ulong layoutFingerprint)
    {
        Replay replay = Decode(path, ReadBounded(path));
        if (replay.GameVersion != gameVersion)
            throw new ReplayRefusedException(path, $"was made with Velmora {replay.GameVersion}; this is {gameVersion}");
        if (replay.LayoutFingerprint != layoutFingerprint)
            throw new ReplayRefusedException(path, "was made in another city layout than this one");
        return replay;
    }

    /// <summary>True when <paramref name="path"/> holds a replay that <see cref="Read"/> would play.</summary>
    public static bool IsPlayable(string path, string gameVersion, ulong layoutFingerprint)
    {
        try
        {
            Read(path, gameVersion, layoutFingerprint);
            return true;
        }
        catch (ReplayRefusedException)
        {
            return false;
        }
    }

    /// <summary>The file's bytes as <see cref="Write"/> would write them.</summary>
    public static byte[] Encode(Replay replay)
    {
        var body = new MemoryStream();
        using (var head = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            head.Write(Mark);
            head.Write(Format);
            head.Write(replay.GameVersion);
            head.Write(replay.LayoutFingerprint);
            head.Write((byte)replay.Level);
            head.Write((byte)replay.Car);
            head.Write((byte)replay.Paint);
            head.Write(replay.Seed);
            head.Write(replay.OutcomeFrame);
            head.Write(replay.Milliseconds);
            head.Write(replay.Coins);
            WriteExact(head, replay.FinalPose);
            head.Write(replay.FrameSeconds.Length);
            head.Write(replay.Steps.Length);
            head.Write(replay.Checksums.Length);
            head.Write(replay.Poses.Length);
            byte[] columns = Compress(Columns(replay));
            head.Write(columns.Length);
            head.Write(columns);
        }
        byte[] hash = SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length));
        body.Write(hash);
        return body.ToArray();
    }

    // A pipe, a device or a folder in the file's place is refused before it is opened, and never waited on; reading
    // stops one byte past the limit.
    private static byte[] ReadBounded(string path)
    {
        try
        {
            byte[] bytes = RegularFile.ReadAllBytes(path, LargestFileBytes);
            return bytes.Length > 0 ? bytes : throw new ReplayRefusedException(path, "is empty");
        }
        catch (UnusableFileException unusable)
        {
            throw new ReplayRefusedException(path, unusable.Kind == FileKind.Regular ? "is far larger than a replay ever is" : unusable.Reason);
        }
        catch (FileNotFoundException)
        {
            throw new ReplayRefusedException(path, "does not exist");
        }
        catch (DirectoryNotFoundException)
        {
            throw new ReplayRefusedException(path, "does not exist");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException(path, $"cannot be read ({failure.Message})");
        }
    }

    private static Replay Decode(string path, byte[] bytes)
    {
        if (bytes.Length < Mark.Length || !bytes.AsSpan(0, Mark.Length).SequenceEqual(Mark))
            throw new ReplayRefusedException(path, "is not a Velmora replay");
        if (bytes.Length < Mark.Length + sizeof(ushort) + HashBytes)
            throw new ReplayRefusedException(path, "is cut short");
        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(Mark.Length));
        if (format != Format)
            throw new ReplayRefusedException(path, $"is of replay format {format}, which this version of the game does not play (it plays format {Format})");
        int bodyLength = bytes.Length - HashBytes;
        if (!SHA256.HashData(bytes.AsSpan(0, bodyLength)).AsSpan().SequenceEqual(bytes.AsSpan(bodyLength)))
            throw new ReplayRefusedException(path, "is damaged or cut short (its checksum does not match)");
        try
        {
            return DecodeBody(path, new MemoryStream(bytes, 0, bodyLength, writable: false));
        }
        catch (Exception fault) when (fault is EndOfStreamException or InvalidDataException or IOException or ArgumentException or OverflowException)
        {
            throw new ReplayRefusedException(path, "is damaged (its contents do not add up)");
        }
    }

    private static Replay DecodeBody(string path, MemoryStream body)
    {
        using var head = new BinaryReader(body, Encoding.UTF8);
        head.ReadBytes(Mark.Length);
        head.ReadUInt16();
        string version = head.ReadString();
        ulong layout = head.ReadUInt64();
        int level = head.ReadByte(), car = head.ReadByte(), paint = head.ReadByte();
        int seed = head.ReadInt32(), outcomeFrame = head.ReadInt32(), milliseconds = head.ReadInt32(), coins = head.ReadInt32();
        ReplayPose finalPose = ReadExact(head);
        int frames = head.ReadInt32(), steps = head.ReadInt32(), checksums = head.ReadInt32(), poses = head.ReadInt32();
        if (!StoredKeys.IsLevel(level) || car > 1 || paint > 4 || frames is < 1 or > MostFrames || steps is < 0 or > MostSteps
            || checksums < 0 || checksums > steps / Replay.StepsPerChecksum + 1 || poses < 0 || poses > steps / Replay.StepsPerPose + 1
            || outcomeFrame < 1 || outcomeFrame > frames)
            throw new ReplayRefusedException(path, "is damaged (its counts are out of range)");
        int packedLength = head.ReadInt32();
        if (packedLength < 0 || packedLength > body.Length - body.Position)
            throw new ReplayRefusedException(path, "is cut short");
        byte[] packed = head.ReadBytes(packedLength);
        int largest = frames * 4 + steps * 24 + checksums * 4 + poses * 23 + 64;
        var columns = new ColumnReader(Decompress(packed, largest));
        var replay = new Replay(version, layout, level, car, paint, seed, outcomeFrame, milliseconds, coins, finalPose,
            columns.Floats(frames), columns.Steps(steps), columns.Words(checksums), columns.Poses(poses));
        if (!columns.AtEnd)
            throw new ReplayRefusedException(path, "is damaged (it holds more than its counts say)");
        return replay;
    }

    private static byte[] Columns(Replay replay)
    {
        var columns = new ColumnWriter();
        columns.Floats(replay.FrameSeconds);
        columns.Steps(replay.Steps);
        columns.Words(replay.Checksums);
        columns.Poses(replay.Poses);
        return columns.ToArray();
    }

    private static byte[] Compress(byte[] raw)
    {
        var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(raw);
        return packed.ToArray();
    }

    // Never more than the counts can need, so a damaged stream cannot fill the memory.
    private static byte[] Decompress(byte[] packed, int largest)
    {
        using var zlib = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
        var raw = new MemoryStream();
        var buffer = new byte[16384];
        int read;
        while ((read = zlib.Read(buffer)) > 0)
        {
            raw.Write(buffer, 0, read);
            if (raw.Length > largest)
                throw new InvalidDataException("The columns are longer than their counts allow.");
        }
        return raw.ToArray();
    }

    private static void WriteExact(BinaryWriter writer, in ReplayPose pose)
    {
        writer.Write(pose.Position.X);
        writer.Write(pose.Position.Y);
        writer.Write(pose.Position.Z);
        writer.Write(pose.Rotation.X);
        writer.Write(pose.Rotation.Y);
        writer.Write(pose.Rotation.Z);
        writer.Write(pose.Rotation.W);
    }

    private static ReplayPose ReadExact(BinaryReader reader) => new(
        new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
        new Quaternion(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()));
}
