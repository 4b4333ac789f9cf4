/*
 * Turns pointer drags into camera movement in two stages. OnPointerDown records where the finger
 * and camera started, OnDrag derives a target from them, and Update eases the camera there and
 * clamps it to the current limits. While the battle camera is following, pointer events go to it
 * instead and the easing stops. Lock blocks only the pointer handlers, so a pan already under way
 * still finishes.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// Dragging empty screen space pans the camera, easing towards where the drag says, inside limits that depend on
/// the view. A unit being dragged keeps the camera still.
/// </summary>
public sealed class TouchZone : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public GridManager? grid;
    /// <summary>
    /// True from an accepted press until the first drag or release; meanwhile a further press is
    /// ignored, so the recorded start points stay put.
    /// </summary>
    public bool Touching;
    public float speed = 2f;
    public Vector3 hit_position;
    public Vector3 current_position;
    public Vector3 camera_position;
    public Vector3 target_position;
    public bool flag;
    public float maxY;
    public float minz = -8.22f, maxz = 37.2f, minx = 7.8f, maxx = 7.8f;
    public Camera? mainCamera;
    public bool Lock;
    /// <summary>In the battle view the battle camera takes the drags: it pans what it frames.</summary>
    public BattleCamera? battleCamera;

    bool Battle => battleCamera != null && battleCamera.Following;

    bool Busy => grid != null && grid.UnitSlotActioning;

    public void TouchZoneCameraStart(GridManager? _grid)
    {
        grid = _grid;
        mainCamera = Camera.main;
        maxY = mainCamera?.Transform.Position.Y ?? 0f;
        Touching = false;
    }

    /// <summary>
    /// Drops any pending pan, leaving the camera where it stands; limits and height are kept.
    /// </summary>
    public void TouchZoneCameraDefault()
    {
        flag = false;
        Touching = false;
        hit_position = current_position = camera_position = Vector3.Zero;
    }

    public void TouchZoneSetParent(Transform targetPanel)
    {
        Transform.SetParent(targetPanel, false);
        if (Transform is RectTransform rt) rt.Stretch();
        maxY = mainCamera?.Transform.Position.Y ?? maxY;
    }

    public void TouchZoneLock(bool isLock) => Lock = isLock;

    /// <summary>The camera limits of a view; values above Battle leave them as they are.</summary>
    public void TouchZoneSetRange(StageUiManager.CameraType cameraType)
    {
        if (RangeOf(cameraType) is { } r) (minz, maxz, minx, maxx) = r;
    }

    /// <summary>The camera limits of a view (z, then x); none for a value outside the three views.</summary>
    public static (float minz, float maxz, float minx, float maxx)? RangeOf(StageUiManager.CameraType cameraType) => cameraType switch
    {
        StageUiManager.CameraType.Main => (-8.22f, 37.2f, 7.8f, 7.8f),
        StageUiManager.CameraType.Inven => (-8.22f, 37.2f, -100f, 100f),
        StageUiManager.CameraType.Battle => (0f, 42f, 0f, 23f),
        _ => null,
    };

    public void OnPointerDown(PointerEventData e)
    {
        if (Lock || Busy || Touching || mainCamera == null) return;
        if (Battle) { battleCamera!.PointerDown(e.Position); Touching = true; return; }
        hit_position = new Vector3(e.Position.X, e.Position.Y, 0f);
        camera_position = mainCamera.Transform.Position;
        Touching = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (Lock || Busy || mainCamera == null) return;
        if (Battle) { battleCamera!.PointerDrag(e.Position); Touching = false; return; }
        // The third component is the depth for ScreenToWorldPoint, so both points must use the
        // same one, here the camera's height at the press.
        current_position = new Vector3(e.Position.X, e.Position.Y, camera_position.Y);
        hit_position.Z = camera_position.Y;
        var a = mainCamera.ScreenToWorldPoint(current_position);
        var b = mainCamera.ScreenToWorldPoint(hit_position);
        // Subtracting the drag makes the ground follow the finger: a drag worth +3 in x puts the
        // target 3 below the starting x. Both points go through the same camera, so its own
        // movement since the press cancels out.
        target_position = camera_position - (a - b);
        flag = true;
        Touching = false;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (Lock || Busy) return;
        Touching = false;
        if (Battle) battleCamera!.PointerUp();
    }

    protected override void Update() => ToucheMoveCtrl();

    public void ToucheMoveCtrl()
    {
        if (Busy || Battle) return;
        mainCamera ??= Camera.main;
        if (mainCamera == null) return;
        var cam = mainCamera.Transform;
        if (flag)
        {
            var c = cam.Position;
            // Share of the remaining distance covered this frame: at speed 2 and 1/30 s it is
            // about 0.067. The clamp stops a long frame from overshooting.
            var t = Mathf.Clamp01(Time.deltaTime * speed);
            var p = c + (target_position - c) * t;
            cam.Position = new Vector3(p.X, maxY, p.Z);
            if ((cam.Position - target_position).LengthSquared() < 9.9999994e-11f) flag = false;
        }
        var q = cam.Position;
        // Runs even with no pan pending, so new limits pull the camera in on the next update.
        // Equal limits pin an axis, as x at 7.8 in the main view; a minimum above its maximum
        // would make Math.Clamp throw.
        var clamped = new Vector3(Math.Clamp(q.X, minx, maxx), q.Y, Math.Clamp(q.Z, minz, maxz));
        if (clamped != q) cam.Position = clamped;
    }
}
