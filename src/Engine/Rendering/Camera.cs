namespace Menagerie.Engine;

/// <summary>
/// A perspective (or orthographic) camera. Screen points are pixels of the game view with the origin at the
/// lower-left corner; the z of a screen point is the depth in world units in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    static List<Camera> Live => EngineState.Current.Live.Cameras;

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public int Depth { get; set; }

    /// <summary>The camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Live)
            {
                if (c.IsDestroyed) continue;
                if (c.CompareTag(TagManager.MainCamera)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => Live;

    internal static void ResetLive() => Live.Clear();

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);

    float Aspect => Screen.Height == 0 ? 1f : (float)Screen.Width / Screen.Height;

    /// <summary>Half the view height at depth 1 (perspective) or in world units (orthographic).</summary>
    float HalfHeightAt(float depth) => Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad) * depth;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var depth = local.Z;
        var hh = HalfHeightAt(MathF.Abs(depth) < 1e-6f ? 1e-6f : depth);
        var hw = hh * Aspect;
        var nx = local.X / hw;
        var ny = local.Y / hh;
        return new Vector3((nx * 0.5f + 0.5f) * Screen.Width, (ny * 0.5f + 0.5f) * Screen.Height, depth);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var nx = screen.X / Screen.Width * 2f - 1f;
        var ny = screen.Y / Screen.Height * 2f - 1f;
        var hh = HalfHeightAt(Orthographic ? 1f : screen.Z);
        var local = new Vector3(nx * hh * Aspect, ny * hh, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic)
        {
            var origin = ScreenToWorldPoint(new Vector3(screen, 0f));
            return new Ray(origin, Transform.Forward);
        }
        var p = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(Transform.Position, Vector3.Normalize(p - Transform.Position));
    }

    /// <summary>Whether a world point is in front of the camera and inside the view.</summary>
    public bool IsVisible(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return s.Z > NearClip && s.X >= 0 && s.X <= Screen.Width && s.Y >= 0 && s.Y <= Screen.Height;
    }
}

/// <summary>Scene-wide lighting: the ambient light and the sky colour behind everything.</summary>
public static class RenderSettings
{
    /// <summary>The lighting of one host.</summary>
    internal sealed class State
    {
        public Color AmbientColor = new(0.45f, 0.47f, 0.52f);
        public Color FogColor = new(0.7f, 0.8f, 0.9f);
        public float FogDensity;
    }

    static State S => EngineState.Current.Render;

    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }
}

public enum LightType { Directional, Point }

/// <summary>A light; the renderer uses the first enabled directional light as the sun.</summary>
public sealed class Light : Component
{
    static List<Light> Live => EngineState.Current.Live.Lights;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    public static IReadOnlyList<Light> AllLights => Live;

    internal static void ResetLive() => Live.Clear();

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);
}
