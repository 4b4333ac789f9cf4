using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>Writes the volumes when the player lets go of a volume slider (not on every step of the drag).</summary>
public sealed class VolumeSliderCtrl : Component, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData e) => VolumeSettings.Save();
}
