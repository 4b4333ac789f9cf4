using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Places a battlefield's dressing. Props go only outside the box the units are held in, so nothing stands between a
/// camera above the field and the board; the field itself gets flat ground detail that units walk over.
/// </summary>
public sealed class BattlefieldDresser
{
    /// <summary>Name of the child holding the flat detail inside the field.</summary>
    public const string GroundDetailName = "GroundDetail";
    /// <summary>Name of the child holding the props around the field.</summary>
    public const string PropsName = "Props";
    /// <summary>Highest a piece of ground detail may rise above the ground.</summary>
    public const float DetailMaxHeight = 0.03f;

    /// <summary>Clearance kept between a prop's footprint and the field's edge.</summary>
    public const float Clearance = 1f;

    public readonly Transform Root;
    public readonly Transform Detail;
    public readonly Transform Props;
    public readonly Random Rng;
    int _layer;

    /// <summary>
    /// Flat ground faces the sun squarely and reads brighter than the walls of props; its colours are toned down
    /// by this much so the field keeps its hue under the midday light.
    /// </summary>
    public float Tone = 0.78f;

    Color Toned(Color c) => new(c.R * Tone, c.G * Tone, c.B * Tone, c.A);

    public BattlefieldDresser(Transform root, int seed)
    {
        Root = root;
        Detail = new GameObject(GroundDetailName, root).Transform;
        Props = new GameObject(PropsName, root).Transform;
        Rng = new Random(seed);
    }

    public float Range(float a, float b) => a + (float)Rng.NextDouble() * (b - a);
    public bool Chance(float p) => Rng.NextDouble() < p;

    /// <summary>Whether a footprint of radius <paramref name="r"/> at (x, z) lies wholly outside the field with clearance.</summary>
    public static bool OutsideField(float x, float z, float r)
    {
        var m = r + Clearance;
        return x < Body.MinX - m || x > Body.MaxX + m || z < Body.MinZ - m || z > Body.MaxZ + m;
    }

    public enum Side { Far, Left, Right, Back }

    /// <summary>
    /// A random spot for a prop of footprint radius <paramref name="r"/> on one side of the field, between
    /// <paramref name="near"/> and <paramref name="far"/> units beyond the edge's clearance.
    /// </summary>
    public Vector3 Spot(Side side, float r, float near = 0f, float far = 30f)
    {
        var m = r + Clearance + 0.05f;
        for (var guard = 0; guard < 64; guard++)
        {
            var d = Range(near, far);
            float x, z;
            switch (side)
            {
                case Side.Far: x = Range(Body.MinX - 30f, Body.MaxX + 30f); z = Body.MaxZ + m + d; break;
                case Side.Back: x = Range(Body.MinX - 30f, Body.MaxX + 30f); z = Body.MinZ - m - d; break;
                case Side.Left: x = Body.MinX - m - d; z = Range(Body.MinZ - 25f, Body.MaxZ + 40f); break;
                default: x = Body.MaxX + m + d; z = Range(Body.MinZ - 25f, Body.MaxZ + 40f); break;
            }
            if (OutsideField(x, z, r)) return new Vector3(x, 0, z);
        }
        return new Vector3(Body.MinX - m - far, 0, Body.MaxZ + m + far);
    }

    static readonly Side[] Weighted = [Side.Far, Side.Far, Side.Far, Side.Far, Side.Left, Side.Left, Side.Right, Side.Right, Side.Back];

    /// <summary>Places <paramref name="count"/> props of footprint radius <paramref name="r"/> around the field, most of them at its far end.</summary>
    public void Scatter(int count, float r, Action<Vector3, float> place, float near = 0f, float far = 30f)
    {
        for (var i = 0; i < count; i++) place(Spot(Weighted[i % Weighted.Length], r, near, far), Range(0f, 360f));
    }

    /// <summary>A row of props along one side, evenly spaced with a little jitter: a treeline, a street front, a wall.</summary>
    public void Row(Side side, float offset, float from, float to, float step, float r, Action<Vector3, float> place)
    {
        var m = r + Clearance + 0.05f + offset;
        for (var u = from; u <= to; u += step)
        {
            var j = Range(-step * 0.2f, step * 0.2f);
            var pos = side switch
            {
                Side.Far => new Vector3(u + j, 0, Body.MaxZ + m + Range(0, 1.5f)),
                Side.Back => new Vector3(u + j, 0, Body.MinZ - m - Range(0, 1.5f)),
                Side.Left => new Vector3(Body.MinX - m - Range(0, 1.5f), 0, u + j),
                _ => new Vector3(Body.MaxX + m + Range(0, 1.5f), 0, u + j),
            };
            if (OutsideField(pos.X, pos.Z, r)) place(pos, side switch { Side.Far => 180f, Side.Left => 90f, Side.Right => -90f, _ => 0f });
        }
    }

