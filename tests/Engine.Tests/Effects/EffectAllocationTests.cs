/*
 * Guards the per-frame update of animation, particles and trails against heap allocations. The
 * test builds one animated unit and one moving smoke emitter with a trail, then steps them by hand
 * through the local Frames function, without ticking the host. A first run warms everything up,
 * and a second, longer run is measured by the thread's allocation counter. The closing checks on
 * hits, particles and points prove that the measured frames did real work.
 */
using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Tests.Effects;

public class EffectAllocationTests
{
    public sealed class Counter : Component
    {
        public int Hits;
        /// <summary>
        /// Reached by name through the clip event "Hit", so renaming it breaks the link without a
        /// compile error.
        /// </summary>
        void Hit() => Hits++;
    }

    [Fact]
    public void Particles_trails_and_animators_allocate_nothing_per_frame_after_warm_up()
    {
        using var host = new GameHost();
        var unit = new GameObject("Unit");
        new GameObject("Body", unit.Transform);
        var counter = unit.AddComponent<Counter>();
        var c = new AnimatorController("Unit");
        c.AddBool("Attack");
        c.AddFloat("AttackSpeed", 1.5f);
        var idle = c.AddState("Idle", new AnimationClip("Idle", 0.5f, loop: true).ScaleUniform("Body", t => 1f + 0.05f * MathF.Sin(t * 12f)));
        var swing = c.AddState("Swing", new AnimationClip("Swing", 0.4f).Rotate("Body", t => new Vector3(40f * t, 0, 0)).Event(0.2f, "Hit"), 1f, "AttackSpeed");
        idle.AddTransition(swing).If("Attack").Fade(0.05f);
        swing.AddTransition(idle).ExitAt(1f).Fade(0.05f);
        var animator = unit.AddComponent<Animator>();
        animator.Controller = c;
        animator.SetBool("Attack", true);

        var smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        smoke.EmissionRate = 200f;
        smoke.StartLifetime = new FloatRange(0.2f, 0.6f);
        smoke.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        smoke.ColorOverLifetime = Gradient.FadeOut(Color.Gray);
        smoke.GravityModifier = 0.2f;
        smoke.AddBurst(0.1f, 20);
        smoke.Duration = 0.5f;
        var trail = smoke.GameObject.AddComponent<TrailRenderer>();
        trail.ColorGradient = Gradient.FadeOut(Color.White);

        var attackId = Animator.StringToHash("Attack");
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                smoke.Transform.Position = new Vector3(MathF.Sin(i * 0.1f) * 3f, 0, i * 0.05f);
                // Uses the hashed id, so the measured loop also covers the setter that takes no
                // string.
                animator.SetBool(attackId, true);
                animator.Update(1f / 60f);
                smoke.Simulate(1f / 60f);
                trail.Step(1f / 60f);
            }
        }

        // 120 frames are 2 s: four 0.5 s smoke cycles and over three of the longest 0.6 s
        // lifetimes, so buffers reach their working size before measuring.
        Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(counter.Hits > 10);
        Assert.True(smoke.ParticleCount > 20);
        Assert.True(trail.PointCount > 5);
    }
}
