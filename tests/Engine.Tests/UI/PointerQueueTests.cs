using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Tests.UI;

/// <summary>
/// The pointer goes to the canvas drawn on top, whatever order the canvases were made or re-ordered in, and input
/// that comes and goes between two frames still reaches the frame.
/// </summary>
public class PointerQueueTests : UiTestBase
{
    sealed class KeyWatch : Component
    {
        public int Downs, Ups;
        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Space)) Downs++;
            if (Input.GetKeyUp(Key.Space)) Ups++;
        }
    }

    Canvas CanvasWithButton(string name, int order, List<string> clicks)
    {
        var canvas = Canvas.Create(name, null, order);
        var rt = Ui("Button", canvas.Transform, new Vector2(400, 200));
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(name));
        return canvas;
    }

    // Canvas "A" is made first, "B" second; then one of them may change its order.
    [Theory]
    [InlineData(10, 1000, null, 0, "B")]   // made low first, high later
    [InlineData(1000, 10, null, 0, "A")]   // made high first: still on top (an ad over a result panel)
    [InlineData(0, 0, null, 0, "B")]       // equal orders: the later canvas is on top
    [InlineData(10, 1000, "B", 5, "A")]    // B drops below A after it was made
    [InlineData(1000, 10, "B", 2000, "B")] // B rises above A after it was made
    public void TheTopmostDrawnCanvasTakesTheClick(int orderA, int orderB, string? changed, int newOrder, string top)
    {
        var clicks = new List<string>();
        var a = CanvasWithButton("A", orderA, clicks);
        var b = CanvasWithButton("B", orderB, clicks);
        if (changed != null) (changed == "A" ? a : b).SortingOrder = newOrder;

        PointerTo(Vector2.Zero, true);
        PointerTo(Vector2.Zero, false);

        Assert.Equal(new[] { top }, clicks);
        // Drawing walks the live list from first to last: the canvas that took the click is the last one drawn.
        var drawn = Canvas.AllCanvases.Select(c => c.GameObject.Name).Where(n => n is "A" or "B").ToList();
        Assert.Equal(top, drawn[^1]);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.5f)] // a slow frame
    public void APressAndReleaseBetweenTwoFramesIsStillOneClick(float frameSeconds)
    {
        var clicks = new List<string>();
        CanvasWithButton("A", 0, clicks);
        Host.Tick(frameSeconds);

        Input.SetPointer(Screen(Vector2.Zero), true);
        Input.SetPointer(Screen(Vector2.Zero), false);
        Host.Tick(frameSeconds);
        Assert.Equal(new[] { "A" }, clicks);

        // Two quick clicks in one frame are two clicks.
        Input.QueuePointer(Screen(Vector2.Zero), PointerEventKind.Down);
        Input.QueuePointer(Screen(Vector2.Zero), PointerEventKind.Up);
        Input.QueuePointer(Screen(Vector2.Zero), PointerEventKind.Down);
        Input.QueuePointer(Screen(Vector2.Zero), PointerEventKind.Up);
        Host.Tick(frameSeconds);
        Assert.Equal(3, clicks.Count);
        Assert.False(Input.PointerHeld);
    }

    [Fact]
    public void APressReleasedOffTheButtonInTheSameFrameIsNoClick()
    {
        var clicks = new List<string>();
        CanvasWithButton("A", 0, clicks);
        Input.SetPointer(Screen(Vector2.Zero), true);
        Input.SetPointer(Screen(new Vector2(500, 900)), false);
        Host.Tick(1 / 60f);
        Assert.Empty(clicks);
    }

    [Fact]
    public void AShortKeyTapDuringASlowFrameIsNotLost()
    {
        var watch = new GameObject("Watch").AddComponent<KeyWatch>();
        Host.Tick(1 / 60f);

        Input.SetKey(Key.Space, true);
        Input.SetKey(Key.Space, false);
        Host.Tick(0.5f);
        Assert.Equal((1, 1), (watch.Downs, watch.Ups));
        Assert.False(Input.GetKey(Key.Space));

        // A key held across frames is one press and, later, one release.
        Input.SetKey(Key.Space, true);
        Host.Tick(1 / 60f);
        Input.SetKey(Key.Space, true);
        Host.Tick(1 / 60f);
        Assert.True(Input.GetKey(Key.Space));
        Input.SetKey(Key.Space, false);
        Host.Tick(1 / 60f);
        Assert.Equal((2, 2), (watch.Downs, watch.Ups));
    }
}
