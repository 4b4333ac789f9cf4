using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using EColor = Menagerie.Engine.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Menagerie.Engine.Desktop;

/// <summary>
/// Draws every live particle system as soft camera-facing quads (or velocity-stretched ones) and every trail as a
/// ribbon, inside the renderer's 3D pass after the opaque meshes: depth-tested against the scene, writing no depth,
/// alpha effects far to near, then additive ones. Works in raylib space: engine points are mirrored in X, and the
/// camera's axes are read back from the view matrix, so it draws for whichever camera the renderer set up.
/// Scratch buffers grow to the largest system and are reused; a frame allocates nothing once warm.
/// </summary>
public static class EffectsPass
{
    static bool _installed;
    static RTexture _soft;
    static bool _softReady;

    static readonly List<ParticleSystem> AlphaSystems = new();
    static readonly List<ParticleSystem> AdditiveSystems = new();
    static readonly List<TrailRenderer> AlphaTrails = new();
    static readonly List<TrailRenderer> AdditiveTrails = new();
    static readonly Comparison<ParticleSystem> FarFirst = CompareFarFirst;

    static Vector3[] _positions = new Vector3[256];
    static float[] _keys = new float[256];
    static int[] _order = new int[256];
    static Vector3[] _ribbon = new Vector3[128];
    static Vector3[] _sides = new Vector3[128];
    static float[] _ages = new float[128];

    static Vector3 _eye, _right, _up;

    // The renderer lives in this assembly, so effects are drawn as soon as it is used, without it knowing about them.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void AutoInstall() => Install();
#pragma warning restore CA2255

