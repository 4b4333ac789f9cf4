namespace Menagerie.Engine;

/// <summary>Renders a model into a picture (unit portraits, icons made from models).</summary>
public interface IOffscreenRenderer
{
    /// <summary>
    /// Draws only <paramref name="root"/> and its children, seen from the given camera pose, lit by the scene's sun
    /// and ambient light, into a new texture of <paramref name="width"/> × <paramref name="height"/> pixels (row 0 at
    /// the top). The root itself may be inactive, so a model can stay hidden in the scene while it is pictured.
    /// With <paramref name="lighting"/> the picture is lit by that light instead, without fog, so it looks the same
    /// whichever scene happens to be open.
    /// </summary>
    Texture2D RenderObject(GameObject root, Vector3 cameraPosition, Quaternion cameraRotation, float fieldOfView, int width, int height, Color background, PictureLighting? lighting = null);
}

/// <summary>The light of a picture: a sun shining from <see cref="ToLight"/> (world space) and an ambient colour.</summary>
public readonly record struct PictureLighting(Vector3 ToLight, Color Sun, Color Ambient);

/// <summary>The picture service of the running backend; null while there is none (headless runs, before the window opens).</summary>
public static class OffscreenRenderer
{
    public static IOffscreenRenderer? Current { get => EngineState.Current.Hook.Offscreen; set => EngineState.Current.Hook.Offscreen = value; }
}
