namespace Plumo.Engine;

/// <summary>The size of the window's drawing area in pixels (headless: a fixed size). Main thread only.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;

    /// <summary>Raised when the drawing area changes size.</summary>
    public static event Action? Resized;

    /// <summary>Sets the size; the window backend calls this, tests may too.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height)) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
