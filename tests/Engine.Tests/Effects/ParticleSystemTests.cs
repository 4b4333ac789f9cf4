/*
 * Runs particle systems against a GameHost and checks how many particles live, how old they are,
 * where they go and how they look. Burst builds the one-shot system that nearly all the tests
 * start from, and a test then changes settings before any time passes. Time moves in one of two
 * ways: host.Run plays whole frames, while Simulate steps a single system by a given number of
 * seconds. The host is made before any game object and is disposed when the test ends. Emit adds
 * particles at once, without either kind of step.
 */
using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>A one-shot burst, the way dust and merge effects are made.</summary>
    static ParticleSystem Burst(int count, float lifetime, string name = "Dust")
    {
        // The emission rate is zero, so only the burst at time 0 makes particles, and MaxParticles
        // caps a burst at 64. Restart comes last, so the run begins at time zero with the burst
        // already listed. Tests go on to set speed, size or shape on the returned system, which
        // works because the burst comes out only with the next frame or Simulate call.
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.EmissionRate = 0f;
        ps.StartLifetime = lifetime;
        ps.MaxParticles = 64;
        ps.AddBurst(0f, count);
        ps.Restart();
        return ps;
    }

    [Fact]
    public void A_burst_of_N_emits_N_and_all_die_after_their_lifetime()
    {
        using var host = new GameHost();
        var ps = Burst(12, 0.8f);

        host.Run(1);
        Assert.Equal(12, ps.ParticleCount);
        host.Run(45); // 0.77 s
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsAlive());

        // 49 frames make 0.82 s, just past the 0.8 s lifetime. With emission long over and the
        // last particle gone, the system also stops counting as playing.
        host.Run(3);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    /// <summary>
    /// Each row covers one second in all (60 × 1/60, 10 × 0.1, 3 × 1/3), so a rate of 30 must give
    /// 30 particles. Fractions left over from a frame have to carry into the next: at 60 frames a
    /// second each frame earns only half a particle.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.1f, 10)]
    [InlineData(1f / 3f, 3)]
    public void Emission_over_time_gives_the_same_count_whatever_the_frame_length(float frame, int frames)
    {
        using var host = new GameHost();
        var go = new GameObject("Smoke");
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 30f;
        // Ten seconds of life and a two-second duration keep deaths and the end of the cycle out
        // of the one second measured.
        ps.StartLifetime = 10f;
        ps.Duration = 2f;

        host.Run(frames, frame);

        Assert.Equal(30, ps.ParticleCount);
        // Particles born during a long frame are spread over it, not all of age zero.
        var ages = ps.Particles.ToArray().Select(p => p.Age).ToArray();
        Assert.InRange(ages.Max() - ages.Min(), 1f - frame - 0.05f, 1f);
    }

    [Fact]
    public void A_full_buffer_drops_further_particles()
    {
        using var host = new GameHost();
        var ps = Burst(100, 1f);
        ps.Clear();
        ps.MaxParticles = 16;

        ps.Emit(10);
        // The first call fills 10 of the 16 places, so only 6 of these 10 find room.
        ps.Emit(10);

        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void A_looping_system_repeats_its_bursts_each_cycle_and_a_one_shot_stops_emitting_after_its_duration()
    {
        using var host = new GameHost();
        var looping = Burst(5, 10f, "Looping");
        looping.Loop = true;
        var once = Burst(5, 10f, "Once");

        host.Run(80); // 1.33 s: cycles start at 0, 0.5 and 1.0

        // Three cycles of 5 give 15, and a 10 s lifetime means none has died yet.
        Assert.Equal(15, looping.ParticleCount);
        Assert.True(looping.IsEmitting);
        Assert.Equal(5, once.ParticleCount);
        Assert.False(once.IsEmitting);
        // A one-shot past its duration no longer emits but still plays while its particles live.
        Assert.True(once.IsPlaying);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    public void World_particles_stay_behind_while_local_ones_move_with_the_object(ParticleSimulationSpace space, float expectedX)
    {
        using var host = new GameHost();
        var ps = Burst(1, 5f);
        // No speed and no radius pin the particle to the emitter's origin, so any shift in X comes
        // from moving the object.
        ps.StartSpeed = 0f;
        ps.ShapeRadius = 0f;
        ps.SimulationSpace = space;
        host.Run(1);

        ps.Transform.Position = new Vector3(10, 0, 0);
        host.Run(1);

        // Positions are stored in the simulation space, so both cases go through SimulationToWorld
        // before they are compared: 0 if the particle stayed behind, 10 if it was carried along.
        var world = Vector3.Transform(ps.Particles[0].Position, ps.SimulationToWorld);
        Assert.Equal(expectedX, world.X, 3);
    }

    [Fact]
    public void Gravity_pulls_particles_down_by_its_modifier()
    {
        using var host = new GameHost();
        var ps = Burst(1, 5f);
        ps.StartSpeed = 0f;
        ps.ShapeRadius = 0f;
        ps.GravityModifier = 0.5f;
        ps.SimulationSpace = ParticleSimulationSpace.World;

        host.Run(60);

        var p = ps.Particles[0];
        // After 60 frames, one second, half gravity gives a speed of 4.905 downwards. The distance
        // is ½ × 4.905 × 1² ≈ 2.45, and the 5% either way leaves room for the error of stepping
        // frame by frame.
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 1);
        Assert.InRange(p.Position.Y, -0.5f * 4.905f * 1.05f, -0.5f * 4.905f * 0.95f);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_life()
    {
        using var host = new GameHost();
        var ps = Burst(1, 1f);
        ps.StartSize = 2f;
        ps.StartColor = new Color(1f, 0.5f, 0f);
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.ColorOverLifetime = Gradient.FadeOut(Color.White);

        // The short first step lets the burst out; the second brings the particle to about half of
        // its 1 s life. Size is then 2 × 0.5 = 1, alpha 0.5, and green stays at its start value of
        // 0.5 because the gradient's white leaves it alone.
        ps.Simulate(0.01f);
        ps.Simulate(0.49f);

        var p = ps.Particles[0];
        Assert.Equal(1f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(0.5f, p.Color.G, 2);
    }

    /// <summary>
    /// A particle's size and colour are those of its age whenever the particles are read — after every step, after
    /// many unread steps, or right after an emit by hand — and a curve set later takes over from the next step.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Looks_match_the_age_however_often_the_particles_are_read(bool readEveryStep)
    {
        using var host = new GameHost();
        // An empty burst leaves the particle emitted by hand as the only one, so index 0 is sure
        // to be it.
        var ps = Burst(0, 1f);
        ps.StartSize = 2f;
        ps.StartColor = Color.White;
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.ColorOverLifetime = Gradient.FadeOut(Color.White);
        ps.Emit(1);
        Assert.Equal(2f, ps.Particles[0].Size, 3);
        for (var i = 0; i < 10; i++)
        {
            ps.Simulate(0.05f);
            // After the first step the age is 0.05 and the size 2 × 0.95 = 1.9. The other case
            // reads nothing until all ten steps are done, and must reach the same size of 1.
            if (readEveryStep) Assert.Equal(2f * (1f - 0.05f * (i + 1)), ps.Particles[0].Size, 3);
        }
        Assert.Equal(1f, ps.Particles[0].Size, 3);
        Assert.Equal(0.5f, ps.Particles[0].Color.A, 2);

        // A new curve set right after a step nobody has read yet: that step keeps the look the old curve gave it.
        ps.Simulate(0.05f);
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 1f);
        // The age is now 0.55, so the old curve gives 2 × 0.45 = 0.9. Setting a curve must
        // therefore settle any look still owed to the old one.
        Assert.Equal(0.9f, ps.Particles[0].Size, 3);
        ps.Simulate(0.05f);
        Assert.Equal(2f, ps.Particles[0].Size, 3);
    }

    public static TheoryData<ParticleShape, float, float> Shapes => new()
    {
        { ParticleShape.Cone, 0f, 25f },
        { ParticleShape.Cone, 1f, 25f },
        { ParticleShape.Hemisphere, 0.5f, 90f },
        { ParticleShape.Sphere, 2f, 180f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_keep_start_points_inside_and_directions_within_their_spread(ParticleShape shape, float radius, float maxAngle)
    {
        using var host = new GameHost();
        var ps = Burst(0, 5f);
        // Burst's cap of 64 would cut the 400 particles short.
        ps.MaxParticles = 400;
        ps.Shape = shape;
        ps.ShapeRadius = radius;
        ps.StartSpeed = 1f;

        ps.Emit(400);

        var angles = new List<float>();
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Length() <= radius + 1e-4f, $"start {p.Position} outside radius {radius}");
            // The angle is taken from +Z, the axis of an unturned shape. The cone rows' 25 degrees
            // is the angle a new system has, as ConeAngle is not set here.
            var angle = Vec.Angle(Vector3.UnitZ, p.Velocity);
            Assert.True(angle <= maxAngle + 0.01f, $"direction {p.Velocity} at {angle} degrees");
            angles.Add(angle);
        }
        // They really spread, not all along the axis.
        Assert.True(angles.Max() > maxAngle * 0.8f);
    }

    [Fact]
    public void The_shape_turns_with_the_object_and_its_own_rotation()
    {
        using var host = new GameHost();
        var ps = Burst(0, 5f);
        // With no radius and no cone angle the direction is exact, so one particle is enough to
        // check both rotations.
        ps.ShapeRadius = 0f;
        ps.ConeAngle = 0f;
        ps.StartSpeed = 1f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.ShapeRotation = new Vector3(-90, 0, 0); // along +Y: puffs that rise
        ps.Transform.Rotation = Vec.Euler(0, 0, 90); // the object tips over: now along -X

        ps.Emit(1);

        var v = ps.Particles[0].Velocity;
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), v) < 1e-3f, $"velocity {v}");
    }

    [Fact]
    public void Hiding_clears_and_showing_plays_again_so_a_pooled_effect_replays()
    {
        using var host = new GameHost();
        var ps = Burst(6, 3f);
        host.Run(10);
        Assert.Equal(6, ps.ParticleCount);
        Assert.Contains(ps, ParticleSystem.AllLive);

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.DoesNotContain(ps, ParticleSystem.AllLive);
        // Showing the object starts the run from time zero, so one frame is enough for the burst
        // to come out again.
        ps.GameObject.SetActive(true);
        host.Run(1);

        Assert.Equal(6, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_can_clear_children_too()
    {
        using var host = new GameHost();
        var root = Burst(4, 5f, "Explosion");
        root.Loop = true;
        var sparks = new GameObject("Sparks", root.Transform).AddComponent<ParticleSystem>();
        sparks.EmissionRate = 100f;
        sparks.StartLifetime = 5f;
        host.Run(10);
        Assert.True(sparks.ParticleCount > 0);

        // Stop reaches the child system too. Its particles live 5 s and only a third of a second
        // passes, so an unchanged count means that none were added.
        root.Stop();
        var left = sparks.ParticleCount;
        host.Run(10);
        Assert.Equal(left, sparks.ParticleCount);
        Assert.True(root.IsAlive());

        root.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void Paused_game_time_freezes_particles()
    {
        using var host = new GameHost();
        var ps = Burst(3, 1f);
        host.Run(5);
        var before = ps.Particles[0].Position;
        Time.timeScale = 0f;

        // 200 frames would be over 3 s of normal time, well past the 1 s lifetime.
        host.Run(200);

        Assert.Equal(3, ps.ParticleCount);
        Assert.Equal(before, ps.Particles[0].Position);
    }
}
