using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Places the battle view point when the fight starts: a three-quarter view from behind and to the right of the
/// player's side, close on the front of the fight — the player's foremost rows and the enemy nearest to them — so
/// the animals read at a glance. The rest of the field is a pan away; the point stays inside the battle view's pan
/// limits, so panning starts from where it is.
/// </summary>
public static class BattleFraming
{
    public const float MinDistance = 6f;
    public const float MaxDistance = 46f;
    const float Step = 0.5f;
    /// <summary>Share of the screen height kept free at the top (counters, gold) and the bottom (kill feed).</summary>
    public const float TopShare = 0.14f;
    public const float BottomShare = 0.1f;
    /// <summary>Share of the screen width kept free at each side.</summary>
    public const float SideShare = 0.04f;
    /// <summary>Unit heights framed above the feet, so heads and health bars stay in view.</summary>
    public const float HeadHeight = 2f;
    /// <summary>Player units this much farther from the nearest enemy than the foremost one still count as the front.</summary>
    public const float FrontDepth = 2.5f;
    /// <summary>
    /// Every unit of the front must look at least this share of the screen height tall (40 px of a 960 px window, a
    /// level-1 animal seen from the slant); farther than that the fight is a scatter of dots.
    /// </summary>
    public const float MinUnitShare = 40f / 960f;

    /// <summary>The enemy nearest to any player unit and the player units facing it; empty when a camp is empty.</summary>
    public static (List<Bounds> front, Bounds? nearestEnemy) FrontOf(IReadOnlyList<Bounds> players, IReadOnlyList<Bounds> enemies)
    {
        var front = new List<Bounds>();
        if (players.Count == 0 || enemies.Count == 0) return (front, null);
        var best = float.MaxValue;
        var nearest = enemies[0];
        foreach (var e in enemies)
            foreach (var p in players)
                if (Flat(e.Center - p.Center) is var d && d < best) { best = d; nearest = e; }
        foreach (var p in players)
            if (Flat(nearest.Center - p.Center) <= best + FrontDepth) front.Add(p);
        return (front, nearest);
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>
    /// Moves <paramref name="point"/> (keeping its rotation and lens) onto the front of the fight, using the camera to
    /// project; the camera is left where it was. The nearest point that shows the front with the animals still
    /// readable; when the front is too wide for that, the readable point that shows the most of it. Units of the
    /// camps beyond the front break ties. With a camp empty the point is not moved.
    /// </summary>
    public static void Frame(Transform point, Camera cam, IReadOnlyList<Bounds> players, IReadOnlyList<Bounds> enemies,
        float minX, float maxX, float minZ, float maxZ)
    {
        var (frontBodies, nearest) = FrontOf(players, enemies);
        if (nearest is not { } foe) return;
        var bodies = new List<Bounds>(frontBodies) { foe };
        var required = bodies.ConvertAll(Feet);
        var all = new List<Vector3>();
        foreach (var b in players) all.Add(Feet(b));
        foreach (var b in enemies) all.Add(Feet(b));
        float loX = float.MaxValue, hiX = float.MinValue, loZ = float.MaxValue, hiZ = float.MinValue;
        foreach (var p in required)
        {
            loX = MathF.Min(loX, p.X); hiX = MathF.Max(hiX, p.X);
            loZ = MathF.Min(loZ, p.Z); hiZ = MathF.Max(hiZ, p.Z);
        }
        var centre = new Vector3((loX + hiX) / 2f, 0f, (loZ + hiZ) / 2f);
        var forward = Vector3.Transform(new Vector3(0, 0, 1), point.Rotation);
        var savedPos = cam.Transform.Position;
        var savedRot = cam.Transform.Rotation;
        var savedLens = cam.FieldOfView;
        cam.Transform.Rotation = point.Rotation;
        if (CameraViewPoint.LensOf(point) is { } lens) cam.FieldOfView = lens;

        Vector3? best = null;
        (int req, int rest) bestScore = (-1, -1);
        for (var d = MinDistance; d <= MaxDistance && bestScore.req < required.Count; d += Step)
        {
            var readableAny = false;
            // the free band is not centred on the screen, so try the look point a little nearer and farther too
            foreach (var shift in Shifts)
            {
                var pos = Clamp(centre + new Vector3(0, 0, shift) - forward * d, minX, maxX, minZ, maxZ);
                cam.Transform.Position = pos;
                if (!Readable(cam, bodies)) continue;
                readableAny = true;
                var score = (CountInView(cam, required), CountInView(cam, all));
                if (score.Item1 > bestScore.req || (score.Item1 == bestScore.req && score.Item2 > bestScore.rest))
                {
                    best = pos;
                    bestScore = score;
                }
            }
            // past this distance nothing is readable any more
            if (!readableAny && best != null) break;
        }
        var chosen = best ?? Clamp(centre - forward * MinDistance, minX, maxX, minZ, maxZ);
        cam.Transform.SetPositionAndRotation(savedPos, savedRot);
        cam.FieldOfView = savedLens;
        point.Position = chosen;
    }

    static Vector3 Clamp(Vector3 p, float minX, float maxX, float minZ, float maxZ)
        => new(Math.Clamp(p.X, minX, maxX), p.Y, Math.Clamp(p.Z, minZ, maxZ));

    static readonly float[] Shifts = [0f, -1f, 1f, -2f, 2f, -3f, 3f, -4f, 4f, -6f, 6f];

    /// <summary>How many units show with feet and head inside the free band of the screen.</summary>
    public static int CountInView(Camera cam, IReadOnlyList<Vector3> feet)
    {
        var n = 0;
        foreach (var f in feet)
            if (InView(cam, f) && InView(cam, f + new Vector3(0, HeadHeight, 0))) n++;
        return n;
    }

    public static Vector3 Feet(Bounds b) => new(b.Center.X, b.Min.Y, b.Center.Z);

    /// <summary>Screen pixels a body looks tall: the height of the screen rectangle its box covers.</summary>
    public static float PixelsTall(Camera cam, Bounds b)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = cam.WorldToScreenPoint(corner);
            lo = MathF.Min(lo, s.Y); hi = MathF.Max(hi, s.Y);
        }
        return hi - lo;
    }

    /// <summary>Whether every one of <paramref name="bodies"/> that shows looks big enough to read.</summary>
    static bool Readable(Camera cam, IReadOnlyList<Bounds> bodies)
    {
        var least = MinUnitShare * Screen.Height;
        foreach (var b in bodies)
            if (InView(cam, Feet(b)) && PixelsTall(cam, b) < least) return false;
        return true;
    }

    static bool InView(Camera cam, Vector3 p)
    {
        float w = Screen.Width, h = Screen.Height;
        var s = cam.WorldToScreenPoint(p);
        return s.Z > 0f && s.X >= w * SideShare && s.X <= w * (1 - SideShare) && s.Y >= h * BottomShare && s.Y <= h * (1 - TopShare);
    }
}
