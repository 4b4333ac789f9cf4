/*
 * Checks the helpers that place, re-parent, size and hit-test UI elements, together with sprites,
 * canvas groups and world canvases that face the camera. Elements are built with the base class's
 * Ui helper on its 1080x1920 canvas, or on a second canvas where scale or world space matters.
 * Geometry is mostly read back directly after a call; a frame is ticked only where canvas scaling,
 * component updates or pointer input have to take effect.
 */
using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Tests.UI;

public class UiHelpersTests : UiTestBase
{
    [Fact]
    public void Re_parenting_in_place_keeps_the_element_where_it_is_through_later_layout()
    {
        // The two parents differ in anchor, size and pivot, so a conversion that ignored one of
        // these would move the item.
        var a = Ui("A", Canvas.Transform, new Vector2(300, 300), anchor: Vector2.Zero, position: new Vector2(100, 100));
        var b = Ui("B", Canvas.Transform, new Vector2(500, 200), anchor: Vector2.One, position: new Vector2(-50, -80), pivot: new Vector2(0.3f, 0.8f));
        var item = Ui("Item", a, new Vector2(120, 60), position: new Vector2(20, 30));
        var before = item.WorldCenter;

        item.SetParent(b, worldPositionStays: true);
        AssertNear(new Vector2(before.X, before.Y), new Vector2(item.WorldCenter.X, item.WorldCenter.Y));
        item.SizeDelta = item.SizeDelta; // any relayout recomputes the place from the anchored position
        // The new parent is laid out again as well, since its children's places depend on its
        // rectangle.
        b.SizeDelta = b.SizeDelta;
        AssertNear(new Vector2(before.X, before.Y), new Vector2(item.WorldCenter.X, item.WorldCenter.Y));

        // Without keeping the world place, the anchored position is kept instead.
        var anchored = item.AnchoredPosition;
        // The item now moves on screen, because the same anchored position is measured from
        // another parent.
        item.SetParent(a, worldPositionStays: false);
        Assert.Equal(anchored, item.AnchoredPosition);
    }

    [Fact]
    public void Moving_to_a_canvas_of_another_scale_keeps_the_screen_position_and_takes_the_given_place()
    {
        var other = Canvas.Create("Overlay", sortingOrder: 5);
        // Half the screen's 1080x1920, so one unit of this canvas covers two pixels against one on
        // the base canvas. Copying the anchored position unchanged would therefore miss the old
        // place.
        other.ReferenceResolution = new Vector2(540, 960);
        // The frame lets the new resolution take effect before positions are measured.
        Host.Tick(1 / 60f);
        var first = Ui("First", other.Transform, new Vector2(10, 10));
        var item = Ui("Item", Canvas.Transform, new Vector2(100, 100), anchor: new Vector2(0.25f, 0.75f), position: new Vector2(15, -40));
        var screen = item.ScreenPosition()!.Value;

        // Index 0 puts the item before the child already there, which moves on to index 1.
        item.SetParentKeepingScreenPosition(other.Transform, siblingIndex: 0);

        AssertNear(screen, item.ScreenPosition()!.Value);
        Assert.Equal(0, item.GetSiblingIndex());
        Assert.Equal(1, first.GetSiblingIndex());
    }

    [Fact]
    public void Screen_points_map_into_a_world_space_element_and_back()
    {
        var camGo = new GameObject("Camera");
        camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 2, -10);
        var world = GameObject.CreateUi("HpCanvas", null);
        var canvas = world.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        world.Transform.Position = new Vector3(1, 1, 0);
        world.Transform.LocalScale = new Vector3(0.01f);
        world.RectTransform.SizeDelta = new Vector2(200, 40);

