using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The inventory view's drop zone: while a unit is dragged its picture follows it on screen, and a unit released
/// with its picture inside the zone goes back to the inventory.
/// </summary>
public sealed class DropZone : Component
{
    public GridManager? grid;
    public DragAndCombine? target;
    public DropImage? dropImage;
    public RectTransform? dropZoneRectTransform;
    public RectTransform? dropImageRectTransform;
    public bool isImageWithinDropZone;
    public bool draggingStart;

    public void DropZoneDefault()
    {
        grid = GameObject.FindObjectOfType<GridManager>(includeInactive: true);
        dropZoneRectTransform = Transform as RectTransform;
        dropImageRectTransform = dropImage?.Transform as RectTransform;
        if (dropImage == null) return;
        dropImage.DropImageDefault();
        dropImage.ChildActiveCtrl(false);
        dropImage.GameObject.SetActive(false);
    }

    public void TargetUp(DragAndCombine _target)
    {
        target = _target;
        if (dropImage == null) return;
        dropImage.GameObject.SetActive(true);
        if (_target.returnData != null) dropImage.SetUnitSprite(_target.returnData.thisData);
        dropImage.ChildActiveCtrl(false);
        draggingStart = true;
    }

    public void TargetDrop()
    {
        target = null;
        draggingStart = false;
        if (dropImage == null) return;
        dropImage.ChildActiveCtrl(false);
        dropImage.GameObject.SetActive(false);
    }

    /// <summary>Whether the picture was inside the zone at release; the answer is cleared.</summary>
    public bool GetDropZoneCheck()
    {
        var inside = isImageWithinDropZone;
        isImageWithinDropZone = false;
        return inside;
    }

    protected override void Update()
    {
        if (!draggingStart || dropImage == null) return;
        var canvas = GetComponentInParent<Canvas>();
        if (target != null)
        {
            var cam = Camera.main;
            if (cam != null && canvas != null && dropImageRectTransform != null)
            {
                var s = cam.WorldToScreenPoint(target.Transform.Position);
                dropImageRectTransform.Position = canvas.ScreenToCanvas(new Vector2(s.X, s.Y));
            }
            dropImage.ChildActiveCtrl(isImageWithinDropZone);
        }
        else
        {
            dropImage.ChildActiveCtrl(false);
            dropImage.GameObject.SetActive(false);
        }
        var inside = dropZoneRectTransform != null && dropImageRectTransform != null
            && dropZoneRectTransform.ContainsWorldPoint(dropImageRectTransform.Position);
        if (inside && !isImageWithinDropZone) Log.Info("Image has entered the drop zone!");
        else if (!inside && isImageWithinDropZone) Log.Info("Image has left the drop zone!");
        isImageWithinDropZone = inside;
    }
}

/// <summary>The picture of the dragged unit over the drop zone; its child lights up while it is inside.</summary>
public sealed class DropImage : Component
{
    public GameObject? ChildObject;
    public Image? unitSprite;

    public void DropImageDefault()
    {
        ChildObject = ObjectPath.Find(Transform, "ChildObject");
        unitSprite = ObjectPath.Get<Image>(ChildObject.Transform, "UnitSprite");
    }

    public void SetUnitSprite(UnitData targetData)
    {
        if (unitSprite != null) unitSprite.Sprite = targetData.UnitSprite;
    }

    public void ChildActiveCtrl(bool childActive) => ChildObject?.SetActive(childActive);
}

/// <summary>
/// One slot of the inventory bench: shows a unit type; pressing it brings one such unit onto a free spot of the
/// board, dragging it out puts it on the cell where it is let go.
/// </summary>
public sealed class InvenSlotCtrl : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The child text naming the unit's level, so a unit reads on the bench even without a picture.</summary>
    public const string LevelLabel = "Level";

    public StageUiManager? stageUi;
    public Image? targetSprtie;
    public UnitData? thisData;
    Text? _level;

    public void Default(StageUiManager _stageUi)
    {
        stageUi = _stageUi;
        targetSprtie = ObjectPath.Get<Image>(Transform, "SpriteMask/Sprite");
        _level = ObjectPath.Get<Text>(Transform, LevelLabel);
        var button = GetComponent<Button>();
        if (button != null && button.OnClick.ListenerCount == 0) button.OnClick.AddListener(SlotDown);
    }

    public void SlotUpdate(UnitData? targetData)
    {
        thisData = targetData;
        var picture = targetData?.UnitSprite;
        if (targetSprtie != null)
        {
            targetSprtie.Sprite = picture;
            // No picture: leave the slot plain rather than showing a blank white card.
            targetSprtie.Color = picture != null ? Color.White : Color.Clear;
        }
        if (_level != null) _level.Content = targetData == null ? "" : StageUiManager.LevelText(targetData);
    }

    public void SlotDown()
    {
        if (thisData != null) stageUi?.InvenSlotDown(thisData);
    }

    // The dragged unit's picture follows the pointer: the drop zone's picture, which is idle while no board unit is dragged.
    DropImage? Ghost => stageUi?.dropZone?.dropImage;

    public void OnBeginDrag(PointerEventData e)
    {
        if (thisData == null || Ghost is not { } ghost) return;
        ghost.DropImageDefault();
        ghost.GameObject.SetActive(true);
        ghost.SetUnitSprite(thisData);
        ghost.ChildActiveCtrl(true);
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Ghost is not { } ghost || ghost.GetComponentInParent<Canvas>() is not { } canvas) return;
        ghost.Transform.Position = canvas.ScreenToCanvas(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (Ghost is { } ghost)
        {
            ghost.ChildActiveCtrl(false);
            ghost.GameObject.SetActive(false);
        }
        var grid = stageUi?.grid;
        if (thisData == null || grid == null || Camera.main is not { } cam) return;
        // Let go over the bench itself: the unit stays where it is.
        if (stageUi?.InvenPanel?.Transform is RectTransform bench && bench.ContainsScreenPoint(e.Position)) return;
        var ray = cam.ScreenPointToRay(e.Position);
        var height = grid.SlotList.Count > 0 ? grid.SlotList[0].Transform.Position.Y : 0f;
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return;
        var t = (height - ray.Origin.Y) / ray.Direction.Y;
        if (t <= 0f) return;
        grid.InventroyOutUnitAt(thisData, ray.GetPoint(t));
    }
}