    /// <summary>Adds the pass to <see cref="RenderPasses.AfterOpaque"/> (once).</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        RenderPasses.AfterOpaque.Add(Draw);
    }

    /// <summary>Engine space to raylib space: the engine is left-handed, raylib right-handed.</summary>
    static Vector3 ToRaylib(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>Draws all effects; call inside BeginMode3D.</summary>
    public static void Draw()
    {
        AlphaSystems.Clear(); AdditiveSystems.Clear(); AlphaTrails.Clear(); AdditiveTrails.Clear();
        foreach (var ps in ParticleSystem.AllLive)
            if (ps.ParticleCount > 0 && !ps.IsDestroyed) (ps.Blend == EffectBlend.Additive ? AdditiveSystems : AlphaSystems).Add(ps);
        foreach (var tr in TrailRenderer.AllLive)
            if (tr.PointCount + (tr.HasHead ? 1 : 0) >= 2) (tr.Blend == EffectBlend.Additive ? AdditiveTrails : AlphaTrails).Add(tr);
        if (AlphaSystems.Count + AdditiveSystems.Count + AlphaTrails.Count + AdditiveTrails.Count == 0) return;

        ReadCamera();
        EnsureTexture();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var tr in AlphaTrails) DrawTrail(tr);
        AlphaSystems.Sort(FarFirst);
        foreach (var ps in AlphaSystems) DrawSystem(ps, sort: true);
        Raylib.EndBlendMode();

        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var tr in AdditiveTrails) DrawTrail(tr);
        foreach (var ps in AdditiveSystems) DrawSystem(ps, sort: false);
        Raylib.EndBlendMode();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The camera's position and axes in raylib space, from the view matrix BeginMode3D loaded.</summary>
    static void ReadCamera()
    {
        var v = Rlgl.GetMatrixModelview();
        _right = new Vector3(v.M11, v.M12, v.M13);
        _up = new Vector3(v.M21, v.M22, v.M23);
        var back = new Vector3(v.M31, v.M32, v.M33);
        _eye = -(_right * v.M14 + _up * v.M24 + back * v.M34);
    }

    /// <summary>
    /// Frees the pass's GPU texture; call before the window (and its GL context) closes, so a window opened later in
    /// the same process makes a fresh one instead of drawing with a texture id of a context that is gone.
    /// </summary>
    public static void ReleaseGpuResources()
    {
        if (!_softReady) return;
        if (Raylib.IsWindowReady()) Raylib.UnloadTexture(_soft);
        _soft = default;
        _softReady = false;
    }

    static void EnsureTexture()
    {
        if (_softReady) return;
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
        _softReady = true;
    }

    static int CompareFarFirst(ParticleSystem a, ParticleSystem b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        if (order != 0) return order;
        var da = Vector3.DistanceSquared(ToRaylib(a.Transform.Position), _eye);
        var db = Vector3.DistanceSquared(ToRaylib(b.Transform.Position), _eye);
        return db.CompareTo(da);
    }

    static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n) array = new T[Math.Max(n, array.Length * 2)];
    }

    static void DrawSystem(ParticleSystem ps, bool sort)
    {
        var particles = ps.Particles;
        var n = particles.Length;
        Grow(ref _positions, n); Grow(ref _keys, n); Grow(ref _order, n);
        var world = ps.SimulationSpace == ParticleSimulationSpace.World;
        var m = ps.SimulationToWorld;
        for (var i = 0; i < n; i++)
        {
            var wp = world ? particles[i].Position : Vector3.Transform(particles[i].Position, m);
            var rp = ToRaylib(wp);
            _positions[i] = rp;
            _keys[i] = -Vector3.DistanceSquared(rp, _eye);
            _order[i] = i;
        }
        if (sort && n > 1) Array.Sort(_keys, _order, 0, n);

        var stretched = ps.RenderMode == ParticleRenderMode.Stretched;
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var k = 0; k < n; k++)
        {
            var i = _order[k];
            ref readonly var p = ref particles[i];
            var c = p.Color;
            if (c.A <= 0f || p.Size <= 0f) continue;
            var pos = _positions[i];
            var half = p.Size * 0.5f;
            Vector3 a, b;
            if (stretched && StretchAxes(pos, world ? p.Velocity : Vector3.TransformNormal(p.Velocity, m), out var along, out var across))
            {
                a = along * (half * ps.LengthScale);
                b = across * half;
            }
            else
            {
                var r = p.Rotation * Mathf.Deg2Rad;
                var (sin, cos) = MathF.SinCos(r);
                a = (_right * cos + _up * sin) * half;
                b = (_up * cos - _right * sin) * half;
            }
            Rlgl.Color4ub(To8(c.R), To8(c.G), To8(c.B), To8(c.A));
            SoftOctagon(pos, a, b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The soft picture is a disc: its square's corners hold nothing. The octagon around the disc draws the same
    /// pixels with a sixth fewer of them to blend, and blending is most of what effects cost on a software rasteriser.
    /// Drawn as three quads (corners of the octagon in turn), so it stays in the quad batch.
    /// </summary>
    static void SoftOctagon(Vector3 centre, Vector3 a, Vector3 b)
    {
        Rlgl.CheckRenderBatchLimit(12);
        for (var q = 0; q < 12; q++)
        {
            var k = OctagonQuads[q];
            var (u, v) = Octagon[k];
            // u, v in -1..1 across the square; texture v runs down.
            Rlgl.TexCoord2f((u + 1f) * 0.5f, (1f - v) * 0.5f);
            Vertex(centre + a * u + b * v);
        }
    }

    /// <summary>A regular octagon whose sides touch the disc (half-width 1): corners at ±tan(22.5°) along each side.</summary>
    static readonly (float u, float v)[] Octagon = BuildOctagon();

    static readonly int[] OctagonQuads = [0, 1, 2, 3, 0, 3, 4, 7, 7, 4, 5, 6];

    static (float, float)[] BuildOctagon()
    {
        // Its corners lie on the square, so the picture is read only where the quad read it.
        var t = MathF.Tan(MathF.PI / 8f);
        return [(-t, -1f), (t, -1f), (1f, -t), (1f, t), (t, 1f), (-t, 1f), (-1f, t), (-1f, -t)];
    }

    /// <summary>The screen-plane direction of a velocity (engine space in, raylib space out) and the one across it.</summary>
    static bool StretchAxes(Vector3 pos, Vector3 engineVelocity, out Vector3 along, out Vector3 across)
    {
        var v = ToRaylib(engineVelocity);
        var view = pos - _eye;
        var len = view.Length();
        along = across = default;
        if (len < 1e-6f) return false;
        view /= len;
        var onScreen = v - view * Vector3.Dot(v, view);
        var s = onScreen.Length();
        if (s < 1e-5f) return false;
        along = onScreen / s;
        across = Vector3.Normalize(Vector3.Cross(along, view));
        return true;
    }

    static void DrawTrail(TrailRenderer tr)
    {
        var count = tr.PointCount;
        var head = tr.HasHead;
        var n = count + (head ? 1 : 0);
        Grow(ref _ribbon, n); Grow(ref _sides, n); Grow(ref _ages, n);
        for (var i = 0; i < count; i++)
        {
            var pt = tr.GetPoint(i);
            _ribbon[i] = ToRaylib(pt.Position);
            _ages[i] = tr.NormalizedAge(pt);
        }
        if (head)
        {
            _ribbon[count] = ToRaylib(tr.HeadPosition);
            _ages[count] = 0f;
        }

        var last = Vector3.UnitY;
        for (var i = 0; i < n; i++)
        {
            var tangent = _ribbon[Math.Min(i + 1, n - 1)] - _ribbon[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(tangent, _ribbon[i] - _eye);
            var len = side.Length();
            side = len > 1e-6f ? side / len : last;
            last = side;
            _sides[i] = side * (tr.WidthAt(_ages[i]) * 0.5f);
        }

        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < n - 1; i++)
        {
            var c0 = tr.ColorAt(_ages[i]);
            var c1 = tr.ColorAt(_ages[i + 1]);
            Rlgl.CheckRenderBatchLimit(4);
            Color(c0); Vertex(_ribbon[i] - _sides[i]);
            Color(c0); Vertex(_ribbon[i] + _sides[i]);
            Color(c1); Vertex(_ribbon[i + 1] + _sides[i + 1]);
            Color(c1); Vertex(_ribbon[i + 1] - _sides[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    static void Color(EColor c) => Rlgl.Color4ub(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    static byte To8(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
