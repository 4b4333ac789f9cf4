using Menagerie.Engine;
using Menagerie.Engine.Desktop.Rendering;

namespace Menagerie.Tests.Rendering;

[Trait("Category", "Window")]
public class LodWindowTests
{
    /// <summary>A mesh with three coarser copies; each level has its own triangle count, so the frame's total tells which were drawn.</summary>
    static Mesh WithCopies(Func<int, int, Mesh> make) { var m = make(14, 10); m.Lods = [make(8, 6), make(5, 4), make(4, 3)]; return m; }

    static int Triangles(Mesh m) => m.Indices.Length / 3;

    [Fact]
    public void A_thin_limb_is_drawn_coarse_beside_a_ball_of_its_length_drawn_in_full()
    {
        WindowRun.RequireDisplay();
        var dir = WindowRun.TempDir("lod");
        using var host = WindowRun.NewHost(dir);
        var cam = new GameObject("Main Camera") { Tag = TagManager.MainCamera }.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Transform.LookAt(Vector3.Zero);

        // Both 3 units long, about 83 px a unit at this distance: the ball is round over 125 px, the limb over 4 px
        // (below the coarse step, above the tiny one).
        var ball = WithCopies((s, r) => MeshBuilder.Sphere(1.5f, s, r));
        var limb = WithCopies((s, r) => MeshBuilder.Capsule(0.05f, 3f, s, Math.Max(2, r / 2)));
        MeshRenderer.CreatePrimitive("Ball", ball, Color.White).Transform.Position = new Vector3(-2f, 0, 0);
        MeshRenderer.CreatePrimitive("Limb", limb, Color.White).Transform.Position = new Vector3(2f, 0, 0);

        var drawn = 0;
        WindowRun.Run(host, dir, frames: 3, beforeFrame: () => drawn = ((RaylibRenderer)host.Renderer!).LastTriangles);

        var expected = Triangles(ball) + Triangles(limb.Lods![1]);
        Assert.True(drawn == expected,
            $"drew {drawn} triangles; the full ball and the coarse limb are {expected} (limb copies {string.Join(", ", new[] { limb }.Concat(limb.Lods).Select(Triangles))}; ball copies {string.Join(", ", new[] { ball }.Concat(ball.Lods!).Select(Triangles))})");
    }
}
