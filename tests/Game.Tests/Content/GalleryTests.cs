/*
 * Checks the layout of the model gallery on a portrait screen by measuring it. The test loads the
 * gallery scene on the shared fixture host, shows one group and view after another, and turns the
 * models and name plates in view into flat boxes in canvas units. Those boxes are compared with
 * the screen and with one another, and broken layout rules are collected as texts, so a failing
 * run lists them together at the end. The host's state has to be entered before the test body
 * runs.
 */
using Menagerie.Engine;
using Menagerie.Game;

namespace Menagerie.Tests.Content;

public class GalleryTests(ModelFixture f) : IClassFixture<ModelFixture>
{
    readonly EngineState.Scope _onFixtureHost = f.Host.State.Enter();

    readonly record struct Box2(float MinX, float MinY, float MaxX, float MaxY)
    {
        /// <summary>
        /// Strict comparisons: boxes that merely share an edge do not overlap, so 0..10 beside
        /// 10..20 gives false.
        /// </summary>
        public bool Overlaps(Box2 o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;
        public float Width => MaxX - MinX;
    }

    static Box2 Around(IEnumerable<Vector3> points)
    {
        // Starts inside out so that the first point sets all four sides. With no points the box
        // stays inside out and overlaps nothing.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return new Box2(x0, y0, x1, y1);
    }

    /// <summary>
    /// Where a model shows on the canvas: each part's mesh box drawn in a little (a sphere fills less than its box),
    /// projected through the gallery camera.
    /// </summary>
    static Box2 OnCanvas(GameObject model, Camera cam, Canvas canvas)
    {
        var points = new List<Vector3>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null) continue;
            var centre = (r.Mesh.BoundsMin + r.Mesh.BoundsMax) / 2f;
            var half = (r.Mesh.BoundsMax - r.Mesh.BoundsMin) / 2f * 0.7f;
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i pick the sides: i = 5 (binary 101) takes +X, -Y, +Z, so
                // 0 to 7 covers the eight corners.
                var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var s = cam.WorldToScreenPoint(r.Transform.TransformPoint(corner));
                points.Add(canvas.ScreenToCanvas(new Vector2(s.X, s.Y)));
            }
        }
        return Around(points);
    }

    [Fact]
    public void On_a_portrait_screen_close_views_fill_the_width_and_no_model_covers_a_name()
    {
        Screen.SetViewSize(540, 960);
        try
        {
            GalleryScene.Register(f.Host.Scenes);
            f.Host.Scenes.LoadScene(GalleryScene.Name);
            f.Host.Run(2, 1 / 60f);
            var gallery = GameObject.FindObjectOfType<GalleryController>()!;
            var cam = Camera.main!;
            var canvas = GameObject.FindObjectOfType<Canvas>()!;
            // Two opposite corners are enough to give the screen in the same canvas units as the
            // models and plates.
            var screen = Around(new[] { Vector2.Zero, new Vector2(Screen.Width, Screen.Height) }.Select(p => canvas.ScreenToCanvas(p)));
            var faults = new List<string>();
            for (var g = 0; g < GalleryScene.Groups.Length; g++)
            {
                var views = gallery.ViewCount(g);
                Assert.True(views > 1, $"{GalleryScene.Groups[g].title} has no close views");
                for (var v = 0; v < views; v++)
                {
                    gallery.Show(g, v);
                    f.Host.Run(1, 1 / 60f);
                    var where = $"{GalleryScene.Groups[g].title} view {v}";
                    var stands = gallery.StandsInView(v);
                    var models = stands.ToDictionary(s => s, s => OnCanvas(s.Model, cam, canvas));
                    var plates = stands.ToDictionary(s => s, s => Around(s.Plate.RectTransform.GetWorldCorners()));
                    if (v > 0)
                    {
                        // A close view is a close view: a few stands that take much of the screen, all of them on it.
                        if (stands.Count > 4) faults.Add($"{where}: {stands.Count} stands are too many to show closely");
                        var span = Around(models.Values.SelectMany(b => new[] { new Vector3(b.MinX, b.MinY, 0), new Vector3(b.MaxX, b.MaxY, 0) }));
                        // (A tall one may fill the height instead.)
                        var height = span.MaxY - span.MinY;
                        // A fault needs both to be small: on a canvas 1000 wide and 1800 high, a
                        // span under 400 wide and under 360 high.
                        if (span.Width < screen.Width * 0.4f && height < (screen.MaxY - screen.MinY) * 0.2f)
                            faults.Add($"{where}: its models span {span.Width / screen.Width:P0} of the width and {height / (screen.MaxY - screen.MinY):P0} of the height");
                        if (span.MinX < screen.MinX - 1 || span.MaxX > screen.MaxX + 1) faults.Add($"{where}: a model leaves the screen");
                    }
                    foreach (var a in stands)
                    {
                        // Ordered pairs, because a model covering another's name is a different
                        // fault from the reverse.
                        foreach (var b in stands)
                        {
                            if (a == b) continue;
                            if (models[b].Overlaps(plates[a])) faults.Add($"{where}: {b.Plan.Recipe.DisplayName} covers the name of {a.Plan.Recipe.DisplayName}");
                            // Plates overlap both ways round, so the order of the ids lets one of
                            // the two visits report it.
                            if (plates[b].Overlaps(plates[a]) && string.CompareOrdinal(a.Plan.Recipe.Id, b.Plan.Recipe.Id) < 0)
                                faults.Add($"{where}: the names of {a.Plan.Recipe.DisplayName} and {b.Plan.Recipe.DisplayName} run into each other");
                        }
                    }
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            // The screen size outlives the test's objects, so it is set again even when an
            // assertion throws.
            Screen.SetViewSize(1080, 1920);
        }
    }
}
