namespace Quenmoor.Platform.Rendering;

/// <summary>
/// An RGBA image made in code. Pixels are row-major from the bottom row up (y up, like the screen), 4 bytes each.
/// Every change bumps <see cref="Version"/>, so the backend knows to upload it again.
/// </summary>
public sealed class Texture
{
    private readonly byte[] pixels;

    public Texture(int width, int height, string name = "")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        pixels = new byte[Width * Height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }
    /// <summary>True for nearest-neighbour sampling (pixel art, glyph icons); else bilinear.</summary>
    public bool PointFilter { get; set; }

    /// <summary>The raw bytes; call <see cref="MarkChanged"/> after writing them directly.</summary>
    public byte[] Pixels => pixels;

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        if (!Inside(x, y)) return Color.Clear;
        int i = (y * Width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if (!Inside(x, y)) return;
        Write((y * Width + x) * 4, c);
        Version++;
    }

    public void Fill(Color c)
    {
        for (int i = 0; i < pixels.Length; i += 4) Write(i, c);
        Version++;
    }

    /// <summary>Sets many pixels with one version bump; <paramref name="shade"/> gets x and y.</summary>
    public void Paint(Func<int, int, Color> shade)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Write((y * Width + x) * 4, shade(x, y));
        Version++;
    }

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    private void Write(int i, Color c)
    {
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public override string ToString() => $"{Name} {Width}x{Height}";
}
