using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>Shorthand for the particle systems the effects are made of: one burst or stream per child object.</summary>
public static class EffectKit
{
    public static ParticleSystem Stream(Transform parent, string name, int max, float duration = 1f, bool loop = false)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.MaxParticles = max;
        ps.Duration = duration;
        ps.Loop = loop;
        ps.EmissionRate = 0f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    /// <summary>A one-shot burst of <paramref name="count"/> particles when the effect is shown.</summary>
    public static ParticleSystem Burst(Transform parent, string name, int count, float duration = 0.5f)
    {
        var ps = Stream(parent, name, count, duration);
        ps.AddBurst(0f, count);
        return ps;
    }

    public static ParticleSystem Up(this ParticleSystem ps, float coneAngle, float radius = 0f)
    {
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = coneAngle;
        ps.ShapeRadius = radius;
        ps.ShapeRotation = new Vector3(-90f, 0f, 0f);
        return ps;
    }

    public static ParticleSystem Ball(this ParticleSystem ps, float radius, bool upperHalf = false)
    {
        ps.Shape = upperHalf ? ParticleShape.Hemisphere : ParticleShape.Sphere;
        ps.ShapeRadius = radius;
        if (upperHalf) ps.ShapeRotation = new Vector3(-90f, 0f, 0f);
        return ps;
    }

    public static ParticleSystem Forward(this ParticleSystem ps, float coneAngle)
    {
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = coneAngle;
        ps.ShapeRadius = 0f;
        return ps;
    }

    public static ParticleSystem Look(this ParticleSystem ps, FloatRange life, FloatRange speed, FloatRange size, ColorRange color, EffectBlend blend)
    {
        ps.StartLifetime = life;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = color;
        ps.Blend = blend;
        ps.StartRotation = new FloatRange(0f, 360f);
        return ps;
    }

    /// <summary>Grows from <paramref name="from"/> to <paramref name="to"/> times its start size and fades out.</summary>
    public static ParticleSystem Fade(this ParticleSystem ps, float from = 1f, float to = 0f, float holdAlpha = 0f)
    {
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, from, 1f, to);
        ps.ColorOverLifetime = holdAlpha > 0f
            ? new Gradient(new GradientKey(0f, Color.White), new GradientKey(holdAlpha, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)))
            : Gradient.FadeOut(Color.White);
        return ps;
    }

    public static ParticleSystem Sparks(this ParticleSystem ps, float lengthScale = 3f)
    {
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.LengthScale = lengthScale;
        return ps;
    }

    public static ParticleSystem Motion(this ParticleSystem ps, float gravity, float drag)
    {
        ps.GravityModifier = gravity;
        ps.Drag = drag;
        return ps;
    }

    /// <summary>A flat ring on the ground that widens and fades each time the effect is shown.</summary>
    public static RingPulse Ring(Transform parent, string name, Color color, float from, float to, float seconds, float inner = 0.8f, bool loop = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = WorldMeshes.Ring(inner);
        r.Color = color;
        r.Unlit = true;
        var pulse = go.AddComponent<RingPulse>();
        pulse.From = from;
        pulse.To = to;
        pulse.Seconds = seconds;
        pulse.Loop = loop;
        pulse.Color = color;
        return pulse;
    }
}

/// <summary>
/// A mesh that widens from one size to another while it fades, started again each time its object is shown or its
/// effect is reused. Used for ground rings and shock spheres.
/// </summary>
public sealed class RingPulse : Component, IRestartable
{
    public float From = 0.2f;
    public float To = 1f;
    public float Seconds = 0.5f;
    public bool Loop;
    public Color Color = Color.White;
    /// <summary>Scale on Y as well (a sphere) instead of only across the ground (a ring).</summary>
    public bool Uniform;
    float _t;
    MeshRenderer? _r;

    public float Progress => Mathf.Clamp01(_t / Math.Max(0.01f, Seconds));

    public void Restart()
    {
        _t = 0f;
        Apply();
    }

    protected override void OnEnable() => Restart();

    protected override void Update()
    {
        _t += Time.deltaTime;
        if (Loop && _t > Seconds) _t -= Seconds;
        Apply();
    }

    void Apply()
    {
        _r ??= GetComponent<MeshRenderer>();
        var k = Progress;
        var ease = 1f - (1f - k) * (1f - k);
        var s = From + (To - From) * ease;
        Transform.LocalScale = new Vector3(s, Uniform ? s : 1f, s);
        if (_r != null) _r.Color = Color.WithAlpha(Color.A * (1f - k));
    }
}
