namespace Menagerie.Engine;

/// <summary>
/// Shared by an animator's parts: any change to a part's local position, turn or scale sets it. An animator that holds
/// a pose frame after frame (a finished death, a paused state) then knows without looking whether something else
/// moved one of its parts since it last wrote them.
/// </summary>
internal sealed class PoseWatch
{
    public bool Touched;
}
