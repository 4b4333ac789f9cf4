using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Tests.UI;

/// <summary>
/// A host with a 1080x1920 screen (one pixel per canvas unit) and a screen canvas. Objects are destroyed at the end,
/// so canvases and cameras of one test never catch the pointer of the next.
/// </summary>
public abstract class UiTestBase : IDisposable
{
    protected readonly GameHost Host = new();
    protected readonly Canvas Canvas;

    protected UiTestBase()
    {
        Canvas = Canvas.Create("Canvas");
    }

    public void Dispose()
    {
        foreach (var go in Host.Scenes.AllObjects().Where(g => g.Transform.Parent == null).ToArray()) go.Destroy();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static RectTransform Ui(string name, Transform parent, Vector2 size, Vector2? anchor = null, Vector2? position = null, Vector2? pivot = null)
    {
        var rt = GameObject.CreateUi(name, parent).RectTransform;
        rt.Place(anchor ?? new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, size, pivot);
        return rt;
    }

    /// <summary>Canvas point (origin at the centre) to screen pixels.</summary>
    protected static Vector2 Screen(Vector2 canvasPoint) => canvasPoint + new Vector2(540, 960);

    protected void PointerTo(Vector2 canvasPoint, bool held)
    {
        Input.SetPointer(Screen(canvasPoint), held);
        Host.Tick(1 / 60f);
    }

    /// <summary>Presses at a point, moves in steps (the first step starts the drag) and releases at the end.</summary>
    protected void Drag(Vector2 from, params Vector2[] through)
    {
        PointerTo(from, true);
        foreach (var p in through) PointerTo(p, true);
        PointerTo(through.Length > 0 ? through[^1] : from, false);
    }

    protected static Vector2 UpperLeft(RectTransform rt)
    {
        var c = rt.GetWorldCorners()[1];
        return new Vector2(c.X, c.Y);
    }

    /// <summary>A child's upper-left corner measured from its parent's upper-left corner (x right, y up).</summary>
    protected static Vector2 FromParentTopLeft(RectTransform child) => UpperLeft(child) - UpperLeft((RectTransform)child.Parent!);

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }
}
