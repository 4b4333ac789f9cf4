/*
 * Checks how a ScrollRect moves its content under a drag, the wheel, a fling and direct setting of
 * the normalised position. The constructor builds a fresh view on the base class's canvas for
 * every test case, and a test then changes only the switches it needs. Pointer and wheel input
 * goes into the static Input class and takes effect when the host ticks, so a frame runs before
 * the content's anchored position is read. With a 400x600 view and 1000x1500 content, that
 * position runs from (0, 0) at the upper-left end to (-600, 900) at the lower-right one.
 */
using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Tests.UI;

public class ScrollRectTests : UiTestBase
{
    readonly ScrollRect _scroll;
    readonly RectTransform _content;

    /// <summary>A 400x600 viewport in the middle of the screen; content 1000x1500 hung from its upper-left corner.</summary>
    public ScrollRectTests()
    {
        var view = Ui("Scroll", Canvas.Transform, new Vector2(400, 600));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<Mask>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _content = Ui("Content", view, new Vector2(1000, 1500), anchor: new Vector2(0, 1));
        _scroll.Content = _content;
        // Clamped and without inertia, the content stops exactly where the drag leaves it, so
        // results can be compared as plain numbers. Tests of the spring and the glide switch those
        // on themselves.
        _scroll.MovementType = ScrollMovementType.Clamped;
        _scroll.Inertia = false;
    }

    /// <summary>
    /// Travel counts from where the drag begins, not from the press: the first step of 20 units
    /// only starts it, so the expected offsets equal dx and dy. A pull of (-2000, 2000) ends at
    /// (400 - 1000, 1500 - 600) = (-600, 900). A pull of (200, -200) goes past the starting corner
    /// and moves nothing unless movement is unrestricted.
    /// </summary>
    [Theory]
    [InlineData(true, true, ScrollMovementType.Clamped, -300, 300, -300, 300)]
    [InlineData(false, true, ScrollMovementType.Clamped, -300, 300, 0, 300)]
    [InlineData(true, false, ScrollMovementType.Clamped, -300, 300, -300, 0)]
    [InlineData(true, true, ScrollMovementType.Clamped, -2000, 2000, -600, 900)]
    [InlineData(true, true, ScrollMovementType.Clamped, 200, -200, 0, 0)]
    [InlineData(true, true, ScrollMovementType.Unrestricted, 200, -200, 200, -200)]
    public void Dragging_moves_the_content_on_the_allowed_axes_within_its_ends(bool horizontal, bool vertical, ScrollMovementType movement, float dx, float dy, float x, float y)
    {
        _scroll.Horizontal = horizontal;
        _scroll.Vertical = vertical;
        _scroll.MovementType = movement;
        var start = new Vector2(0, 0);
        var begun = start + new Vector2(0, 20);
        Drag(start, begun, begun + new Vector2(dx, dy));
        AssertNear(new Vector2(x, y), _content.AnchoredPosition);
        Assert.False(_scroll.IsDragging);
    }

