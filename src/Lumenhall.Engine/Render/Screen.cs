using System.Numerics;

namespace Lumenhall.Engine;

/// <summary>The size of the window's drawing area in pixels, set by the host every frame; 1280×720
/// when no window is open (tests, headless runs).</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static int _width = DefaultWidth;
    private static int _height = DefaultHeight;

    static Screen() => Engine.Resetting += Reset;

    public static int Width => _width;

    public static int Height => _height;

    public static Vector2 Size => new(_width, _height);

    public static float Aspect => (float)_width / _height;

    /// <summary>Sets the size; values below one pixel are raised to one.</summary>
    public static void SetSize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
    }

    internal static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}

/// <summary>What the front end drew in the last frame (for the frame-time overlay and benchmarks).</summary>
public static class RenderStats
{
    /// <summary>Draw calls issued for the last frame.</summary>
    public static int DrawCalls { get; set; }

    /// <summary>Shapes drawn in the last frame.</summary>
    public static int ShapesDrawn { get; set; }

    /// <summary>Triangles handed to the graphics driver for the world in the last frame.</summary>
    public static int Triangles { get; set; }

    /// <summary>Mesh instances drawn for the world in the last frame (a capsule is up to three).</summary>
    public static int Instances { get; set; }

    /// <summary>Shapes skipped in the last frame because they lay outside the view.</summary>
    public static int ShapesCulled { get; set; }

    /// <summary>Milliseconds the last frame took from its start to the end of drawing (waiting for the
    /// frame cap not included).</summary>
    public static double FrameMilliseconds { get; set; }

    public static void Clear()
    {
        DrawCalls = 0;
        ShapesDrawn = 0;
        ShapesCulled = 0;
        Triangles = 0;
        Instances = 0;
    }
}
