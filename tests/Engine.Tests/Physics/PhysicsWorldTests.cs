/*
 * Checks that physics worlds follow scenes and that simulation is repeatable. The first test loads
 * scene A, lets a ball and a crate settle, then loads B: A's world must be disposed, and the ball,
 * which Survivor marks to outlive the load, must fall and report contacts in B's world. The second
 * test calls Pile twice, each call in a host of its own, and compares the two lists of poses with
 * no tolerance.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>Worlds per scene, objects that survive scene loads, and repeatable results.</summary>
public class PhysicsWorldTests
{
    sealed class Survivor : Component
    {
        protected internal override void Awake() => DontDestroyOnLoad(GameObject);
    }

    [Fact]
    public void EachSceneHasItsWorldWhichGoesWithItAndSurvivorsJoinTheNextScene()
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        host.Scenes.Register("A", _ =>
        {
            Make.Ground();
            var crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(0f, 3f, 0f);
            crate.AddComponent<Rigidbody>();
            crate.AddComponent<BoxCollider>();
            var ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(5f, 3f, 0f);
            ball.AddComponent<Survivor>();
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<ContactLog>();
        });
        // Four units lower than A's ground, so a ball of radius 0.5 must end at -3.5; staying at
        // its old 0.5 would show that it never joined B's world.
        host.Scenes.Register("B", _ => Make.Ground(top: -4f));
        host.Scenes.LoadScene("A");
        // 100 steps of 0.02 make 2 s, ample for a 2.5 unit drop that takes about 0.7 s.
        host.Run(100, Make.Step);
        var a = host.Scenes.ActiveScene!;
        var worldA = a.PhysicsWorld;
        Assert.NotNull(worldA);
        var ball = GameObject.Find("Ball")!;
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(0.5f, GameObject.Find("Crate")!.Transform.Position.Y, 1);

        host.Scenes.LoadScene("B");
        Assert.True(worldA!.IsDisposed, "the unloaded scene's world is freed");
        Assert.Null(a.PhysicsWorld);
        Assert.Single(PhysicsSystem.Get().Worlds);

        // The ball survived: it drops onto the new scene's ground, lower down, and keeps reporting contacts.
        var log = ball.GetComponent<ContactLog>()!;
        // Cleared after the load, so the first line checked below can only be a contact made in
        // scene B.
        log.Lines.Clear();
        host.Run(100, Make.Step);
        Assert.Equal(-3.5f, ball.Transform.Position.Y, 1);
        Assert.Equal("CollisionEnter:Ground", log.Lines.First());
        Assert.Same(host.Scenes.ActiveScene!.PhysicsWorld, ball.GetComponent<SphereCollider>()!.World);
    }

    /// <summary>A pile of mixed bodies dropped onto each other, then the resting poses.</summary>
    static List<(Vector3, Quaternion)> Pile()
    {
        using var host = new GameHost();
        Make.Ground();
        var bodies = new List<Rigidbody>();
        var n = 0;
        for (var layer = 0; layer < 4; layer++)
            for (var i = 0; i < 5; i++, n++)
            {
                var go = new GameObject("B" + n);
                // Neighbours start 0.7 apart, so a sphere and a box already overlap and must be
                // pushed apart; odd layers shift by 0.3 in Z.
                go.Transform.SetPositionAndRotation(new Vector3(i * 0.7f - 1.4f, 1f + layer * 1.2f, (layer % 2) * 0.3f), Vec.Euler(0f, n * 17f, n * 5f));
                var rb = go.AddComponent<Rigidbody>();
                if (n % 3 == 0) go.AddComponent<SphereCollider>();
                else if (n % 3 == 1) go.AddComponent<BoxCollider>();
                else go.AddComponent<CapsuleCollider>().Direction = n % 2 == 0 ? 0 : 2;
                go.AddComponent<ContactLog>();
                bodies.Add(rb);
            }
        host.Run(200, Make.Step);
        // ToList reads the poses now; a lazy Select would run only after the host is disposed.
        return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Fact]
    public void TheSameSceneGivesTheSameResultBitForBit()
    {
        var first = Pile();
        var second = Pile();
        Assert.Equal(first, second);
    }
}
