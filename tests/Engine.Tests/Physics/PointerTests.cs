/*
 * Drives the pointer frame by frame and checks which handler hears it. Both tests aim a camera at
 * a unit standing on the origin, ask EventSystem for its screen position and feed presses through
 * Input, with a host tick to deliver each change. One test expects the nearer of two units to get
 * the whole press, drag and release; the other expects a full-screen UI panel to keep them from
 * the unit until it is switched off.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>Pointer press, drag and release on 3D colliders, through the same routing as the UI.</summary>
public class PointerTests
{
    sealed class Draggable : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Seen = new();
        public Vector3 PressPoint;
        public void OnPointerDown(PointerEventData e) { Seen.Add("down"); PressPoint = e.WorldPosition; }
        public void OnDrag(PointerEventData e) => Seen.Add("drag");
        public void OnPointerUp(PointerEventData e) => Seen.Add("up");
    }

    /// <summary>
    /// Holds the pointer down at a point and runs one frame so that the press is delivered. Calling
    /// it again with another point moves the held pointer, which is how a drag is made; the caller
    /// must release it with SetPointer and a further tick.
    /// </summary>
    static Vector2 Press(Vector2 at, GameHost host)
    {
        Input.SetPointer(at, true);
        host.Tick(1f / 60f);
        return at;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // units on the board have trigger colliders
    public void PressDragAndReleaseReachTheColliderUnderThePointer(bool trigger)
    {
        using var host = new GameHost(1080, 1920);
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        // From 10 up and 10 back, a 45° downward pitch looks straight at the origin, where the
        // unit stands.
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 10f, -10f), Vec.Euler(45f, 0f, 0f));
        var unit = Make.Unit("Unit", Vector3.Zero);
        unit.GetComponent<CapsuleCollider>()!.IsTrigger = trigger;
        var handler = unit.GameObject.AddComponent<Draggable>();
        // Right behind it along the camera's line of sight: the nearer one takes the press.
        var behind = Make.Unit("Behind", new Vector3(0f, 0f, 1.05f));
        var behindHandler = behind.GameObject.AddComponent<Draggable>();

        var at = EventSystem.ScreenPositionOf(unit.GameObject)!.Value + new Vector2(0f, 60f);
        Press(at, host);
        // Five moves of 15 pixels end 75 above the press, the same point at which the pointer is
        // released.
        for (var i = 1; i <= 5; i++) Press(at + new Vector2(0f, 15f * i), host);
        Input.SetPointer(at + new Vector2(0f, 75f), false);
        host.Tick(1f / 60f);

        Assert.Equal("down", handler.Seen.First());
        Assert.Contains("drag", handler.Seen);
        Assert.Equal("up", handler.Seen.Last());
        Assert.Empty(behindHandler.Seen);
        // The capsule spans heights 0 to 2, so the reported press point must lie on its body,
        // above the feet.
        Assert.InRange(handler.PressPoint.Y, 0.2f, 2f);
    }

    [Fact]
    public void AUiElementOnTopTakesThePointer()
    {
        using var host = new GameHost(1080, 1920);
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(0f, 10f, -10f), Vec.Euler(45f, 0f, 0f));
        var unit = Make.Unit("Unit", Vector3.Zero);
        var handler = unit.GameObject.AddComponent<Draggable>();
        var canvas = GameObject.CreateUi("Canvas", null);
        canvas.AddComponent<Canvas>();
        var panel = GameObject.CreateUi("Panel", canvas.Transform);
        // Anchors at opposite corners with zero offsets stretch the panel over the whole canvas,
        // so it covers the unit wherever that is drawn.
        panel.RectTransform.AnchorMin = Vector2.Zero;
        panel.RectTransform.AnchorMax = Vector2.One;
        panel.RectTransform.OffsetMin = Vector2.Zero;
        panel.RectTransform.OffsetMax = Vector2.Zero;
        panel.AddComponent<Image>();
        host.Tick(1f / 60f);

        var at = EventSystem.ScreenPositionOf(unit.GameObject)!.Value + new Vector2(0f, 60f);
        Press(at, host);
        Input.SetPointer(at, false);
        host.Tick(1f / 60f);
        Assert.Empty(handler.Seen);

        // The same press with the panel off shows that the panel alone held it back. The pointer
        // does not move before release, so no drag is expected.
        panel.SetActive(false);
        Press(at, host);
        Input.SetPointer(at, false);
        host.Tick(1f / 60f);
        Assert.Equal(["down", "up"], handler.Seen);
    }
}
