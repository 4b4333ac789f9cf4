/*
 * Draws particles and trails through the registered render passes into an off-screen texture and
 * checks the pixels read back. Each test builds its scene in a GameHost, opens a hidden window,
 * calls Render, and uses Project to find which pixels to examine. The window must be open before
 * Render, because textures need its graphics context. For the same reason the GPU resources are
 * released before the window closes.
 */
using System.Numerics;
using Menagerie.Engine;
using Menagerie.Engine.Desktop;
using Raylib_cs;
using EColor = Menagerie.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Menagerie.Tests.Effects;

[Collection(ProcessWide.Name)]
[Trait("Category", "Window")]
public class EffectsPassTests
{
    const int W = 320, H = 240;

    /// <summary>Draws the registered passes the way the renderer does (a camera at the origin looking down +Z) and reads the pixels back.</summary>
    static RColor[,] Render(Action? opaque = null)
    {
        var rt = Raylib.LoadRenderTexture(W, H);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(RColor.Black);
        var cam = new Camera3D(new Vector3(0, 0, 0), new Vector3(0, 0, 1), Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        opaque?.Invoke();
        // The passes run after the opaque drawing, so its depth is already there to hide what lies
        // behind.
        foreach (var pass in RenderPasses.AfterOpaque) pass();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        // OpenGL keeps render textures bottom row first; flipping makes y = 0 the top row, as
        // Project assumes.
        Raylib.ImageFlipVertical(ref img);
        var pixels = new RColor[W, H];
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                pixels[x, y] = Raylib.GetImageColor(img, x, y);
        // Image and texture live in raylib's memory, outside the garbage collector, and must be
        // unloaded by hand.
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(rt);
        return pixels;
    }

    /// <summary>Screen pixel of an engine point for the camera above (60 degrees high view).</summary>
    static (int x, int y) Project(Vector3 p)
    {
        // Pixels per world unit at depth Z: at Z = 10 that is 120 / (0.577 * 10), about 20.8, so x
        // = 2 lands near pixel 202.
        var perUnit = H / 2f / (MathF.Tan(30f * MathF.PI / 180f) * p.Z);
        return ((int)MathF.Round(W / 2f + p.X * perUnit), (int)MathF.Round(H / 2f - p.Y * perUnit));
    }

    /// <summary>Additive particles that stand still where they are emitted and live long past the test.</summary>
    static ParticleSystem StillGlow(string name, Vector3 at, float size, EColor color, int count)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.Transform.Position = at;
        ps.Blend = EffectBlend.Additive;
        // With no emission rate, speed or shape radius, the only particles are those from Emit,
        // all stacked on one point.
        ps.EmissionRate = 0f;
        ps.StartSpeed = 0f;
        ps.ShapeRadius = 0f;
        ps.StartSize = size;
        ps.StartLifetime = 10f;
        ps.StartColor = color;
        ps.Emit(count);
        return ps;
    }

    [Fact]
    public void Particles_and_trails_land_on_their_side_of_the_screen_behind_nearer_opaque_things()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under xvfb-run");
        using var host = new GameHost();
        EffectsPass.Install();

        var glow = StillGlow("Glow", new Vector3(2, 0, 10), 1.5f, new EColor(1, 0, 0), 4);

