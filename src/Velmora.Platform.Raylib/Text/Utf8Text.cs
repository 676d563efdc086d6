using System.Text;

namespace Velmora.Platform.Raylib.Text;

/// <summary>
/// A reusable null-terminated UTF-8 copy of a string for raylib's pointer overloads, so drawing text allocates nothing;
/// it is re-encoded only when the text changes, and its buffer grows only when a longer text comes.
/// </summary>
internal sealed class Utf8Text
{
    private byte[] _bytes = new byte[32];

    /// <summary>The version of the text the bytes hold (the label's text version), -1 before the first set.</summary>
    public int Version { get; private set; } = -1;

    /// <summary>The bytes, null-terminated; pin them while raylib reads them.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>Width and height at 1 pixel per unit of font size (scale by the size drawn).</summary>
    public System.Numerics.Vector2 UnitSize { get; set; }

    /// <summary>Encodes <paramref name="text"/> and remembers <paramref name="version"/>.</summary>
    public void Set(string text, int version)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_bytes.Length < needed)
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[written] = 0;
        Version = version;
    }
}