    /// <summary>World box of every mesh under an object.</summary>
    public static (Vector3 min, Vector3 max) WorldBounds(GameObject go)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh is not { } m) continue;
            var w = r.Transform.LocalToWorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? m.BoundsMin.X : m.BoundsMax.X, (i & 2) == 0 ? m.BoundsMin.Y : m.BoundsMax.Y, (i & 4) == 0 ? m.BoundsMin.Z : m.BoundsMax.Z);
                var p = Vector3.Transform(c, w);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }

    /// <summary>
    /// Moves every prop whose real extent (a wide crown, a leaning trunk) reaches into the field back out by the
    /// shortest way, so the footprints given when placing them need only be a good guess.
    /// </summary>
    public void KeepPropsOutside()
    {
        foreach (var child in Props.GetChildren().ToArray())
        {
            var (min, max) = WorldBounds(child.GameObject);
            if (min.X > max.X) continue;
            float l = Body.MinX - Clearance, r = Body.MaxX + Clearance, b = Body.MinZ - Clearance, f = Body.MaxZ + Clearance;
            if (max.X <= l || min.X >= r || max.Z <= b || min.Z >= f) continue;
            var moves = new[] { new Vector3(l - max.X, 0, 0), new Vector3(r - min.X, 0, 0), new Vector3(0, 0, b - max.Z), new Vector3(0, 0, f - min.Z) };
            var best = moves.MinBy(v => v.LengthSquared());
            child.Position += best * 1.02f;
        }
    }

    // ---- ground ----

    /// <summary>The wide terrain beyond the field, tagged as ground with a collider, a little below the field's ground.</summary>
    public void Terrain(Color color)
    {
        var go = new GameObject("Terrain", Root);
        go.Tag = Tags.GROUND;
        go.Layer = Layers.GROUND;
        go.Transform.LocalPosition = new Vector3(6f, -0.09f, 24f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube;
        r.Color = Toned(color);
        go.Transform.LocalScale = new Vector3(520f, 0.1f, 520f);
        go.AddComponent<BoxCollider>().Size = Vector3.One;
    }

    /// <summary>Flat detail layers stack a hair apart, so overlapping pieces never flicker.</summary>
    float NextLift() => 0.002f + 0.0015f * (_layer++ % 12);

    public MeshRenderer Patch(float x, float z, float sx, float sz, Color c, float yaw = -1f)
    {
        var r = PropKit.Part(Detail, "Patch", WorldMeshes.Patch(Rng.Next(6)), Toned(c), new Vector3(x, NextLift(), z), new Vector3(sx, 1f, sz),
            new Vector3(0, yaw < 0 ? Range(0, 360) : yaw, 0));
        return r;
    }

    public MeshRenderer Stripe(Vector3 a, Vector3 b, float width, Color c, float lift = -1f)
    {
        var d = b - a;
        d.Y = 0;
        var len = d.Length();
        var yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        var mid = (a + b) / 2f;
        return PropKit.Part(Detail, "Stripe", WorldMeshes.Block, Toned(c), new Vector3(mid.X, lift < 0 ? NextLift() : lift, mid.Z), new Vector3(width, 0.004f, len), new Vector3(0, yaw, 0));
    }

    /// <summary>A winding band through the given points (a trail, a road, a stream), rounded at its joints.</summary>
    public void Band(IReadOnlyList<Vector3> points, float width, Color c)
    {
        var lift = NextLift();
        var toned = Toned(c);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            Stripe(points[i], points[i + 1], width, c, lift);
            PropKit.Part(Detail, "Joint", WorldMeshes.Disc, toned, new Vector3(points[i + 1].X, lift, points[i + 1].Z), new Vector3(width / 2f, 1f, width / 2f));
        }
        PropKit.Part(Detail, "Joint", WorldMeshes.Disc, toned, new Vector3(points[0].X, lift, points[0].Z), new Vector3(width / 2f, 1f, width / 2f));
    }

    /// <summary>Points of a gentle S-curve across the field along X at about <paramref name="z"/>.</summary>
    public List<Vector3> Meander(float z, float amplitude, float x0 = -30f, float x1 = 42f, float phase = 0f)
    {
        var pts = new List<Vector3>();
        for (var x = x0; x <= x1 + 0.01f; x += 4f)
            pts.Add(new Vector3(x, 0, z + amplitude * MathF.Sin(x * 0.09f + phase)));
        return pts;
    }

    /// <summary>Spots of detail spread over the whole field.</summary>
    public void Sprinkle(int count, Action<float, float> place)
    {
        for (var i = 0; i < count; i++) place(Range(Body.MinX + 0.5f, Body.MaxX - 0.5f), Range(Body.MinZ + 0.5f, Body.MaxZ - 0.5f));
    }

    /// <summary>Spots of detail around the board and the enemy camp, where the board view looks.</summary>
    public void NearBoard(int count, Action<float, float> place)
    {
        for (var i = 0; i < count; i++) place(Range(-9f, 24f), Range(-10f, 47f));
    }

    /// <summary>A little cluster of dots (a clump of flowers, a scatter of pebbles).</summary>
    public void Cluster(float x, float z, int n, float spread, float radius, Color c)
    {
        for (var i = 0; i < n; i++) Dot(x + Range(-spread, spread), z + Range(-spread, spread), radius * Range(0.7f, 1.2f), c);
    }

    /// <summary>Small flowers or stones: flat discs a hair above the ground.</summary>
    public void Dot(float x, float z, float radius, Color c, bool glow = false)
    {
        var r = PropKit.Part(Detail, "Dot", WorldMeshes.Disc, glow ? c : Toned(c), new Vector3(x, NextLift() + 0.004f, z), new Vector3(radius, 1f, radius));
        if (glow) r.Unlit = true;
    }
}
