using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// What an overlay that follows a unit (its health bar, its shadow) last wrote into its transform, so a frame where
/// neither the unit, the camera nor the overlay's parent moved writes nothing. Something else moving the overlay, or
/// its parent, shows in the transform's version and the pose is written again.
/// </summary>
public sealed class TransformPlacement
{
    Vector3 _at = new(float.NaN);
    Quaternion _turn = new(float.NaN, 0f, 0f, 0f);
    int _version = int.MinValue;

    bool Moved(Transform t) => t.Version != _version;

    /// <summary>Whether the world position must be written again for <paramref name="at"/>.</summary>
    public bool PlaceChanged(Transform t, Vector3 at)
    {
        if (at == _at && !Moved(t)) return false;
        _at = at;
        return true;
    }

    /// <summary>Whether the turn must be worked out and written again for <paramref name="turn"/> (handed back as is).</summary>
    public bool TurnChanged(Transform t, Quaternion turn, out Quaternion now)
    {
        now = turn;
        if (turn == _turn && !Moved(t)) return false;
        _turn = turn;
        return true;
    }

    /// <summary>Call after the writes: the version they left is the one the next frame compares with.</summary>
    public void Done(Transform t) => _version = t.Version;
}
