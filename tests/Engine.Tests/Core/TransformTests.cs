using Menagerie.Engine;

namespace Menagerie.Tests.Core;

/// <summary>
/// World poses and versions of a transform chain after runs of moves with no read in between: a move stops marking at
/// a part already out of date, so these catch a part left with a stale pose or a version that missed a move.
/// </summary>
public class TransformTests : IDisposable
{
    readonly GameHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>root → a → b → c, each offset and turned a little.</summary>
    static Transform[] Chain()
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a", root).Transform;
        var b = new GameObject("b", a).Transform;
        var c = new GameObject("c", b).Transform;
        foreach (var (t, i) in new[] { root, a, b, c }.Select((t, i) => (t, i)))
        {
            t.LocalPosition = new Vector3(i, 1f, -i * 0.5f);
            t.LocalRotation = Vec.Euler(0f, 10f * (i + 1), 5f * i);
        }
        return [root, a, b, c];
    }

    /// <summary>The world matrix built from the local values, without any cache.</summary>
    static Matrix4x4 Expected(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * Expected(t.Parent);
    }

    public static TheoryData<string> Runs => new() { "root,root", "a,root", "root,b,root", "c,root,a", "b,b,root,c", "root,reparent,a" };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_part_has_the_right_pose_and_a_new_version_after_moves_in_any_order(string run)
    {
        var chain = Chain();
        var spare = new GameObject("spare").Transform;
        spare.LocalPosition = new Vector3(5f, 0f, 0f);
        // Everything seen once, as the renderer and the physics see it each frame, and each inverse used once, as a
        // world-space write into a child uses its parent's.
        var seen = chain.Select(t => t.Version).ToArray();
        foreach (var t in chain) _ = t.WorldToLocalMatrix;
        var step = 0;
        foreach (var name in run.Split(','))
        {
            step++;
            if (name == "reparent") { chain[2].SetParent(spare, worldPositionStays: false); continue; }
            var t = chain[Array.FindIndex(chain, x => x.GameObject.Name == name)];
            t.LocalPosition += new Vector3(0.5f * step, 0f, 0.25f);
            t.LocalRotation *= Vec.Euler(0f, 7f * step, 0f);
        }
        // The first part moved, and everything below it, must show a new version.
        var first = run.Split(',')[0];
        var from = Array.FindIndex(chain, x => x.GameObject.Name == first);
        for (var i = 0; i < chain.Length; i++)
        {
            var e = Expected(chain[i]);
            var m = chain[i].LocalToWorldMatrix;
            Assert.True(Vector3.Distance(e.Translation, m.Translation) < 1e-4f, $"{run}: {chain[i].GameObject.Name} is at {m.Translation}, not {e.Translation}");
            if (i >= from) Assert.NotEqual(seen[i], chain[i].Version);
            Matrix4x4.Invert(e, out var inverse);
            var probe = new Vector3(1f, 2f, 3f);
            var back = Vector3.Transform(probe, chain[i].WorldToLocalMatrix);
            Assert.True(Vector3.Distance(Vector3.Transform(probe, inverse), back) < 1e-4f, $"{run}: {chain[i].GameObject.Name} maps world {probe} to {back} with a stale inverse");
        }
        // A world-space write into the deepest part lands where it was asked to.
        var target = new Vector3(-3f, 4f, 2f);
        chain[3].Position = target;
        Assert.True(Vector3.Distance(target, chain[3].Position) < 1e-4f, $"{run}: a part put at {target} went to {chain[3].Position}");

        // A part seen after the moves sees the next move of any ancestor, however deep.
        seen = chain.Select(t => t.Version).ToArray();
        chain[0].Position += Vector3.UnitX;
        chain[0].Position += Vector3.UnitX;
        foreach (var t in chain.Where(t => t.IsChildOf(chain[0])))
            Assert.NotEqual(seen[Array.IndexOf(chain, t)], t.Version);
    }

    [Fact]
    public void A_body_under_a_parent_follows_the_parent_moved_right_after_a_physics_step()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var carrier = new GameObject("Carrier");
        var falling = new GameObject("Falling", carrier.Transform);
        falling.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        var rb = falling.AddComponent<Rigidbody>();
        falling.AddComponent<SphereCollider>();
        _host.Tick(0.02f);
        _host.Tick(0.02f);
        // The step wrote the body's new pose into its transform; nothing read it before the parent moved.
        carrier.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.InRange(rb.Position.X, 19.9f, 20.1f);
        _host.Tick(0.02f);
        Assert.InRange(falling.Transform.Position.X, 19.9f, 20.1f);
    }
}
