/*
 * Holds one board cell's occupant and switches its overlays. Awake takes them from the first three
 * children and hides them; Checking and CheckingEnd drive the move and merge pair, while the
 * partner overlay is switched separately.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>One cell of the board, with its three overlays: move target, merge target, and possible merge partner.</summary>
public sealed class Slot : Component
{
    public GameObject? CheckObject;
    public GameObject? MergeSlotObject;
    public GameObject? MergePossibleObject;

    /// <summary>x = row, y = column.</summary>
    public Vector2Int Position;

    /// <summary>
    /// Null means the cell is free; the bot's search for room tests this.
    /// </summary>
    public DragAndCombine? slotUnit;

    protected override void Awake()
    {
        var t = Transform;
        // Overlays are found by child order, so reordering children swaps their roles; a missing
        // child stays null and later calls skip it.
        CheckObject = t.ChildCount > 0 ? t.GetChild(0).GameObject : null;
        MergeSlotObject = t.ChildCount > 1 ? t.GetChild(1).GameObject : null;
        MergePossibleObject = t.ChildCount > 2 ? t.GetChild(2).GameObject : null;
        CheckObject?.SetActive(false);
        MergeSlotObject?.SetActive(false);
        MergePossibleObject?.SetActive(false);
    }

    public void Checking(bool isMerge)
    {
        CheckObject?.SetActive(!isMerge);
        MergeSlotObject?.SetActive(isMerge);
    }

    public void CheckingEnd()
    {
        CheckObject?.SetActive(false);
        MergeSlotObject?.SetActive(false);
    }

    public void MergeCheckingSlotActive() => MergePossibleObject?.SetActive(true);
    public void MergeCheckingSlotInActive() => MergePossibleObject?.SetActive(false);

    public override string ToString() => $"Slot {Position}";
}
