using System.Numerics;

namespace Quillmarch.Desktop.Rendering;

/// <summary>
/// The 16:9 picture inside the window: the largest such rectangle, centred, with bars on the other sides.
/// The canvas (1920×1080 reference pixels) fills it exactly, so canvas and window pixels convert by one scale.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const float CanvasWidth = 1920f;
    public const float CanvasHeight = 1080f;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        if ((long)windowWidth * 9 > (long)windowHeight * 16)
        {
            int w = Math.Max(1, (int)MathF.Round(windowHeight * 16f / 9f));
            return new Letterbox((windowWidth - w) / 2, 0, w, windowHeight);
        }
        int h = Math.Max(1, (int)MathF.Round(windowWidth * 9f / 16f));
        return new Letterbox(0, (windowHeight - h) / 2, windowWidth, h);
    }

    /// <summary>Window pixels per canvas pixel.</summary>
    public float CanvasScale => Height / CanvasHeight;

    /// <summary>A window pixel in canvas coordinates; points on the bars land outside 0..1920 × 0..1080.</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - X) * CanvasWidth / Width, (window.Y - Y) * CanvasHeight / Height);

    public Vector2 CanvasToWindow(Vector2 canvas) =>
        new(X + canvas.X * Width / CanvasWidth, Y + canvas.Y * Height / CanvasHeight);
}
