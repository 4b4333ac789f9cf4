/*
 * Renders small UI scenes through the desktop window host and checks the colours of chosen points
 * in the resulting picture. Each test builds its camera, canvas and widgets first, then calls
 * WindowRun.Run once, and only afterwards reads pixels, so anything changed after that call cannot
 * affect the assertions. Expected positions are computed from the live rectangles rather than
 * written as pixel coordinates. Colours are compared with a tolerance or a threshold, never for
 * exact equality.
 */
using Menagerie.Engine;
using Menagerie.Engine.Desktop;

namespace Menagerie.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so this class never
/// overlaps others that carry the same collection name. The trait lets a test run select or exclude
/// these tests by category.
/// </summary>
[Collection(ProcessWide.Name)]
[Trait("Category", "Window")]
public sealed class WindowUiTests
{
    /// <summary>
    /// Used as the camera background, so reading this colour means nothing was drawn there. It has
    /// to stay well apart from the widget colours, or the "outside" and "empty" checks lose their
    /// meaning.
    /// </summary>
    static readonly Color Sky = new(0.2f, 0.3f, 0.5f);
    static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    static readonly Color Orange = new(1f, 0.55f, 0.1f);

    static Image Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform.Place(anchor, pos, size, new Vector2(0.5f, 0.5f));
        var img = go.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// Turns a fraction of the image's rectangle into a picture position: u runs from corner 0
    /// towards corner 3 (left to right) and v from corner 0 towards corner 1 (bottom to top). For
    /// example, (0.75, 0.75) is the middle of the upper right quarter.
    /// </summary>
    static Vector2 At(Canvas canvas, Image img, float u, float v)
    {
        var c = img.RectTransform.GetWorldCorners();
        return canvas.CanvasToScreen(c[0] + (c[3] - c[0]) * u + (c[1] - c[0]) * v);
    }

