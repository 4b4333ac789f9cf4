using Jitter2.LinearMath;
using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>
/// A body the solver once fails on is put back at rest; after that it and what it touches must move again as told,
/// not fail again every step (units that kept their walking velocity but stood still for ever).
/// </summary>
public class NonFiniteRescueTests
{
    [Theory]
    // which motion of the body the failed step spoils: its spin or its velocity
    [InlineData(0)]
    [InlineData(1)]
    public void A_body_rescued_from_a_failed_step_and_its_neighbour_walk_on(int spoiled)
    {
        using var host = new GameHost();
        host.RethrowHookExceptions = true;
        var a = Make.Unit("A", Vector3.Zero);
        var b = Make.Unit("B", new Vector3(0.8f, 0f, 0.3f));
        host.Tick(Make.Step);
        var nan = new JVector(0f, float.NaN, 0f);
        if (spoiled == 0) a.Body!.AngularVelocity = nan;
        else a.Body!.Data.Velocity = nan;
        var before = Physics.NonFiniteRescues;
        host.Tick(Make.Step);
        Assert.True(Physics.NonFiniteRescues > before, "the spoiled body was not rescued");
        var rescued = Physics.NonFiniteRescues;
        var fromA = a.Transform.Position;
        var fromB = b.Transform.Position;
        for (var i = 0; i < 50; i++)
        {
            a.Velocity = new Vector3(0f, 0f, 2f);
            b.Velocity = new Vector3(0f, 0f, -2f);
            host.Tick(Make.Step);
        }
        Assert.Equal(rescued, Physics.NonFiniteRescues);
        Assert.True(a.Transform.Position.Z - fromA.Z > 1.5f, $"A stood still at {a.Transform.Position}");
        Assert.True(fromB.Z - b.Transform.Position.Z > 1.5f, $"B stood still at {b.Transform.Position}");
        Assert.True(Make.Tilt(a) < 0.5f && Make.Tilt(b) < 0.5f);
    }
}
