/*
 * Fills a scene with many coloured cubes or small animal models and measures how fast the real
 * window draws them. Run lays the objects out on a square grid, places the camera to suit its
 * size, and lets DesktopRunner show a fixed number of frames. The BeforeFrame callback starts the
 * clock after a warm-up and adds up the renderer's own timings, from which the averages are
 * printed.
 */
using System.Numerics;
using System.Diagnostics;
using Menagerie.Engine;
using Menagerie.Game;
using Menagerie.Engine.Desktop;

namespace Menagerie.Bench;

public static partial class BenchRegistry
{
    /// <summary>
    /// Both commands share one routine. The flag changes the default count, the spacing and what is
    /// built at each place.
    /// </summary>
    static partial void RegisterDesktop()
    {
        Program.Add("desktop-cubes", args => DesktopBench.Run(args, units: false));
        Program.Add("desktop-units", args => DesktopBench.Run(args, units: true));
    }
}

/// <summary>
/// Frames per second of the real window with many lit parts: `desktop-cubes [count] [frames] [supersample]` draws that many
/// cubes, `desktop-units [units] [frames]` that many fifteen-part models of mixed primitives. Needs a display
/// (xvfb-run on a machine without one).
/// </summary>
static class DesktopBench
{
    static readonly Color[] Palette =
    [
        new(0.85f, 0.3f, 0.25f), new(0.95f, 0.75f, 0.3f), new(0.35f, 0.65f, 0.35f), new(0.3f, 0.5f, 0.85f),
        new(0.6f, 0.4f, 0.75f), new(0.9f, 0.9f, 0.85f),
    ];

    public static int Run(string[] args, bool units)
    {
        var count = args.Length > 0 ? int.Parse(args[0]) : units ? 200 : 3000;
        var frames = args.Length > 1 ? int.Parse(args[1]) : 300;
        var supersample = args.Length > 2 ? int.Parse(args[2]) : new DesktopOptions().Supersample;
        // Checked before anything is created; the exit code 2 tells a missing display apart from a
        // finished run.
        if (!DesktopRunner.HasDisplay(out var reason)) { Console.Error.WriteLine(reason); return 2; }

        // This folder is left in place at the end because the screenshot named in the output lies
        // in it.
        var dir = Path.Combine(Path.GetTempPath(), "menagerie-bench-" + Environment.ProcessId);
        Application.PersistentDataPath = dir;
        Log.ToConsole = false;
        using var host = new GameHost(540, 960);
        // The frame limit and the wait for the screen are both turned off, otherwise the result
        // would show their rate and not the cost of drawing.
        Application.TargetFrameRate = 0;
        QualitySettings.vSyncCount = 0;

        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
        cam.FarClip = 300;
        var light = new GameObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = Vec.Euler(50, -30, 0);
        MeshRenderer.CreatePrimitive("Ground", Mesh.Plane, new Color(0.4f, 0.6f, 0.35f)).Transform.LocalScale = new Vector3(12, 1, 12);

        // A fixed seed gives the same colours and rotations on each run, so results can be
        // compared.
        var rng = new Random(7);
        // The smallest square that holds them all: 3000 cubes need 55 to a side, which at 1.1
        // apart makes half 30.25.
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var spacing = units ? 2.2f : 1.1f;
        var half = side * spacing / 2f;
        var parts = 0;
        for (var i = 0; i < count; i++)
        {
            var pos = new Vector3(i % side * spacing - half, 0.5f, i / side * spacing - half);
            var colour = Palette[rng.Next(Palette.Length)];
            // With BENCH_MERGED set to k, one mesh of k cubes stands in for k objects, which shows
            // what fewer, larger meshes cost. It is tested first, so it replaces the units as
            // well.
            if (Environment.GetEnvironmentVariable("BENCH_MERGED") is { } merged)
            {
                var k = int.Parse(merged);
                // Only each k-th place gets a mesh. 3000 objects with k = 10 become 300 renderers
                // and still count as 3000 parts.
                if (i % k != 0) continue;
                var r = MeshRenderer.CreatePrimitive("Merged", Merged(k), colour);
                r.Transform.Position = pos;
                parts += k;
                continue;
            }
            if (!units)
            {
                var r = MeshRenderer.CreatePrimitive("Cube", Mesh.Cube, colour);
                r.Transform.Position = pos;
                r.Transform.Rotation = Vec.Euler(0, rng.Next(360), 0);
                parts++;
                continue;
            }
            var root = new GameObject("Unit");
            root.Transform.Position = pos;
            root.Transform.Rotation = Vec.Euler(0, rng.Next(360), 0);
            parts += BuildUnit(root.Transform, colour);
        }
        // Height and distance grow with the grid so that larger counts stay in view. For half =
        // 30.25 the camera is about 37 up and 52 back.
        cam.Transform.Position = new Vector3(0, half * 1.1f + 4, -half * 1.6f - 4);
        cam.Transform.LookAt(Vector3.Zero);

        var watch = new Stopwatch();
        // Sums over the measured frames, divided by their number when printed. The draw calls and
        // triangles below are not summed and keep the last reading.
        double viewMs = 0, presentMs = 0, collectMs = 0;
        var calls = 0; var tris = 0;
        // At most 30 frames, or a fifth of a short run: 100 frames get 20 of warm-up. They are
        // added to MaxFrames, so the full number asked for is still measured.
        var warmup = Math.Min(30, frames / 5);
        var frame = 0;
        // The remembered window size, mouse input and adaptive supersampling are off, as each
        // could change the load from run to run or during one.
        var code = DesktopRunner.Run(host, new DesktopOptions
        {
            SizeFromCommandLine = true, RememberWindowSize = false, MaxFrames = warmup + frames, FeedMouse = false, Supersample = supersample, AdaptiveSupersample = false,
            ScreenshotPath = Path.Combine(dir, units ? "units.png" : "cubes.png"),
            BeforeFrame = () =>
            {
                // The test sees the value before the increment, so the clock starts once, ahead of
                // the first measured frame.
                if (frame++ == warmup) watch.Start();
                // The counter has already gone up here, so reading begins in the same call that
                // starts the clock. The timings are those of the frame before, which shifts the
                // readings by one frame without changing their number.
                if (frame > warmup && host.Renderer is Menagerie.Engine.Desktop.Rendering.RaylibRenderer rr) { viewMs += rr.LastTimings.view; presentMs += rr.LastTimings.present; collectMs += rr.LastCollectMs; calls = rr.LastDrawCalls; tris = rr.LastTriangles; }
            },
        });
        watch.Stop();
        var fps = frames / watch.Elapsed.TotalSeconds;
        Console.WriteLine($"{(units ? "units" : "cubes")}: {count} objects, {parts} parts, {frames} frames in {watch.Elapsed.TotalSeconds:F2} s = {fps:F1} fps ({1000 / fps:F2} ms/frame: drawing {viewMs / frames:F1} ms (gathering {collectMs / frames:F1} ms, {calls} draw calls, {tris} triangles), showing {presentMs / frames:F1} ms); screenshot {Path.Combine(dir, units ? "units.png" : "cubes.png")}");
        return code;
    }

