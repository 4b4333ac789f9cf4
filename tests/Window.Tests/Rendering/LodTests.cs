using System.Numerics;
using Menagerie.Engine;
using Menagerie.Engine.Desktop.Rendering;

namespace Menagerie.Tests.Rendering;

/// <summary>Which copy of a round part is drawn for its size on screen (no window needed).</summary>
public class LodTests
{
    static Mesh Part(Vector3 size) => MeshBuilder.Box(size, "part");

    public static TheoryData<string, Vector3, Matrix4x4, float> Radii => new()
    {
        // A ball is as round as its radius, however it is scaled up or turned.
        { "ball", new Vector3(1f), Matrix4x4.Identity, 0.5f },
        { "ball scaled by 3", new Vector3(1f), Matrix4x4.CreateScale(3f), 1.5f },
        { "ball turned", new Vector3(1f), Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 1.1f), 0.5f },
        { "ball stretched into an egg", new Vector3(1f), Matrix4x4.CreateScale(3f, 1f, 2f), 1f },
        // A limb is as round as its thickness, not its length.
        { "limb", new Vector3(0.2f, 1.2f, 0.2f), Matrix4x4.Identity, 0.1f },
        { "limb stretched along its length", new Vector3(0.2f, 1.2f, 0.2f), Matrix4x4.CreateScale(1f, 4f, 1f), 0.1f },
        // A flat disc seen face on is as round as its width, not its thinness.
        { "disc", new Vector3(1f, 0.02f, 1f), Matrix4x4.Identity, 0.5f },
        { "disc squashed to an oval", new Vector3(1f, 0.02f, 1f), Matrix4x4.CreateScale(2f, 1f, 1f), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Radii))]
    public void A_part_is_as_round_as_its_middle_extent(string what, Vector3 size, Matrix4x4 world, float expected)
    {
        Assert.True(MathF.Abs(Lod.RoundRadius(Part(size), world) - expected) < 1e-4f, $"{what}: {Lod.RoundRadius(Part(size), world)} instead of {expected}");
    }

    [Fact]
    public void Smaller_on_screen_means_a_coarser_copy_and_never_a_finer_one()
    {
        var lod = new Lod();
        var full = Part(Vector3.One);
        var copies = new[] { Part(Vector3.One), Part(Vector3.One), Part(Vector3.One) };
        full.Lods = copies;
        var order = new List<Mesh> { full, copies[0], copies[1], copies[2] };
        Mesh? last = null;
        for (var px = 60f; px > 0.5f; px *= 0.9f)
        {
            var picked = lod.Pick(full, px);
            if (last != null) Assert.True(order.IndexOf(picked) >= order.IndexOf(last), $"at {px:0.0} px a finer copy came back");
            last = picked;
        }
        (float px, Mesh expected)[] cases =
        [
            (Lod.FineBelow + 1f, full), ((Lod.FineBelow + Lod.CoarseBelow) / 2f, copies[0]),
            ((Lod.CoarseBelow + Lod.TinyBelow) / 2f, copies[1]), (Lod.TinyBelow - 1f, copies[2]),
        ];
        foreach (var (px, expected) in cases) Assert.True(lod.Pick(full, px) == expected, $"at {px} px copy {order.IndexOf(lod.Pick(full, px))} instead of {order.IndexOf(expected)}");

        // A mesh made with fewer copies draws its coarsest one below that.
        var two = Part(Vector3.One);
        two.Lods = [copies[0], copies[1]];
        Assert.Same(copies[1], lod.Pick(two, Lod.TinyBelow - 1f));

        // The shared built-in ball has its coarser copies here, fewer triangles at each step down.
        var triangles = cases.Select(c => lod.Pick(Mesh.Sphere, c.px).Indices.Length).ToArray();
        Assert.True(triangles.Zip(triangles.Skip(1)).All(p => p.First > p.Second), string.Join(" > ", triangles));
    }
}
