using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Where the battle camera wants to be: with its turn and lens fixed, the nearest point that shows every living unit
/// inside the free band of the screen (clear of the counters at the top and the kill feed at the bottom) with
/// every unit on screen still big enough to read. When the whole fight cannot be shown that big, it shows the
/// units nearest the heart of the fight, where the two sides meet, as many as stay readable, always with one of
/// the player's units among them.
/// </summary>
public static class BattleFraming
{
    /// <summary>Share of the screen height kept free at the top (pause, counters, gold) and the bottom (kill feed).</summary>
    public const float TopShare = 0.17f;
    public const float BottomShare = 0.12f;
    /// <summary>Share of the screen width kept free at each side.</summary>
    public const float SideShare = 0.07f;
    /// <summary>Framed above a unit's box, so its health bar shows too.</summary>
    public const float BarRoom = 0.5f;

    /// <summary>A fixed turn and lens, moved about: what the solver needs of a camera.</summary>
    public readonly struct Lens(Quaternion rotation, float fieldOfView, float width, float height)
    {
        public readonly Quaternion Rotation = rotation;
        public readonly Quaternion Inverse = Quaternion.Inverse(rotation);
        public readonly float TanY = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        public readonly float Aspect = height <= 0 ? 1f : width / height;
        public readonly float Width = width, Height = height;
        public Vector3 Forward => Vector3.Transform(new Vector3(0, 0, 1), Rotation);

        /// <summary>Screen pixels (origin lower-left) and depth of a world point seen from <paramref name="eye"/>, as the engine's camera projects.</summary>
        public Vector3 Project(Vector3 eye, Vector3 world)
        {
            var local = Vector3.Transform(world - eye, Inverse);
            var depth = local.Z;
            var hh = TanY * (MathF.Abs(depth) < 1e-6f ? 1e-6f : depth);
            var hw = hh * Aspect;
            return new Vector3((local.X / hw * 0.5f + 0.5f) * Width, (local.Y / hh * 0.5f + 0.5f) * Height, depth);
        }

        /// <summary>Where the view ray through a screen point meets the ground (y = 0); none when it looks up.</summary>
        public Vector3? Ground(Vector3 eye, Vector2 screen)
        {
            var nx = screen.X / Width * 2f - 1f;
            var ny = screen.Y / Height * 2f - 1f;
            var dir = Vector3.Transform(new Vector3(nx * TanY * Aspect, ny * TanY, 1f), Rotation);
            if (dir.Y > -1e-4f) return null;
            return eye + dir * (-eye.Y / dir.Y);
        }
    }

    public static Vector3 Feet(Bounds b) => new(b.Center.X, b.Min.Y, b.Center.Z);

    /// <summary>Screen pixels a body looks tall: the height of the screen rectangle its box covers.</summary>
    public static float PixelsTall(Camera cam, Bounds b) => PixelsTall(LensOf(cam), cam.Transform.Position, b);

    /// <summary>The lens of a camera as it stands, on the current screen.</summary>
    public static Lens LensOf(Camera cam) => new(cam.Transform.Rotation, cam.FieldOfView, Screen.Width, Screen.Height);

