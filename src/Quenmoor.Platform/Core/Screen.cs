namespace Quenmoor.Platform;

/// <summary>The size in pixels of the surface the game draws to. The window host keeps it current; headless runs keep the default.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    static Screen() => StaticState.Register(() => SetSize(DefaultWidth, DefaultHeight));

    /// <summary>Sizes below one pixel are taken as one, so aspect ratios stay finite.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