        var bullet = new GameObject("Bullet");
        var trail = bullet.AddComponent<TrailRenderer>();
        // The trail's 10 s far outlast the 21 ticks, about 0.35 s, so no part of it has expired
        // when it is drawn.
        trail.Time = 10f;
        trail.StartWidth = trail.EndWidth = 0.6f;
        trail.Color = new EColor(0, 1, 0);
        trail.MinVertexDistance = 0.05f;
        for (var i = 0; i <= 20; i++)
        {
            // Climbs from y = -1.5 to 1.5 in steps of 0.15, each above the minimum vertex
            // distance, and crosses y = 0, where the ribbon is sampled.
            bullet.Transform.Position = new Vector3(-2, -1.5f + 0.15f * i, 10);
            host.Tick(1f / 60f);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag has to be set before InitWindow to take effect.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "effects");
        try
        {
            var (gx, gy) = Project(new Vector3(2, 0, 10));
            var (tx, ty) = Project(new Vector3(-2, 0, 10));
            // A small box between the camera and the glow's centre; the ribbon passes behind nothing.
            var px = Render(() => Raylib.DrawCube(new Vector3(-1, 0, 5), 0.2f, 0.2f, 0.2f, RColor.Blue));

            // Raylib's own camera, looking down +Z, puts +X on the left, while the engine's +X
            // belongs on the right. That is why the box, drawn directly with raylib at x = -1 and
            // z = 5, covers the glow at engine x = 2 and z = 10.
            Assert.True(gx > W / 2 && tx < W / 2);
            // The glow's radius is 0.75 units, about 16 pixels, and the box reaches about 5 from
            // the centre, so 8 pixels out shows glow alone.
            var glowEdge = px[gx + 8, gy];
            Assert.True(glowEdge.R > 150 && glowEdge.G < 40 && glowEdge.B < 40, $"glow edge {glowEdge}");
            var covered = px[gx, gy];
            Assert.True(covered.B > 200 && covered.R < 40, $"box over the glow {covered}");
            var ribbon = px[tx, ty];
            Assert.True(ribbon.G > 200 && ribbon.R < 40, $"ribbon {ribbon}");
            foreach (var (x, y) in new[] { (W / 2, H / 2), (gx, 10), (tx, 10), (tx + 30, ty) })
                Assert.True(px[x, y].R < 20 && px[x, y].G < 20, $"background at {x},{y} is {px[x, y]}");

            // Rendering again after clearing shows that the colours came from these two effects.
            glow.Clear();
            trail.Clear();
            var empty = Render();
            Assert.True(empty[gx + 8, gy].R < 20 && empty[tx, ty].G < 20);
        }
        finally
        {
            EffectsPass.ReleaseGpuResources();
            Raylib.CloseWindow();
        }
    }

    [Fact]
    public void A_soft_particle_is_a_whole_disc_with_an_even_falloff()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run them under xvfb-run");
        using var host = new GameHost();
        EffectsPass.Install();
        var puff = StillGlow("Puff", new Vector3(0, 0, 10), 8f, new EColor(1, 1, 1), 1);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "effects");
        try
        {
            var px = Render();
            var (cx, cy) = Project(puff.Transform.Position);
            // Size 8 is a diameter, so the rim lies 4 units out, about 83 pixels. Even the samples
            // at 1.15 times that, 95 pixels, stay inside the 120 available above and below the
            // centre.
            var radius = Project(new Vector3(4, 0, 10)).x - cx;
            // Sixteen ways round: the same brightness halfway out, and still some light just inside the rim.
            var half = new List<int>();
            for (var k = 0; k < 16; k++)
            {
                // Steps of 22.5 degrees, turned by 0.2 radians so that no sample falls on an axis
                // or diagonal.
                var (sin, cos) = MathF.SinCos(k * MathF.PI / 8f + 0.2f);
                var mid = px[cx + (int)MathF.Round(cos * radius * 0.5f), cy + (int)MathF.Round(sin * radius * 0.5f)];
                var rim = px[cx + (int)MathF.Round(cos * radius * 0.94f), cy + (int)MathF.Round(sin * radius * 0.94f)];
                half.Add(mid.R);
                Assert.True(rim.R >= 4, $"no light just inside the rim at {k * 22.5f + 11.5f:0}°: {rim}");
                var outside = px[cx + (int)MathF.Round(cos * radius * 1.15f), cy + (int)MathF.Round(sin * radius * 1.15f)];
                Assert.True(outside.R < 4, $"light outside the disc at {k * 22.5f + 11.5f:0}°: {outside}");
            }
            // The spread limit catches a lopsided disc, and the lower bound one that is evenly
            // dark.
            Assert.True(half.Max() - half.Min() <= 12 && half.Min() > 60, "halfway out: " + string.Join(", ", half));
            Assert.True(px[cx, cy].R > half.Max(), $"centre {px[cx, cy]} should be the brightest");
        }
        finally
        {
            EffectsPass.ReleaseGpuResources();
            Raylib.CloseWindow();
        }
    }
}
