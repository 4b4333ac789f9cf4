using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Places the battle view point when the fight starts: a three-quarter view from behind and to the right of the
/// player's side, pulled back only as far as it takes to show every unit of both camps between the counters at the
/// top and the kill feed at the bottom. Small early fights are seen close up; big armies get the wide view. The point
/// stays inside the battle view's pan limits, so panning starts from where it is; the steep slant and wide lens let
/// it see down to the board's rear rows from the pan limit's front edge.
/// </summary>
public static class BattleFraming
{
    public const float MinDistance = 14f;
    public const float MaxDistance = 46f;
    const float Step = 0.5f;
    /// <summary>Share of the screen height kept free at the top (counters, gold) and the bottom (kill feed).</summary>
    public const float TopShare = 0.14f;
    public const float BottomShare = 0.1f;
    /// <summary>Share of the screen width kept free at each side.</summary>
    public const float SideShare = 0.04f;
    /// <summary>Unit heights framed above the feet, so heads and health bars stay in view.</summary>
    public const float HeadHeight = 2f;

    /// <summary>
    /// Moves <paramref name="point"/> (keeping its rotation and lens) so that <paramref name="feet"/> fit, using the
    /// camera to project; the camera is left where it was. With nothing to frame the point is not moved.
    /// </summary>
    public static void Frame(Transform point, Camera cam, IReadOnlyList<Vector3> feet, float minX, float maxX, float minZ, float maxZ)
    {
        if (feet.Count == 0) return;
        float loX = float.MaxValue, hiX = float.MinValue, loZ = float.MaxValue, hiZ = float.MinValue;
        foreach (var p in feet)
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

        // The nearest point that shows every unit; failing that (units on the rearmost rows, close under the pan
        // limit), the nearest that shows the most of them.
        var best = Clamp(centre - forward * MaxDistance, minX, maxX, minZ, maxZ);
        var bestCount = -1;
        for (var d = MinDistance; d <= MaxDistance && bestCount < feet.Count; d += Step)
            // the free band is not centred on the screen, so try the look point a little nearer and farther too
            foreach (var shift in Shifts)
            {
                var pos = Clamp(centre + new Vector3(0, 0, shift) - forward * d, minX, maxX, minZ, maxZ);
                cam.Transform.Position = pos;
                var count = CountInView(cam, feet);
                if (count > bestCount) { best = pos; bestCount = count; }
                if (count == feet.Count) break;
            }
        var chosen = best;
        cam.Transform.SetPositionAndRotation(savedPos, savedRot);
        cam.FieldOfView = savedLens;
        point.Position = chosen;
    }

    static Vector3 Clamp(Vector3 p, float minX, float maxX, float minZ, float maxZ)
        => new(Math.Clamp(p.X, minX, maxX), p.Y, Math.Clamp(p.Z, minZ, maxZ));

    static readonly float[] Shifts = [0f, -2f, 2f, -4f, 4f, -6f, 6f];

    /// <summary>How many units show with feet and head inside the free band of the screen.</summary>
    public static int CountInView(Camera cam, IReadOnlyList<Vector3> feet)
    {
        var n = 0;
        foreach (var f in feet)
            if (InView(cam, f) && InView(cam, f + new Vector3(0, HeadHeight, 0))) n++;
        return n;
    }

    static bool InView(Camera cam, Vector3 p)
    {
        float w = Screen.Width, h = Screen.Height;
        var s = cam.WorldToScreenPoint(p);
        return s.Z > 0f && s.X >= w * SideShare && s.X <= w * (1 - SideShare) && s.Y >= h * BottomShare && s.Y <= h * (1 - TopShare);
    }
}
