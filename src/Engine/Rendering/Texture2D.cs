/*
 * Keeps an image in a byte array, four bytes per pixel and row after row, and copies it to a GL
 * texture only when a draw asks for it. SetPixel and Apply merely set a flag for the GPU copy;
 * Upload then creates the texture, rewrites it or returns the existing id.
 */
using Raylib_cs;

namespace Brawlor.Engine;

/// <summary>An RGBA8 image kept on the CPU and uploaded to the GPU on first draw.</summary>
public sealed class Texture2D
{
    private byte[] _pixels;
    internal uint glId;
    internal int glContext;
    private bool _dirty = true;

    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        if (rgba != null && rgba.Length != width * height * 4)
            throw new ArgumentException($"texture {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        this.width = width;
        this.height = height;
        // The caller's array is kept, not copied; whoever writes to it later, as Text does, must
        // call Apply to have the change uploaded.
        _pixels = rgba ?? new byte[width * height * 4];
    }

    public string name = "";
    public int width { get; }
    public int height { get; }
    public bool bilinear = true;
    public bool repeat;

    public void SetPixel(int x, int y, Color c)
    {
        // With width 4, pixel (1, 2) starts at byte (2 * 4 + 1) * 4 = 36.
        int i = (y * width + x) * 4;
        _pixels[i] = c.R8; _pixels[i + 1] = c.G8; _pixels[i + 2] = c.B8; _pixels[i + 3] = c.A8;
        _dirty = true;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed so that the next draw uploads them again.</summary>
    public void Apply() => _dirty = true;

    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>A white disc fading to transparent at its rim (particles, soft sprites).</summary>
    public static Texture2D SoftDisc(int size = 64, float hardness = 0.2f)
    {
        var t = new Texture2D(size, size) { name = "SoftDisc" };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                // With hardness 0.2, d = 0.8 gives 1 - 0.6 / 0.8 = 0.25, which the next line
                // smooths to about 0.16. Testing the rim first means hardness 1 never reaches the
                // division by zero.
                float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - (d - hardness) / (1f - hardness);
                a = a * a * (3f - 2f * a);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    }

    internal unsafe uint Upload(int context)
    {
        if (glContext == context && glId != 0 && !_dirty) return glId;
        // An id belongs to the context it was made in, so a new context needs a new texture even
        // when the pixels are unchanged.
        if (glContext != context || glId == 0)
        {
            fixed (byte* p = _pixels)
                glId = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            glContext = context;
        }
        else
        {
            fixed (byte* p = _pixels)
                Rlgl.UpdateTexture(glId, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        // GL enums: MIN/MAG filter, LINEAR/NEAREST, WRAP_S/T, REPEAT/CLAMP_TO_EDGE.
        int filter = bilinear ? 0x2601 : 0x2600;
        // Filter and wrap are sent only past the early return, so changing bilinear or repeat
        // after an upload needs an Apply.
        Rlgl.TextureParameters(glId, 0x2801, filter);
        Rlgl.TextureParameters(glId, 0x2800, filter);
        int wrap = repeat ? 0x2901 : 0x812F;
        Rlgl.TextureParameters(glId, 0x2802, wrap);
        Rlgl.TextureParameters(glId, 0x2803, wrap);
        _dirty = false;
        return glId;
    }
}
