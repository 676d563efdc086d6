using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Platform.Rendering;
using Mesh = Velmora.Platform.Rendering.Mesh;

namespace Velmora.Platform.Raylib.Drawing;

/// <summary>
/// The GPU copies of meshes (one per <see cref="Mesh"/> object) and of generated textures (one per distinct
/// <see cref="TexturePattern"/>). Each is made the first time it is drawn; meshes no scene has drawn for a while
/// and that no renderer holds are unloaded, so a scene switch does not leak GPU memory.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    // A mesh not drawn for this many frames (about ten seconds) belongs to a scene that is gone.
    private const long UnusedFrames = 600;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TexturePattern, Texture2D> _textures = new();
    private readonly List<Mesh> _stale = new();

    /// <summary>Meshes on the GPU now.</summary>
    public int MeshCount => _meshes.Count;

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded now if this is its first draw.</summary>
    public GpuMesh For(Mesh mesh, long frame)
    {
        if (!_meshes.TryGetValue(mesh, out GpuMesh? gpu))
        {
            gpu = GpuMesh.Upload(mesh);
            _meshes.Add(mesh, gpu);
        }
        gpu.LastDrawnFrame = frame;
        return gpu;
    }

    /// <summary>The texture of <paramref name="pattern"/>, generated and uploaded on first use.</summary>
    public Texture2D For(TexturePattern pattern)
    {
        if (_textures.TryGetValue(pattern, out Texture2D texture))
            return texture;
        texture = Upload(pattern);
        _textures.Add(pattern, texture);
        return texture;
    }

    /// <summary>
    /// Counts <paramref name="mesh"/> as in use at <paramref name="frame"/> if it is on the GPU: a mesh whose
    /// renderer is merely out of view must stay, or driving back past it would upload it again.
    /// </summary>
    public void KeepAlive(Mesh mesh, long frame)
    {
        if (_meshes.TryGetValue(mesh, out GpuMesh? gpu))
            gpu.LastDrawnFrame = frame;
    }

    /// <summary>Unloads meshes not drawn recently; call once in a while, not every frame.</summary>
    public void DropUnused(long frame)
    {
        _stale.Clear();
        foreach (KeyValuePair<Mesh, GpuMesh> entry in _meshes)
        {
            if (frame - entry.Value.LastDrawnFrame > UnusedFrames)
                _stale.Add(entry.Key);
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            _meshes[_stale[i]].Dispose();
            _meshes.Remove(_stale[i]);
        }
    }

    private static Texture2D Upload(TexturePattern pattern)
    {
        Rgba[] pixels = pattern.Generate();
        Texture2D texture;
        fixed (Rgba* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = pattern.Width,
                Height = pattern.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Rl.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
            throw new InvalidOperationException($"The generated texture {pattern} could not be uploaded.");
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        foreach (GpuMesh mesh in _meshes.Values)
            mesh.Dispose();
        _meshes.Clear();
        foreach (Texture2D texture in _textures.Values)
            Rl.UnloadTexture(texture);
        _textures.Clear();
    }
}
