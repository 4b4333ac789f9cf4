using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The lens of one of the battle scene's camera points. The board and bench views look straight down from the height
/// at which a dragged unit stays under the finger, so the bench view, lower and half covered by the bench, can only
/// show the whole board with a wider lens; the camera takes each point's lens with its position.
/// </summary>
public sealed class CameraViewPoint : Component
{
    public float FieldOfView = 60f;

    public static float? LensOf(Transform point) => point.GameObject.GetComponent<CameraViewPoint>()?.FieldOfView;
}
