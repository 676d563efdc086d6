using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Velmora.Platform.Raylib.Text;

/// <summary>
/// The Inter typeface (SIL Open Font License), read out of the Avalonia.Fonts.Inter package's assembly, which the
/// build copies beside ours as plain data: its <c>!AvaloniaResources</c> resource holds the TTF files whole, after an
/// index of path, offset and size. The assembly is read as a file and never loaded as code.
/// </summary>
internal static class InterFont
{
    /// <summary>Where the build puts the package's assembly, relative to the application folder.</summary>
    public const string RelativePath = "fonts/Avalonia.Fonts.Inter.dll";

    private const string ResourceName = "!AvaloniaResources";

    /// <summary>The TTF bytes of one face, e.g. "Inter-SemiBold".</summary>
    /// <exception cref="InvalidOperationException">The file, the resource or the face is missing: named in the message.</exception>
    public static byte[] Load(string face, string? assemblyPath = null)
    {
        string path = assemblyPath ?? Path.Combine(AppContext.BaseDirectory, RelativePath);
        if (!File.Exists(path))
            throw new InvalidOperationException($"The font file '{path}' is missing; it is copied there by the build of Velmora.Platform.Raylib.");
        byte[] resource = ReadManifestResource(path, ResourceName);
        return FindEntry(resource, $"/Assets/{face}.ttf", path);
    }

    private static unsafe byte[] ReadManifestResource(string path, string name)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        MetadataReader metadata = pe.GetMetadataReader();
        foreach (ManifestResourceHandle handle in metadata.ManifestResources)
        {
            ManifestResource resource = metadata.GetManifestResource(handle);
            if (!metadata.StringComparer.Equals(resource.Name, name) || !resource.Implementation.IsNil)
                continue;
            int directory = pe.PEHeaders.CorHeader!.ResourcesDirectory.RelativeVirtualAddress;
            PEMemoryBlock block = pe.GetSectionData(directory + (int)resource.Offset);
            BlobReader reader = block.GetReader();
            int length = reader.ReadInt32();
            return reader.ReadBytes(length);
        }
        throw new InvalidOperationException($"'{path}' has no '{name}' resource; is it the Avalonia.Fonts.Inter assembly?");
    }

    private static byte[] FindEntry(byte[] resource, string entryPath, string file)
    {
        // Layout: index size (int32), then the index (version, count, and per entry a length-prefixed path, an
        // offset and a size, all little-endian int32), then the files, their offsets counted from the index's end.
        using var reader = new BinaryReader(new MemoryStream(resource), Encoding.UTF8);
        int indexSize = reader.ReadInt32();
        int dataStart = sizeof(int) + indexSize;
        int version = reader.ReadInt32();
        if (version != 2)
            throw new InvalidOperationException($"The font resources in '{file}' have index version {version}; version 2 is understood.");
        int count = reader.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            string entry = reader.ReadString();
            int offset = reader.ReadInt32();
            int size = reader.ReadInt32();
            if (entry == entryPath)
                return resource.AsSpan(dataStart + offset, size).ToArray();
        }
        throw new InvalidOperationException($"'{file}' holds no '{entryPath}'.");
    }
}