        // With the canvas at (1, 1, 0) and a scale of 0.01, local (50, 20) lies at world (1.5,
        // 1.2, 0). Projecting that point and mapping the pixel back must return the same local
        // point.
        var screen = Camera.main!.WorldToScreenPoint(world.Transform.TransformPoint(new Vector3(50, 20, 0)));
        Assert.True(world.RectTransform.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out var local));
        // The tolerance of 0.05 local units is only 0.0005 world units at this scale, room for
        // rounding in the projection.
        AssertNear(new Vector2(50, 20), local, 0.05f);
        Assert.True(world.RectTransform.ContainsScreenPoint(new Vector2(screen.X, screen.Y)));
    }

    sealed class Orbit : Component
    {
        public float Degrees;
        /// <summary>
        /// The angle grows before it is used, so the first frame already shows 30 degrees and each
        /// later one 30 more.
        /// </summary>
        protected internal override void Update() => Transform.Rotation = Vec.Euler(10, Degrees += 30, 0);
    }

    /// <summary>
    /// The camera turns during Update, so the canvas has to take its rotation after the updates of
    /// the same frame. If it took it earlier it would lag one step behind, about 30 degrees, far
    /// over the 0.01 allowed.
    /// </summary>
    [Fact]
    public void A_world_canvas_faces_the_camera_as_it_stands_when_the_frame_is_drawn()
    {
        var camGo = new GameObject("Camera");
        camGo.AddComponent<Camera>();
        camGo.AddComponent<Orbit>();
        var world = GameObject.CreateUi("HpCanvas", null);
        var canvas = world.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.FaceCamera = true;
        for (var i = 0; i < 3; i++)
        {
            Host.Tick(1 / 60f);
            Assert.True(Vec.Angle(camGo.Transform.Rotation, world.Transform.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void A_sprite_is_cut_from_a_texture_made_at_run_time_and_sizes_its_image()
    {
        var tex = new Texture2D(64, 32) { Name = "icons" };
        // The right half of the texture: 32 + 32 reaches the width of 64 exactly and is still
        // allowed, while a start at 40 would reach 72 and throws.
        var sprite = UiHelpers.CreateSprite(tex, new Rect(32, 0, 32, 32), "gem");
        Assert.Equal("gem", sprite.Name);
        Assert.Same(tex, sprite.Texture);
        Assert.Throws<ArgumentOutOfRangeException>(() => UiHelpers.CreateSprite(tex, new Rect(40, 0, 32, 32)));
        // Without a rectangle the sprite covers the whole texture.
        Assert.Equal(new Rect(0, 0, 64, 32), UiHelpers.CreateSprite(tex).Rect);

        var image = Ui("Icon", Canvas.Transform, new Vector2(10, 10)).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        // The image takes the size of the sprite's rectangle, 32x32, not that of the 64x32
        // texture.
        image.SetNativeSize();
        Assert.Equal(new Vector2(32, 32), image.RectTransform.Size);
    }

    [Fact]
    public void Groups_multiply_their_alpha_and_a_non_blocking_group_lets_the_pointer_through()
    {
        var below = Ui("Below", Canvas.Transform, new Vector2(400, 400));
        below.GameObject.AddComponent<Image>();
        var clicks = 0;
        below.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Made after the button and larger than it, this image lies on top and takes the pointer.
        // Being half transparent does not let clicks through; only the group's switch does.
        var fade = Ui("Fade", Canvas.Transform, new Vector2(800, 800));
        fade.GameObject.AddComponent<Image>();
        var outerGroup = fade.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = Ui("Inner", fade, new Vector2(100, 100));
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        // 0.5 from the outer group times 0.4 from the inner one.
        Assert.Equal(0.2f, CanvasGroup.Resolve(inner).alpha, 5);

        PointerTo(Vector2.Zero, true);
        PointerTo(Vector2.Zero, false);
        Assert.Equal(0, clicks);
        outerGroup.BlocksRaycasts = false;
        PointerTo(Vector2.Zero, true);
        PointerTo(Vector2.Zero, false);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The size is the part of the parent between the anchors plus the size delta. In a parent 400
    /// wide, anchors 0 and 1 need a delta of 200 - 400 = -200, and anchors 0.25 and 0.75 need 50 -
    /// 200 = -150. The vertical size must stay at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 300f)]
    [InlineData(0f, 1f, 200f)] // stretched across the parent: the size delta is the margin
    [InlineData(0.25f, 0.75f, 50f)]
    public void A_size_is_set_whatever_the_anchors(float anchorMin, float anchorMax, float size)
    {
        var parent = Ui("Parent", Canvas.Transform, new Vector2(400, 400));
        var child = Ui("Child", parent, new Vector2(10, 10));
        child.AnchorMin = new Vector2(anchorMin, 0.5f);
        child.AnchorMax = new Vector2(anchorMax, 0.5f);
        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size);
        Assert.Equal(size, child.Size.X, 3);
        Assert.Equal(10f, child.Size.Y);
    }
}