    public static float PixelsTall(in Lens lens, Vector3 eye, Bounds b)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var s = lens.Project(eye, Corner(b, i));
            lo = MathF.Min(lo, s.Y); hi = MathF.Max(hi, s.Y);
        }
        return hi - lo;
    }

    static Vector3 Corner(Bounds b, int i)
        => new((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);

    /// <summary>Whether a unit counts as on screen: the middle of its box lies in front of the camera and inside the picture.</summary>
    public static bool OnScreen(Vector3 screen, float width, float height)
        => screen.Z > 0.3f && screen.X >= 0 && screen.X <= width && screen.Y >= 0 && screen.Y <= height;

    /// <summary>
    /// The nearest eye point that shows the first <paramref name="count"/> of <paramref name="bodies"/> (their feet and
    /// the room for a bar above them) inside the free band, seen with the lens; <paramref name="band"/> below 1 narrows
    /// the margins kept free, down to none at 0. Solved exactly: for a fixed turn every point gives two
    /// linear bounds per screen axis on the eye, so the closest eye is where the tightest pair meets.
    /// </summary>
    public static Vector3 Fit(in Lens lens, IReadOnlyList<Bounds> bodies, int count, float band = 1f)
    {
        float ax = -1f + 2f * SideShare * band, bx = 1f - 2f * SideShare * band;
        float ay = -1f + 2f * BottomShare * band, by = 1f - 2f * TopShare * band;
        var tx = lens.TanY * lens.Aspect;
        var ty = lens.TanY;
        float maxAx = float.MinValue, minBx = float.MaxValue, maxAy = float.MinValue, minBy = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var b = bodies[i];
            for (var k = 0; k < 2; k++)
            {
                var w = k == 0 ? Feet(b) : new Vector3(b.Center.X, b.Max.Y + BarRoom, b.Center.Z);
                var q = Vector3.Transform(w, lens.Inverse);
                maxAx = MathF.Max(maxAx, q.X - bx * tx * q.Z);
                minBx = MathF.Min(minBx, q.X - ax * tx * q.Z);
                maxAy = MathF.Max(maxAy, q.Y - by * ty * q.Z);
                minBy = MathF.Min(minBy, q.Y - ay * ty * q.Z);
            }
        }
        var cz = MathF.Min((minBx - maxAx) / ((bx - ax) * tx), (minBy - maxAy) / ((by - ay) * ty));
        var cx = (maxAx + bx * tx * cz + minBx + ax * tx * cz) / 2f;
        var cy = (maxAy + by * ty * cz + minBy + ay * ty * cz) / 2f;
        return Vector3.Transform(new Vector3(cx, cy, cz), lens.Rotation);
    }

    /// <summary>What a view shows: units on screen, the least of their heights in pixels.</summary>
    public static (int onScreen, float leastPixels) Measure(in Lens lens, Vector3 eye, IReadOnlyList<Bounds> bodies)
    {
        var n = 0;
        var least = float.MaxValue;
        foreach (var b in bodies)
        {
            if (!OnScreen(lens.Project(eye, b.Center), lens.Width, lens.Height)) continue;
            n++;
            least = MathF.Min(least, PixelsTall(lens, eye, b));
        }
        return (n, least);
    }

    /// <summary>
    /// Orders the units for framing, nearest the heart of the fight first: the middle of all living units (the median
    /// on each ground axis, which a unit thrown far away does not drag along), moved halfway towards where the two
    /// sides meet (the middle of the nearest pair of foes). The player's unit nearest that point always comes first,
    /// so any share of the front that is framed holds one of the player's units. Answers indices into players then
    /// enemies, and the point.
    /// </summary>
    public static (int[] order, Vector3 heart) FrontOrder(IReadOnlyList<Bounds> players, IReadOnlyList<Bounds> enemies, in Lens lens)
    {
        var n = players.Count + enemies.Count;
        if (n == 0) return (Array.Empty<int>(), Vector3.Zero);
        Bounds At(int i) => i < players.Count ? players[i] : enemies[i - players.Count];
        var xs = new float[n];
        var zs = new float[n];
        for (var i = 0; i < n; i++) { xs[i] = At(i).Center.X; zs[i] = At(i).Center.Z; }
        Array.Sort(xs);
        Array.Sort(zs);
        var heart = new Vector3(Median(xs), 0f, Median(zs));
        if (players.Count > 0 && enemies.Count > 0)
        {
            var best = float.MaxValue;
            var meet = heart;
            foreach (var p in players)
                foreach (var e in enemies)
                    if (Flat(p.Center - e.Center) is var d && d < best) { best = d; meet = (Feet(p) + Feet(e)) / 2f; }
            heart = new Vector3((heart.X + meet.X) / 2f, 0f, (heart.Z + meet.Z) / 2f);
        }
        return (OrderAround(players, enemies, heart, lens), heart);
    }

    /// <summary>
    /// Orders the units by how far out of a view centred on <paramref name="anchor"/> they lie, with the player's unit
    /// nearest it first. The view covers more ground up the screen than across it, so the distance across counts for
    /// more: a unit that far to the side leaves the view as soon as one twice as far up the screen.
    /// </summary>
    public static int[] OrderAround(IReadOnlyList<Bounds> players, IReadOnlyList<Bounds> enemies, Vector3 anchor, in Lens lens)
    {
        var n = players.Count + enemies.Count;
        var order = new int[n];
        for (var i = 0; i < n; i++) order[i] = i;
        var (across, up, stretch) = GroundAxes(lens);
        var key = new float[n];
        var lead = -1;
        for (var i = 0; i < n; i++)
        {
            var d = (i < players.Count ? players[i] : enemies[i - players.Count]).Center - anchor;
            var a = MathF.Abs(d.X * across.X + d.Z * across.Z) * stretch;
            var u = MathF.Abs(d.X * up.X + d.Z * up.Z);
            key[i] = MathF.Max(a, u);
            if (i < players.Count && (lead < 0 || key[i] < key[lead])) lead = i;
        }
        if (lead >= 0) key[lead] = -1f;
        Array.Sort(key, order);
        return order;
    }

    /// <summary>
    /// The ground directions across and up the screen, and how much more ground the view covers up the screen than
    /// across it (the screen is taller than wide, and a tilted view stretches the ground along its line of sight).
    /// </summary>
    static (Vector3 across, Vector3 up, float stretch) GroundAxes(in Lens lens)
    {
        var right = Vector3.Transform(Vector3.UnitX, lens.Rotation);
        var fwd = lens.Forward;
        var across = Vector3.Normalize(new Vector3(right.X, 0f, right.Z) + new Vector3(1e-6f, 0f, 0f));
        var up = new Vector3(-across.Z, 0f, across.X);
        if (up.X * fwd.X + up.Z * fwd.Z < 0f) up = -up;
        var sinPitch = Math.Clamp(-fwd.Y, 0.2f, 1f);
        return (across, up, 1f / (lens.Aspect * sinPitch));
    }

    static float Median(float[] sorted) => sorted.Length % 2 == 1
        ? sorted[sorted.Length / 2]
        : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2f;

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