    [Fact]
    public void Pulled_past_an_end_the_content_gives_less_and_springs_back()
    {
        _scroll.MovementType = ScrollMovementType.Elastic;
        var begun = new Vector2(0, -20);
        PointerTo(Vector2.Zero, true);
        PointerTo(begun, true);
        PointerTo(begun + new Vector2(0, -300), true);
        var pulled = _content.AnchoredPosition.Y;
        // A free drag would stand at -300; elastic content has to follow the pointer, but by less.
        Assert.InRange(pulled, -299f, -1f);
        PointerTo(begun + new Vector2(0, -300), false);
        // The spring has to work here although inertia is still off.
        Host.Run(60);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_fling_glides_on_after_release_and_stops_at_the_end()
    {
        _scroll.Inertia = true;
        PointerTo(Vector2.Zero, true);
        // Steps of 40 units a frame build up speed. The release comes at the last point, 260, so
        // what follows it is glide and not drag.
        for (var i = 1; i <= 6; i++) PointerTo(new Vector2(0, 20 + 40 * i), true);
        PointerTo(new Vector2(0, 260), false);
        var released = _content.AnchoredPosition.Y;
        Host.Run(10);
        Assert.True(_content.AnchoredPosition.Y > released + 50, $"glided from {released} to {_content.AnchoredPosition.Y}");
        Host.Run(300);
        // The velocity has to reach exactly zero, not just become small.
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(_content.AnchoredPosition.Y, released, 900.01f);
    }

    /// <summary>
    /// Negative notches scroll down by 80 units each: -3 gives 240, while -20 would give 1600 and
    /// stops at 900. With vertical scrolling off, the same wheel moves the content sideways, to x =
    /// -80.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, 0f, 80f)]
    [InlineData(true, -3f, 0f, 240f)]
    [InlineData(true, -20f, 0f, 900f)]
    [InlineData(true, 1f, 0f, 0f)]
    [InlineData(false, -1f, -80f, 0f)]
    public void The_wheel_scrolls_by_its_sensitivity_and_stops_at_the_ends(bool vertical, float notches, float x, float y)
    {
        _scroll.Vertical = vertical;
        // The pointer rests over the view without a press, so the wheel has a target and no drag
        // begins.
        Input.SetPointer(Screen(Vector2.Zero), false);
        Input.AddScroll(notches);
        Host.Tick(1 / 60f);
        AssertNear(new Vector2(x, y), _content.AnchoredPosition);
    }

    [Fact]
    public void Switched_off_it_ignores_drag_and_wheel()
    {
        _scroll.Enabled = false;
        Drag(Vector2.Zero, new Vector2(0, 20), new Vector2(0, 300));
        Input.AddScroll(-2f);
        Host.Tick(1 / 60f);
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
        _scroll.Enabled = true;
        // The same drag now moves 300 - 20 = 280, which shows that the zero before came from the
        // switch and not from the gesture.
        Drag(Vector2.Zero, new Vector2(0, 20), new Vector2(0, 300));
        Assert.Equal(280f, _content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// The offset is (1 - value) * 900, so 0.25 gives 675, and reading the property must give back
    /// the value set.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 900f)]
    [InlineData(0.5f, 450f)]
    [InlineData(0.25f, 675f)]
    public void The_normalised_position_maps_top_to_one_and_bottom_to_zero(float normalised, float anchoredY)
    {
        _scroll.VerticalNormalizedPosition = normalised;
        Assert.Equal(anchoredY, _content.AnchoredPosition.Y, 2);
        Assert.Equal(normalised, _scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Setting_the_position_to_the_top_left_after_scrolling_both_ways()
    {
        _content.AnchoredPosition = new Vector2(-450, 600);
        // 450 of 600 units sideways is 0.75 from the left. 600 of 900 units down leaves 1 - 2/3 =
        // 1/3, because the vertical value counts from the bottom.
        Assert.Equal(new Vector2(0.75f, 1f / 3f), _scroll.NormalizedPosition);
        _scroll.NormalizedPosition = new Vector2(0, 1);
        AssertNear(Vector2.Zero, _content.AnchoredPosition);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_its_top()
    {
        // As wide as the view and half as high, the content has no travel on either axis, so the
        // setter, the drag and the wheel must each leave it at zero.
        _content.SizeDelta = new Vector2(400, 300);
        _scroll.VerticalNormalizedPosition = 0f;
        Drag(Vector2.Zero, new Vector2(0, 20), new Vector2(0, 200));
        Input.AddScroll(-2f);
        Host.Tick(1 / 60f);
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
    }

    [Fact]
    public void Content_grown_by_layout_this_frame_scrolls_to_its_real_end()
    {
        var list = _content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 10;
        list.ChildForceExpandHeight = false;
        _content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 10; i++) Ui("Row" + i, _content, new Vector2(400, 100));
        // No frame runs after the rows are added, so the setter itself has to work with the new
        // height. Ten rows of 100 and nine gaps of 10 make 1090, which gives 490 instead of the
        // 900 that the old height would give.
        _scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(1090f - 600f, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_button_scrolled_out_of_the_view_cannot_be_pressed_and_a_drag_over_one_does_not_press_it()
    {
        var button = Ui("Button", _content, new Vector2(200, 100), anchor: new Vector2(0, 1), position: new Vector2(100, -100));
        button.GameObject.AddComponent<Image>();
        var clicks = 0;
        button.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // The view's upper-left corner is at (-200, 300) on the canvas, so this point, (-100,
        // 200), lies on the button.
        var onScreen = new Vector2(-200 + 100, 300 - 100);

        // The press lands on the button but turns into a drag, which must call off the click.
        Drag(onScreen, onScreen + new Vector2(0, 20), onScreen + new Vector2(0, 320));
        Assert.Equal(0, clicks);
        Assert.Equal(300f, _content.AnchoredPosition.Y, 2);

        // The button now sits 300 units higher, above the viewport's top edge.
        var moved = onScreen + new Vector2(0, 300);
        // At y = 500 the point is outside the view, whose edge is at 300, so the masked button
        // must not take the press.
        PointerTo(moved, true);
        PointerTo(moved, false);
        Assert.Equal(0, clicks);

        // Back at the top the same point does click, so the zeros above were not caused by a dead
        // button.
        _scroll.VerticalNormalizedPosition = 1f;
        PointerTo(onScreen, true);
        PointerTo(onScreen, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Moves_are_reported_with_the_normalised_position()
    {
        var reported = new List<Vector2>();
        _scroll.OnValueChanged.AddListener(reported.Add);
        _scroll.VerticalNormalizedPosition = 0.5f;
        // Setting the same value again moves nothing and must not raise a second event.
        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Single(reported);
        Assert.Equal(0.5f, reported[0].Y, 4);
    }
}
