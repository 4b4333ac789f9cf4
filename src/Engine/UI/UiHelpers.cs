namespace Menagerie.Engine;

public enum RectAxis { Horizontal = 0, Vertical = 1 }

/// <summary>Helpers for moving, sizing and hit-testing UI elements, and for pictures made at run time.</summary>
public static class UiHelpers
{
    /// <summary>Sets the size along an axis, whatever the anchors: stretched anchors keep stretching, by a new margin.</summary>
    public static void SetSizeWithCurrentAnchors(this RectTransform rt, RectAxis axis, float size)
    {
        var i = (int)axis;
        var parentSize = rt.Parent is RectTransform p ? p.Size : Vector2.Zero;
        var sd = rt.SizeDelta;
        var target = size - parentSize[i] * (rt.AnchorMax[i] - rt.AnchorMin[i]);
        if (sd[i] == target) return;
        sd[i] = target;
        rt.SizeDelta = sd;
    }

    public static void SetAnchoredX(this RectTransform rt, float x) => rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);

    public static void SetAnchoredY(this RectTransform rt, float y) => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);

    /// <summary>
    /// Moves an element under a new parent (last in its order, or at <paramref name="siblingIndex"/>) so that it stays
    /// where it is on screen, even if the new parent is on another canvas with another scale.
    /// </summary>
    public static void SetParentKeepingScreenPosition(this RectTransform rt, Transform parent, int? siblingIndex = null)
    {
        var before = rt.ScreenPosition();
        rt.SetParent(parent, worldPositionStays: true);
        if (siblingIndex is { } index) rt.SetSiblingIndex(index);
        if (before is not { } screen || rt.Parent is not RectTransform newParent) return;
        var now = rt.ScreenPosition();
        if (now is { } n && Vector2.DistanceSquared(n, screen) < 1e-4f) return;
        if (!newParent.ScreenPointToLocalPoint(screen, out var target)) return;
        var local = rt.LocalPosition;
        rt.AnchoredPosition += target - new Vector2(local.X, local.Y);
    }

    /// <summary>The screen position (pixels, origin lower-left) of the element's pivot, or null when it is on no canvas.</summary>
    public static Vector2? ScreenPosition(this RectTransform rt)
    {
        var canvas = rt.GameObject.GetComponentInParent<Canvas>();
        return canvas == null ? null : canvas.CanvasToScreen(rt.Position);
    }

    /// <summary>
    /// A screen point in the element's own space (its pivot at the origin). For a world-space canvas the point is
    /// where the camera's ray through the screen point meets the element's plane.
    /// </summary>
    public static bool ScreenPointToLocalPoint(this RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = rt.GameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        Vector3 world;
        if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay) world = canvas.ScreenToCanvas(screen);
        else
        {
            var cam = Camera.main;
            if (cam == null) return false;
            var ray = cam.ScreenPointToRay(screen);
            var normal = rt.Forward;
            var denom = Vector3.Dot(ray.Direction, normal);
            if (MathF.Abs(denom) < 1e-6f) return false;
            var t = Vector3.Dot(rt.Position - ray.Origin, normal) / denom;
            if (t < 0) return false;
            world = ray.GetPoint(t);
        }
        var p = rt.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point lies inside the element's rect.</summary>
    public static bool ContainsScreenPoint(this RectTransform rt, Vector2 screen)
        => rt.ScreenPointToLocalPoint(screen, out var local) && rt.Rect.Contains(local);

    /// <summary>A picture of a texture made at run time, or of a part of it (pixels, origin top-left).</summary>
    public static Sprite CreateSprite(Texture2D texture, Rect? rect = null, string? name = null)
    {
        var r = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (r.Width <= 0 || r.Height <= 0 || r.X < 0 || r.Y < 0 || r.XMax > texture.Width || r.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rect {r} lies outside texture '{texture.Name}' ({texture.Width}x{texture.Height}).");
        return new Sprite(name ?? texture.Name, texture, r);
    }

    /// <summary>Sizes an image to its picture's pixel size (one pixel per canvas unit).</summary>
    public static void SetNativeSize(this Image image)
    {
        if (image.Sprite is not { } s) return;
        var rt = image.RectTransform;
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, s.Rect.Width);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, s.Rect.Height);
    }
}