    /// <summary>
    /// Both supersample settings face the same assertions. The sample points never take the factor
    /// into account, so AtView must accept coordinates that do not depend on it.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void Masks_groups_fills_sprites_and_world_canvases_draw_as_described(int supersample)
    {
        WindowRun.RequireDisplay();
        var dir = WindowRun.TempDir("ui");
        using var host = WindowRun.NewHost(dir);
        var camGo = new GameObject("Main Camera") { Tag = TagManager.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        camGo.Transform.Position = new Vector3(0, 1, -5);

        var canvas = Canvas.Create("Canvas");
        var root = canvas.Transform;

        // A mask shows its child only inside its own rect.
        var viewport = Box(root, "Viewport", new(0.25f, 0.8f), Vector2.Zero, new(300, 300), new Color(0.3f, 0.3f, 0.3f));
        viewport.GameObject.AddComponent<Mask>();
        // Shifted right by half the mask's width, the content spans 0 to 300 from the mask's
        // centre while the mask ends at 150. One half is therefore visible and the other must be
        // clipped.
        var content = Box(viewport.Transform, "Content", new(0.5f, 0.5f), new(150, 0), new(300, 600), Red);

        // A group at half alpha lets the sky through.
        var faded = Box(root, "Faded", new(0.75f, 0.8f), Vector2.Zero, new(300, 300), Color.White);
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        // A quarter of a radial fill from the top, clockwise: the upper right quarter.
        var radial = Box(root, "Radial", new(0.25f, 0.5f), Vector2.Zero, new(300, 300), Orange);
        // No direction is set here, so the clockwise sweep relies on the image's default.
        radial.Type = ImageType.Filled; radial.FillMethod = FillMethod.Radial360; radial.FillOrigin = 2; radial.FillAmount = 0.25f;

        // Half a horizontal fill from the left.
        var bar = Box(root, "Bar", new(0.75f, 0.5f), Vector2.Zero, new(300, 80), Orange);
        bar.Type = ImageType.Filled; bar.FillMethod = FillMethod.Horizontal; bar.FillAmount = 0.5f;

        // A white sprite tinted green.
        var tex = new Engine.Texture2D(4, 4);
        // With every texel white, the tint alone decides the colour that the assertion expects.
        for (var y = 0; y < 4; y++) for (var x = 0; x < 4; x++) tex.SetPixel(x, y, Color.White);
        tex.Apply();
        var sprite = Box(root, "Icon", new(0.25f, 0.25f), Vector2.Zero, new(200, 200), new Color(0.1f, 0.8f, 0.2f));
        sprite.Sprite = new Sprite("white", tex);

        // A world-space canvas (a health bar) above a point in the scene.
        var worldGo = GameObject.CreateUi("HpCanvas", null);
        var worldCanvas = worldGo.AddComponent<Canvas>();
        worldCanvas.RenderMode = RenderMode.WorldSpace;
        worldGo.RectTransform.SizeDelta = new Vector2(100, 20);
        worldGo.Transform.Position = new Vector3(1f, 0.5f, 0);
        // Brings the 100 by 20 rectangle down to 1 by 0.2 world units, a size that fits the view
        // of a camera five units away.
        worldGo.Transform.LocalScale = new Vector3(0.01f);
        var hp = Box(worldGo.Transform, "Fill", new(0.5f, 0.5f), Vector2.Zero, new(100, 20), Orange);

        // A card scaled down to nothing (popping in) shows no text, rather than its words wrapped a letter a line.
        var card = GameObject.CreateUi("Card", root);
        card.RectTransform.Place(new(0.75f, 0.25f), Vector2.Zero, new(200, 60), new(0.5f, 0.5f));
        card.Transform.LocalScale = Vector3.Zero;
        var name = GameObject.CreateUi("Name", card.Transform);
        name.RectTransform.Stretch();
        var label = name.AddComponent<Text>();
        label.Content = "Field Mouse";
        label.FontSize = 40;
        label.Color = Color.White;

        var pic = WindowRun.Run(host, dir, supersample: supersample);

        var cardAt = canvas.CanvasToScreen(card.RectTransform.WorldCenter);
        var lit = 0;
        // Scans a narrow, tall strip around the card's centre, because text wrapped a letter a
        // line would form a column far taller than the 60-unit card. The wide tolerance of 70 also
        // counts pixels that are only roughly white.
        for (var dy = -300; dy <= 300; dy += 2)
            for (var dx = -12; dx <= 12; dx += 2)
                if (Picture.Near(pic.AtView(cardAt + new Vector2(dx, dy)), Color.White, 70)) lit++;
        Assert.True(lit == 0, $"A card scaled to nothing drew {lit} text pixels.");

        Assert.True(Picture.Near(pic.AtView(At(canvas, viewport, 0.8f, 0.5f)), Red), "The masked child should show inside the mask.");
        // 0.9 across the content is 270 right of the mask's centre, 120 past its edge, yet still
        // inside the content's own rectangle. Only clipping can leave sky there.
        var outside = At(canvas, content, 0.9f, 0.5f);
        Assert.True(Picture.Near(pic.AtView(outside), Sky), $"The masked child leaked outside the mask: {pic.AtView(outside)}.");

        // Halfway between sky and white is (0.6, 0.65, 0.75).
        var half = Color.Lerp(Sky, Color.White, 0.5f);
        Assert.True(Picture.Near(pic.AtView(At(canvas, faded, 0.5f, 0.5f)), half, 8), $"Half alpha expected, found {pic.AtView(At(canvas, faded, 0.5f, 0.5f))}.");

        Assert.True(Picture.Near(pic.AtView(At(canvas, radial, 0.75f, 0.75f)), Orange), "The radial fill should cover the upper right.");
        // The centres of the other three quarters, well away from the fill's edges.
        foreach (var (u, v) in new[] { (0.25f, 0.75f), (0.25f, 0.25f), (0.75f, 0.25f) })
            Assert.True(Picture.Near(pic.AtView(At(canvas, radial, u, v)), Sky), $"The radial fill should not cover ({u}, {v}).");

        Assert.True(Picture.Near(pic.AtView(At(canvas, bar, 0.25f, 0.5f)), Orange), "The bar's left half should be filled.");
        Assert.True(Picture.Near(pic.AtView(At(canvas, bar, 0.75f, 0.5f)), Sky), "The bar's right half should be empty.");

        Assert.True(Picture.Near(pic.AtView(At(canvas, sprite, 0.5f, 0.5f)), new Color(0.1f, 0.8f, 0.2f)), "The sprite should take its tint.");

        // Opposite corners average to the bar's centre. This canvas lives in the scene, so the
        // point is projected through the camera instead of CanvasToScreen.
        var hc = hp.RectTransform.GetWorldCorners();
        var centre = cam.WorldToScreenPoint((hc[0] + hc[2]) / 2f);
        Assert.True(Picture.Near(pic.AtView(new Vector2(centre.X, centre.Y)), Orange), $"The world-space bar should be at {centre}.");
    }

    /// <summary>
    /// A text faded out with its outline (the kill feed's and the loot text's ending) is no darker than its outline at
    /// that opacity: the outline's copies must not pile up into a dark smudge, while a text at full opacity keeps a
    /// dark outline.
    /// </summary>
    [Fact]
    public void A_fading_outlined_text_fades_its_outline_with_it()
    {
        WindowRun.RequireDisplay();
        var dir = WindowRun.TempDir("fade");
        using var host = WindowRun.NewHost(dir);
        var cam = new GameObject("Main Camera") { Tag = TagManager.MainCamera }.AddComponent<Camera>();
        var grass = new Color(0.4f, 0.8f, 0.3f);
        cam.BackgroundColor = grass;
        var canvas = Canvas.Create("Canvas");
        // Both lines differ only in height and group alpha, so any difference in their outlines
        // comes from the fading.
        Text Line(string name, float y, float alpha)
        {
            var go = GameObject.CreateUi(name, canvas.Transform);
            go.RectTransform.Place(new(0.5f, y), Vector2.Zero, new(700, 160), new(0.5f, 0.5f));
            go.AddComponent<CanvasGroup>().Alpha = alpha;
            var t = go.AddComponent<Text>();
            t.Content = "MWMW";
            t.FontSize = 90;
            t.Bold = true;
            t.Color = Color.White;
            t.OutlineColor = Color.Black;
            t.OutlineWidth = 5;
            return t;
        }
        var faded = Line("Faded", 0.7f, 0.25f);
        var full = Line("Full", 0.3f, 1f);

        var pic = WindowRun.Run(host, dir);

        // Returns the lowest green value, 0 to 255, on a grid over the text's rectangle. Steps are
        // about 3.5 units across and 1.6 up, finer than the outline's width of 5, so the outline
        // is not stepped over. It reads the captured picture, so it can only be called after the
        // run.
        int Darkest(Text t)
        {
            var c = t.RectTransform.GetWorldCorners();
            var darkest = 255;
            for (var v = 0.05f; v < 0.95f; v += 0.01f)
                for (var u = 0.02f; u < 0.98f; u += 0.005f)
                    darkest = Math.Min(darkest, pic.AtView(canvas.CanvasToScreen(c[0] + (c[3] - c[0]) * u + (c[1] - c[0]) * v)).g);
            return darkest;
        }
        // A black outline at a quarter's opacity over the grass leaves three quarters of the grass's green.
        var floor = (int)(grass.G * 255 * 0.75f) - 14;
        // Grass green is 204, three quarters of it is 153, and the allowance of 14 puts the floor
        // at 139. Two overlapping outline copies at a quarter's opacity would leave about 115 and
        // fail.
        Assert.True(Darkest(faded) >= floor, $"The faded text's darkest pixel has green {Darkest(faded)}; its outline at a quarter's opacity would leave {floor + 14}.");
        // Guards the other side: without it, a renderer that dropped outlines altogether would
        // pass the check above.
        Assert.True(Darkest(full) < 40, $"The text at full opacity lost its dark outline (darkest green {Darkest(full)}).");
    }
}
