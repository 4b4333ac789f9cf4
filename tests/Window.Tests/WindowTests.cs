/*
 * Builds a small fixed scene and checks the pixels a real window draws of it. Each scene test runs
 * the host for a few frames, then asks TestScene where an object or UI point should appear and
 * looks at that place in the screenshot. Those positions count from the lower left while picture
 * rows count from the top, so every lookup flips y. The colours and places set in Build are
 * therefore part of the assertions, here and in the other window tests.
 */
using Menagerie.Engine;
using Menagerie.Engine.Desktop;

namespace Menagerie.Tests;

/// <summary>A small lit scene with a UI panel: what every window test looks at.</summary>
public sealed class TestScene
{
    /// <summary>
    /// Keep these colours far apart when changing them. Tests find the cube by red leading green
    /// and blue by over 40 of 255, the sphere by blue leading red, and the panel by its exact
    /// colour within 6 levels.
    /// </summary>
    public static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
    public static readonly Color CubeColor = new(0.85f, 0.25f, 0.2f);
    public static readonly Color SphereColor = new(0.2f, 0.35f, 0.9f);
    public static readonly Color GroundColor = new(0.35f, 0.65f, 0.3f);
    public static readonly Color PanelColor = new(0.98f, 0.78f, 0.25f);

    public Camera Camera = null!;
    public MeshRenderer Cube = null!, Sphere = null!;
    public Canvas Canvas = null!;
    public Image Panel = null!;
    public Text Title = null!;

    public static TestScene Build()
    {
        var s = new TestScene();
        var camGo = new GameObject("Main Camera") { Tag = TagManager.MainCamera };
        s.Camera = camGo.AddComponent<Camera>();
        s.Camera.BackgroundColor = Sky;
        camGo.Transform.Position = new Vector3(0, 3, -6);
        camGo.Transform.LookAt(new Vector3(0, 0.5f, 0));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Vec.Euler(50, -30, 0);

        MeshRenderer.CreatePrimitive("Ground", Mesh.Plane, GroundColor);
        s.Cube = MeshRenderer.CreatePrimitive("Cube", Mesh.Cube, CubeColor);
        // Negative x is what the handedness test expects on the left. A height of 0.75, half the
        // scale of 1.5, rests a unit cube on the ground.
        s.Cube.Transform.Position = new Vector3(-1.5f, 0.75f, 0);
        // The turn shows the camera two side faces at different angles to the sun, which the
        // shading check relies on.
        s.Cube.Transform.Rotation = Vec.Euler(0, 35, 0);
        s.Cube.Transform.LocalScale = new Vector3(1.5f);
        s.Sphere = MeshRenderer.CreatePrimitive("Sphere", Mesh.Sphere, SphereColor);
        s.Sphere.Transform.Position = new Vector3(1.5f, 0.75f, 0);
        s.Sphere.Transform.LocalScale = new Vector3(1.5f);

        s.Canvas = Canvas.Create("Canvas");
        var panel = GameObject.CreateUi("Panel", s.Canvas.Transform);
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(900, 340));
        s.Panel = panel.AddComponent<Image>();
        s.Panel.Color = PanelColor;
        s.Panel.CornerRadius = 48;
        s.Panel.OutlineWidth = 6;
        s.Panel.OutlineColor = new Color(0.45f, 0.25f, 0.05f);
        var title = GameObject.CreateUi("Title", panel.Transform);
        // The title must leave the panel's lower part bare, because tests sample the panel colour
        // at (0.2, 0.2).
        title.RectTransform.Stretch(30, 30, 30, 160);
        s.Title = title.AddComponent<Text>();
        s.Title.Content = "Menagerie ★ 3 × 2 → Go!";
        s.Title.FontSize = 72;
        s.Title.Bold = true;
        s.Title.Color = Color.White;
        s.Title.OutlineWidth = 4;
        return s;
    }

    /// <summary>A point of a UI element's rect (0..1 each way) in game-view pixels.</summary>
    public Vector2 ViewPoint(RectTransform rt, float u, float v)
    {
        // Starts at corner 0, then u moves towards corner 3 and v towards corner 1. So (0, 1)
        // gives corner 1, the upper left, and (1, 0) gives corner 3, the lower right.
        var c = rt.GetWorldCorners();
        var p = c[0] + (c[3] - c[0]) * u + (c[1] - c[0]) * v;
        return Canvas.CanvasToScreen(p);
    }

    public Vector2 Project(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}

