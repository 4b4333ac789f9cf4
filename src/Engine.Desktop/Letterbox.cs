namespace Menagerie.Engine.Desktop;

/// <summary>Where the portrait game view sits in a window of any shape, and how window points map into it.</summary>
public static class Letterbox
{
    /// <summary>The game's layout is a portrait phone screen.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>A rectangle in window pixels, origin top-left.</summary>
    public readonly record struct Box(int X, int Y, int Width, int Height);

    /// <summary>The largest 9:16 rectangle that fits the window, centred; black bars fill the rest.</summary>
    public static Box Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth <= windowHeight * Aspect)
        {
            w = windowWidth;
            h = Math.Min(windowHeight, (int)MathF.Round(windowWidth / Aspect));
        }
        else
        {
            h = windowHeight;
            w = Math.Min(windowWidth, (int)MathF.Round(windowHeight * Aspect));
        }
        w = Math.Max(1, w); h = Math.Max(1, h);
        return new Box((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window point (top-left origin, y down) as a game-view point (lower-left origin, y up), in view pixels.</summary>
    public static Vector2 WindowToView(Vector2 window, Box box, int viewWidth, int viewHeight)
    {
        var sx = box.Width > 0 ? (float)viewWidth / box.Width : 1f;
        var sy = box.Height > 0 ? (float)viewHeight / box.Height : 1f;
        var x = (window.X - box.X) * sx;
        var y = (box.Y + box.Height - window.Y) * sy;
        return new Vector2(x, y);
    }

    /// <summary>A game-view point (lower-left origin) as a window point (top-left origin), the inverse of <see cref="WindowToView"/>.</summary>
    public static Vector2 ViewToWindow(Vector2 view, Box box, int viewWidth, int viewHeight)
    {
        var sx = viewWidth > 0 ? (float)box.Width / viewWidth : 1f;
        var sy = viewHeight > 0 ? (float)box.Height / viewHeight : 1f;
        return new Vector2(box.X + view.X * sx, box.Y + box.Height - view.Y * sy);
    }
}
