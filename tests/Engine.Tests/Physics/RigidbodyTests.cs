/*
 * Checks rigid body motion against values worked out by hand. Each test opens its own GameHost
 * before it creates an object, takes a body from FloatingBox or Make, changes it, advances the
 * world in steps of Make.Step (0.02 s) and reads back pose, velocity or spin. Some results are
 * read before the first tick, which separates what a call changes at once from what waits for the
 * next step. Expected numbers lean on the set-up values, so changing the box's size, mass or drag,
 * or the step, means working them out again.
 */
using Menagerie.Engine;

namespace Menagerie.Tests.PhysicsTests;

/// <summary>Rigid body motion: drag, forces and their modes, spin, constraints, kinematic driving and teleports.</summary>
public class RigidbodyTests
{
    /// <summary>A 1 × 2 × 3 box of mass 2 floating in the air, without gravity or drag.</summary>
    static Rigidbody FloatingBox(Vector3 at, float yaw = 0f)
    {
        var go = new GameObject("Box");
        go.Transform.SetPositionAndRotation(at, Vec.Euler(0f, yaw, 0f));
        var rb = go.AddComponent<Rigidbody>();
        // Three unequal sides give each local axis its own inertia, so a result computed about the
        // wrong axis shows up.
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 3f);
        rb.UseGravity = false;
        // Expected velocities are worked out with this mass: an impulse of 4 gives 4 / 2 = 2.
        rb.Mass = 2f;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// A box sliding on the ground slows by the friction times gravity: the ground's own friction when it grips harder
    /// than the box, the default when it grips less (a contact grips with the larger of the two).
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.5f)]
    public void ABoxSlidingOnTheGroundSlowsByTheGroundsFriction(float ground, float expected)
    {
        using var host = new GameHost();
        // Only the ground's friction is set; the box keeps its default, which is why a ground of 0
        // still expects 0.6.
        Make.Ground().GetComponent<BoxCollider>()!.Friction = ground;
        var go = new GameObject("Box");
        go.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        // Friction acts on the bottom face, below the centre, and would otherwise tip the box
        // instead of only slowing it.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        // Half a second at rest lets the contact settle before the push.
        host.Run(25, Make.Step);
        rb.Velocity = new Vector3(6f, 0f, 0f);
        host.Tick(Make.Step);
        var from = rb.Velocity.X;
        host.Run(10, Make.Step);
        // Speed lost over 0.2 s. Friction 0.6 should cost about 0.6 × 9.81 × 0.2 = 1.18, and 1.5
        // about 2.94, so a start at 6 keeps the box sliding through the whole measurement in each
        // row.
        var slowing = (from - rb.Velocity.X) / (10 * Make.Step);
        Assert.Equal(expected * 9.81f, slowing, 0.1f * 9.81f);
    }

    /// <summary>
    /// Pins the order inside a step: the position advances by the velocity as set, 3 × 0.02 = 0.06
    /// whatever the drag, and only the velocity kept afterwards is damped. Damping divides by 1 +
    /// drag × step, so drag 100 leaves 3 / 3 = 1; multiplying by 1 - drag × step would give -3 and
    /// turn the body round.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(100f)]
    public void ASetVelocityMovesExactlyOneStepAndDragThenSlowsIt(float drag)
    {
        using var host = new GameHost();
        var rb = FloatingBox(Vector3.Zero);
        rb.Drag = drag;
        rb.Velocity = new Vector3(3f, 0f, -2f);
        host.Tick(Make.Step);
        Assert.Equal(new Vector3(0.06f, 0f, -0.04f), rb.Transform.Position, new Vec3Tolerance(1e-5f));
        Assert.Equal(new Vector3(3f, 0f, -2f) / (1f + drag * Make.Step), rb.Velocity, new Vec3Tolerance(1e-4f));
    }

    /// <summary>
    /// With a push of 4 on mass 2, Impulse gives 4 / 2 = 2 and VelocityChange 4 before any tick.
    /// Force gives 4 / 2 × 0.02 = 0.04 and Acceleration 4 × 0.02 = 0.08, both only once the step
    /// has run.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 0f)]        // Δv = F / m, at once
    [InlineData(ForceMode.VelocityChange, 4f, 0f)] // Δv = F, at once
    [InlineData(ForceMode.Force, 0f, 0.04f)]       // Δv = F / m × step, during the next step
    [InlineData(ForceMode.Acceleration, 0f, 0.08f)]
    public void ForceModesChangeVelocityAsTheirNamesSay(ForceMode mode, float atOnce, float afterStep)
    {
        using var host = new GameHost();
        var rb = FloatingBox(Vector3.Zero, yaw: 90f);
        rb.AddForce(new Vector3(0f, 0f, 4f), mode);
        Assert.Equal(atOnce, rb.Velocity.Z, 4);
        host.Tick(Make.Step);
        Assert.Equal(atOnce + afterStep, rb.Velocity.Z, 4);

        // The same push given in the body's own frame: turned 90° about Y, its forward is world +X.
        rb.Velocity = Vector3.Zero;
        rb.AddRelativeForce(new Vector3(0f, 0f, 4f), mode);
        host.Tick(Make.Step);
        Assert.Equal(atOnce + afterStep, rb.Velocity.X, 4);
        // World Z must stay at zero: this fails if the relative push is taken as a world one, or
        // if a force from the first half is still being applied.
        Assert.Equal(0f, rb.Velocity.Z, 4);
    }

    /// <summary>
    /// An impulse of 0.5 about X gives 0.5 / (13 / 6) ≈ 0.23 rad/s on the unturned box. Turned 90°
    /// it acts about the box's long local Z axis and gives 0.5 / (5 / 6) = 0.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(90f, 1f, 0f, 0f)] // turned: the same world torque meets another principal axis
    public void AnAngularImpulseSpinsByTheInverseInertia(float yaw, float lx, float ly, float lz)
    {
        using var host = new GameHost();
        var rb = FloatingBox(Vector3.Zero, yaw);
        rb.MaxAngularVelocity = 100f;
        var l = new Vector3(lx, ly, lz) * 0.5f;
        rb.AddTorque(l, ForceMode.Impulse);
        // Box 1 × 2 × 3, mass 2: I = m (b² + c²) / 12 about each local axis.
        var inertia = new Vector3((4f + 9f) / 6f, (1f + 9f) / 6f, (1f + 4f) / 6f);
        // Inertia is a plain per-axis division only in the body's own frame, so the impulse is
        // turned into that frame, divided, and turned back to world.
        var local = Vector3.Transform(l, Quaternion.Inverse(rb.Rotation));
        var expected = Vector3.Transform(local / inertia, rb.Rotation);
        Assert.Equal(expected, rb.AngularVelocity, new Vec3Tolerance(1e-3f));

        // Spin adds up, so it is cleared before the same impulse is given again in local terms;
        // both routes must agree.
        rb.AngularVelocity = Vector3.Zero;
        rb.AddRelativeTorque(local, ForceMode.Impulse);
        Assert.Equal(expected, rb.AngularVelocity, new Vec3Tolerance(1e-3f));
    }

    [Theory]
    [InlineData(7f)]  // the default
    [InlineData(10f)] // a knocked-back unit
    public void SpinIsClampedToTheMaximumAngularVelocity(float max)
    {
        using var host = new GameHost();
        var rb = FloatingBox(Vector3.Zero);
        // The row for 7 leaves the property alone, so it checks the default itself and not the
        // setter.
        if (max != 7f) rb.MaxAngularVelocity = max;
        // Unclamped, this would give about 23 rad/s on X and 60 on Z, far over either limit. The
        // next line reads the spin before any tick, so the clamp has to act when the torque is
        // added.
        rb.AddTorque(new Vector3(50f, 0f, 50f), ForceMode.Impulse);
        Assert.Equal(max, rb.AngularVelocity.Length(), 3);
        var before = rb.Rotation;
        host.Tick(Make.Step);
        Assert.True(rb.AngularVelocity.Length() <= max + 1e-3f);
        // The turn in one step must match the clamped spin: 7 × 0.02 rad is about 8°, 10 × 0.02
        // about 11.5°, compared to the whole degree.
        Assert.Equal(max * Make.Step * Mathf.Rad2Deg, Vec.Angle(before, rb.Rotation), 0);
    }

    /// <summary>
    /// The impulse of 4 on mass 2 gives 2 along each free axis, and 2 × 0.02 = 0.04 of travel. A
    /// frozen axis must show no velocity either, not merely no movement.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, 2f, 2f)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 2f, 0f, 2f)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 2f, 2f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePosition, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.None, 2f, 2f, 2f)]
    public void FrozenAxesDoNotMove(RigidbodyConstraints frozen, float vx, float vy, float vz)
    {
        using var host = new GameHost();
        var rb = FloatingBox(Vector3.Zero);
        rb.Constraints = frozen;
        rb.AddForce(new Vector3(4f, 4f, 4f), ForceMode.Impulse);
        host.Tick(Make.Step);
        Assert.Equal(new Vector3(vx, vy, vz), rb.Velocity, new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(vx, vy, vz) * Make.Step, rb.Transform.Position, new Vec3Tolerance(1e-5f));
    }

    [Fact]
    public void FrozenRotationsKeepTheBodyUprightUnderATorque()
    {
        using var host = new GameHost();
        var rb = FloatingBox(Vector3.Zero);
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // About the free Y axis this gives 1 / (10 / 6) = 0.6 rad/s, close to 14° over the 20
        // steps, well past the 1° asked for below.
        rb.AddTorque(new Vector3(3f, 1f, 3f), ForceMode.Impulse);
        host.Run(20, Make.Step);
        Assert.True(Make.Tilt(rb) < 1e-3f);
        Assert.True(rb.Transform.EulerAngles.Y > 1f, "turning about the vertical stays free");
        // The box has no angular drag and is still turning here, so freezing Y as well must stop a
        // spin already under way.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var yaw = rb.Transform.EulerAngles.Y;
        host.Run(20, Make.Step);
        Assert.Equal(yaw, rb.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void GravityPullsOnlyBodiesThatUseIt()
    {
        using var host = new GameHost();
        var falling = FloatingBox(new Vector3(0f, 10f, 0f));
        falling.UseGravity = true;
        var floating = FloatingBox(new Vector3(5f, 10f, 0f));
        host.Run(50, Make.Step);
        // Fifty steps make one second, so without drag the speed equals gravity's own figure.
        Assert.Equal(-9.81f, falling.Velocity.Y, 2);
        Assert.Equal(10f, floating.Transform.Position.Y, 5);

        Physics.Gravity = new Vector3(0f, -1f, 0f);
        // Cleared so that the second run measures the new gravity alone; the floating box is still
        // at rest and needs no reset.
        falling.Velocity = Vector3.Zero;
        floating.UseGravity = true;
        host.Run(50, Make.Step);
        Assert.Equal(-1f, falling.Velocity.Y, 3);
        Assert.Equal(-1f, floating.Velocity.Y, 3);
    }

    [Fact]
    public void AKinematicBodyIgnoresVelocityAndForcesButMovePositionDrivesItAndPushes()
    {
        using var host = new GameHost();
        Make.Ground();
        var turret = Make.Unit("Turret", Vector3.Zero);
        turret.IsKinematic = true;
        // Both capsules have radius 0.5, so 1.2 between centres leaves a gap of 0.2 and the crate
        // is not touched until the turret is driven forward.
        var crate = Make.Unit("Crate", new Vector3(0f, 0f, 1.2f));
        var log = crate.GameObject.AddComponent<ContactLog>();
        for (var i = 0; i < 10; i++)
        {
            // Given again before each step, so one that is merely delayed would show up too.
            turret.Velocity = new Vector3(0f, 0f, 5f);
            turret.AddForce(new Vector3(0f, 0f, 50f), ForceMode.Impulse);
            host.Tick(Make.Step);
        }
        Assert.Equal(Vector3.Zero, turret.Transform.Position);
        Assert.Equal(Vector3.Zero, turret.Velocity);

        turret.MovePosition(new Vector3(0f, 0f, 0.05f));
        turret.MoveRotation(Vec.Euler(0f, 30f, 0f));
        host.Tick(Make.Step);
        Assert.Equal(new Vector3(0f, 0f, 0.05f), turret.Transform.Position, new Vec3Tolerance(1e-5f));
        Assert.Equal(30f, turret.Transform.EulerAngles.Y, 2);
        Assert.Equal(Vector3.Zero, turret.Velocity);
        // Continues from the 0.05 already covered up to 1.0, closing the gap at about the fourth
        // step and pushing from then on.
        for (var i = 2; i <= 20; i++)
        {
            turret.MovePosition(new Vector3(0f, 0f, 0.05f * i));
            host.Tick(Make.Step);
        }
        Assert.Equal(1f, turret.Transform.Position.Z, 4);
        // Two radii past the turret's 1.0 is 2.0; the bound allows a slight overlap.
        Assert.True(crate.Transform.Position.Z > 1.95f, $"the crate was pushed out of the way: {crate.Transform.Position}");
        Assert.Contains("CollisionEnter:Turret", log.Lines);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBodyAndPositionSetsBothAtOnce()
    {
        using var host = new GameHost();
        Make.Ground();
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>();
        host.Run(20, Make.Step);
        Assert.Equal(0.5f, go.Transform.Position.Y, 1);

        go.Transform.Position = new Vector3(4f, 3f, 0f);
        // Read before any step: writing the transform must reach the body at once, and the write
        // to Position below must reach the transform in the same way.
        Assert.Equal(new Vector3(4f, 3f, 0f), rb.Position);
        host.Run(10, Make.Step);
        Assert.Equal(4f, go.Transform.Position.X, 3);
        Assert.True(go.Transform.Position.Y < 3f && rb.Velocity.Y < -1f, "it falls from where it was put");

        rb.Position = new Vector3(-4f, 6f, 0f);
        Assert.Equal(new Vector3(-4f, 6f, 0f), go.Transform.Position);
        Assert.Equal(new Vector3(-4f, 6f, 0f), rb.Position);
        rb.MovePosition(new Vector3(-4f, 8f, 0f));
        // MovePosition is only a request until the next step, unlike the assignment to Position
        // above, so the height is still 6.
        Assert.Equal(6f, rb.Position.Y, 4);
        host.Tick(Make.Step);
        Assert.True(go.Transform.Position.Y > 7.9f, "a dynamic body's MovePosition lands it there at the next step");
    }

    [Fact]
    public void ABodySpinsAboutTheCentreOfItsColliderNotItsFeet()
    {
        using var host = new GameHost();
        var unit = Make.Unit("Unit", Vector3.Zero);
        // Make.Unit ends by setting the height to 0, so the unit can be lifted only after it is
        // made.
        unit.Transform.Position = new Vector3(0f, 5f, 0f);
        unit.Constraints = RigidbodyConstraints.None;
        Assert.Equal(new Vector3(0f, 1f, 0f), unit.CenterOfMass, new Vec3Tolerance(1e-5f));
        Assert.Equal(new Vector3(0f, 6f, 0f), unit.WorldCenterOfMass, new Vec3Tolerance(1e-5f));
        // Without drag the spin holds at 3 rad/s: 25 steps turn the body 1.5 rad, and feet one
        // unit from the centre end about 1.36 from where they began.
        Make.Drags(unit, 1f, 0f);
        unit.AngularVelocity = new Vector3(3f, 0f, 0f);
        host.Run(25, Make.Step);
        Assert.Equal(new Vector3(0f, 6f, 0f), unit.WorldCenterOfMass, new Vec3Tolerance(1e-3f));
        Assert.True(Vector3.Distance(unit.Transform.Position, new Vector3(0f, 5f, 0f)) > 0.5f, "the feet swing round the centre");
        Assert.Equal(1f, Vector3.Distance(unit.Transform.Position, unit.WorldCenterOfMass), 3);
    }

    [Fact]
    public void SwitchedOffBodiesStopAndRestartFromRest()
    {
        using var host = new GameHost();
        var rb = FloatingBox(Vector3.Zero);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        host.Run(10, Make.Step);
        rb.GameObject.SetActive(false);
        host.Run(10, Make.Step);
        var x = rb.Transform.Position.X;
        // Ten steps at speed 1 cover 0.2; the ten steps run while switched off must add nothing.
        Assert.Equal(0.2f, x, 3);
        rb.GameObject.SetActive(true);
        host.Run(10, Make.Step);
        Assert.Equal(x, rb.Transform.Position.X, 5);
        // The body was moving at 1 when switched off, and that velocity must not come back with
        // it.
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }
}