[Collection(ProcessWide.Name)]
[Trait("Category", "Window")]
public sealed class WindowTests
{
    /// <summary>
    /// Supersampling may change how finely the scene is drawn but not the picture's size: both rows
    /// expect 540 x 960.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void Window_shows_a_lit_scene_and_the_ui_panel(int supersample)
    {
        WindowRun.RequireDisplay();
        var dir = WindowRun.TempDir("scene");
        using var host = WindowRun.NewHost(dir);
        var scene = TestScene.Build();
        var pic = WindowRun.Run(host, dir, supersample: supersample);

        Assert.Equal((540, 960), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 40, $"The picture looks blank: {pic.DistinctColours()} colours.");

        // The panel's own colour is where the panel is (below the title).
        var panelPoint = scene.ViewPoint(scene.Panel.RectTransform, 0.2f, 0.2f);
        Assert.True(Picture.Near(pic.AtView(panelPoint), TestScene.PanelColor), $"Panel colour expected at {panelPoint}, found {pic.AtView(panelPoint)}.");

        // The title is drawn: white type inside the panel's upper part.
        var t = scene.ViewPoint(scene.Title.RectTransform, 0f, 1f);
        var b = scene.ViewPoint(scene.Title.RectTransform, 1f, 0f);
        // Region wants the top row first, so the upper corner's y is flipped: y 800 in a 960-high
        // picture is row 160. The panel's blue of about 64 keeps its own pixels out of the count.
        var whites = pic.Region((int)t.X, pic.Height - (int)t.Y, (int)b.X, pic.Height - (int)b.Y).Count(c => c.r > 235 && c.g > 235 && c.b > 235);
        Assert.True(whites > 400, $"Only {whites} white pixels of title text.");

        // The cube is shaded: its faces catch the sun differently.
        var cube = scene.Project(scene.Cube.Transform.Position);
        var reds = pic.Region((int)cube.X - 40, pic.Height - (int)cube.Y - 40, (int)cube.X + 40, pic.Height - (int)cube.Y + 40)
            .Where(c => c.r > c.g + 40 && c.r > c.b + 40).Select(c => c.r).ToList();
        Assert.True(reds.Count > 1000, $"The cube is missing near {cube}: {reds.Count} red pixels.");
        // Max and Min throw on an empty list, so the count check has to come first. A cube in one
        // flat colour would give a spread near 0.
        Assert.True(reds.Max() - reds.Min() > 30, $"The cube looks flat: reds from {reds.Min()} to {reds.Max()}.");
    }

    [Fact]
    public void World_left_stays_on_the_left_of_the_picture()
    {
        WindowRun.RequireDisplay();
        var dir = WindowRun.TempDir("handedness");
        using var host = WindowRun.NewHost(dir);
        var scene = TestScene.Build();
        var pic = WindowRun.Run(host, dir);

        var cube = scene.Project(scene.Cube.Transform.Position);
        var sphere = scene.Project(scene.Sphere.Transform.Position);
        Assert.True(cube.X < pic.Width / 2f && sphere.X > pic.Width / 2f, "The fixture should put the cube left and the sphere right.");
        // Project gives the place by the camera's own arithmetic and the picture gives the drawn
        // colour, so a mirrored image would show blue here and red at the sphere.
        var c = pic.AtView(cube);
        var s = pic.AtView(sphere);
        Assert.True(c.r > c.b + 40, $"Expected the red cube at {cube}, found {c}.");
        Assert.True(s.b > s.r + 40, $"Expected the blue sphere at {sphere}, found {s}.");
    }

    [Fact]
    public void Text_is_drawn_with_the_font_that_ships_with_the_game()
    {
        WindowRun.RequireDisplay();
        var folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        foreach (var file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "LICENSE-DejaVu.txt" })
            Assert.True(File.Exists(Path.Combine(folder, file)), $"{file} should ship in {folder}");

        var dir = WindowRun.TempDir("font");
        using var host = WindowRun.NewHost(dir);
        TestScene.Build();
        (string? regular, string? bold) used = default;
        var trueType = false;
        WindowRun.Run(host, dir, frames: 2, beforeFrame: () =>
        {
            // The renderer is asked while the window is open and the answers are kept for after
            // the run. If the callback never ran, false and a pair of nulls would fail the checks.
            var r = (Menagerie.Engine.Desktop.Rendering.RaylibRenderer)host.Renderer!;
            used = r.FontFiles;
            trueType = r.HasTrueTypeFont;
        });
        // Not a font of the machine's: the one beside the game, so the game looks the same everywhere.
        Assert.True(trueType, "text fell back to the built-in pixel font");
        Assert.Equal((Path.Combine(folder, "DejaVuSans.ttf"), Path.Combine(folder, "DejaVuSans-Bold.ttf")), used);
    }
}