    static Mesh? _merged;
    /// <summary>
    /// Builds the mesh on the first call and returns that one afterwards, whatever k is passed.
    /// This holds because k stays the same for the whole run.
    /// </summary>
    static Mesh Merged(int k)
    {
        if (_merged != null) return _merged;
        var c = Mesh.Cube; var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (var j = 0; j < k; j++)
        {
            // Each copy's indices count from its own first vertex, so they are raised by the
            // number of vertices already in the list. Without this all triangles would point at
            // the first cube.
            var b = v.Count;
            foreach (var p in c.Vertices) v.Add(p + new Vector3(j * 1.1f, 0, 0));
            n.AddRange(c.Normals); uv.AddRange(c.Uvs);
            foreach (var i in c.Indices) idx.Add(b + i);
        }
        _merged = new Mesh(); _merged.Set(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
        return _merged;
    }

    /// <summary>Fifteen parts in the shape of a small animal: body, head, ears, legs, tail, eyes, snout.</summary>
    static int BuildUnit(Transform root, Color colour)
    {
        var dark = colour * 0.6f;
        // Position and size are relative to the root, so a part follows the place and rotation Run
        // gave the unit.
        void Part(string name, Mesh mesh, Color c, Vector3 p, Vector3 s)
        {
            var r = MeshRenderer.CreatePrimitive(name, mesh, c, root);
            r.Transform.LocalPosition = p;
            r.Transform.LocalScale = s;
        }
        Part("Body", Mesh.Capsule, colour, new(0, 0.7f, 0), new(0.7f, 0.45f, 0.7f));
        Part("Head", Mesh.Sphere, colour, new(0, 1.15f, 0.45f), new(0.55f));
        Part("Snout", Mesh.Sphere, dark, new(0, 1.08f, 0.72f), new(0.25f, 0.2f, 0.25f));
        Part("EarL", Mesh.Cone, dark, new(-0.18f, 1.4f, 0.45f), new(0.15f, 0.25f, 0.15f));
        Part("EarR", Mesh.Cone, dark, new(0.18f, 1.4f, 0.45f), new(0.15f, 0.25f, 0.15f));
        Part("EyeL", Mesh.Sphere, Color.Black, new(-0.12f, 1.2f, 0.7f), new(0.08f));
        Part("EyeR", Mesh.Sphere, Color.Black, new(0.12f, 1.2f, 0.7f), new(0.08f));
        // Even legs are on the left and odd on the right, the first two in front: leg 0 is at x
        // -0.22, z 0.25 and leg 3 at x 0.22, z -0.25.
        for (var i = 0; i < 4; i++)
            Part("Leg" + i, Mesh.Cylinder, dark, new(i % 2 == 0 ? -0.22f : 0.22f, 0.22f, i < 2 ? 0.25f : -0.25f), new(0.16f, 0.22f, 0.16f));
        Part("Tail", Mesh.Cylinder, dark, new(0, 0.8f, -0.5f), new(0.08f, 0.2f, 0.08f));
        Part("Collar", Mesh.Cylinder, new Color(0.9f, 0.2f, 0.2f), new(0, 0.95f, 0.3f), new(0.4f, 0.04f, 0.4f));
        Part("Badge", Mesh.Cube, new Color(1f, 0.85f, 0.2f), new(0, 0.92f, 0.52f), new(0.1f));
        // The only see-through part, a thin slab just above the unit's base, so each unit also
        // adds something translucent to draw.
        Part("Shadow", Mesh.Cube, new Color(0, 0, 0, 0.3f), new(0, 0.01f, 0), new(0.9f, 0.01f, 0.9f));
        // Eleven single parts and four legs. The number is written by hand and feeds the printed
        // total, so it must change along with the parts above.
        return 15;
    }
}
