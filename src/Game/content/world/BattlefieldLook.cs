using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// A battlefield's light and air: sky, fog, ambient and sun, and the colour of the scene's ground. Applied when the
/// scene starts, so the dressing can be built before or after the camera and the sun.
/// </summary>
public sealed class BattlefieldLook : Component
{
    public Color Sky = new(0.56f, 0.79f, 0.94f);
    public Color Ground = new(0.37f, 0.62f, 0.27f);
    public Color Ambient = new(0.53f, 0.55f, 0.59f);
    public Color FogColor = new(0.75f, 0.87f, 0.94f);
    public float FogDensity = 0.006f;
    public Color SunColor = Color.White;
    public float SunIntensity = 1.05f;
    public Vector3 SunEuler = new(55f, -35f, 0f);

    protected override void Start() => Apply();

    public void Apply()
    {
        RenderSettings.AmbientColor = Ambient;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogDensity = FogDensity;
        foreach (var cam in Camera.AllCameras) cam.BackgroundColor = Sky;
        foreach (var light in Light.AllLights)
        {
            if (light.Type != LightType.Directional) continue;
            light.Color = SunColor;
            light.Intensity = SunIntensity;
            light.Transform.Rotation = Vec.Euler(SunEuler);
        }
        // The scene's own ground under the field takes the map's colour.
        foreach (var g in GameObject.FindGameObjectsWithTag(Tags.GROUND))
            if (g.Transform.Parent == null && g.GetComponent<MeshRenderer>() is { } r) r.Color = Ground;
    }

    protected override void OnDestroy()
    {
        // Fog belongs to this place; the next scene starts clear.
        RenderSettings.FogDensity = 0f;
    }
}
