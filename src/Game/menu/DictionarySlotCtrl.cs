/*
 * Shows one unit of the collection book, either locked or discovered. DefaultSet binds the widgets
 * and leaves an empty locked slot, SlotUpdate_LockCheckBefore assigns the unit while keeping it
 * locked, and SlotUpdate_LockCheck reveals it. All three end in UnitLockCtrl, which sets title and
 * picture tint and hands on to GlowCtrl. The unit must be assigned before the reveal, or the title
 * stays blank.
 */
using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

/// <summary>One unit of the collection book: its name and picture once discovered, a black silhouette before.</summary>
public sealed class DictionarySlotCtrl : Component
{
    public UIManager ui = null!;
    public Text UnitTitle = null!;
    public Image UnitSprite = null!;
    public UnitData? thisData;
    public int SlotIndex;
    public bool isLock;
    public Color DarkColor = Color.FromBytes(0, 0, 0);
    public Color OriginColor = Color.White;
    public Image Glow = null!;
    public Color GlowDefaultColor = Color.FromBytes(87, 76, 71, 78);
    public Color EpicGlowDefault = Color.FromBytes(89, 20, 108, 78);
    public GameObject EpicBackground = null!;

    public void DefaultSet(int value)
    {
        ui = GameObject.FindObjectOfType<UIManager>(true)!;
        UnitTitle = MenuFind.Get<Text>(Transform, "Title");
        UnitSprite = MenuFind.Get<Image>(Transform, "Sprite");
        Glow = MenuFind.Get<Image>(Transform, "Glow");
        EpicBackground = MenuFind.Obj(Transform, "EpicBackGround");
        Glow.Color = GlowDefaultColor;
        SlotIndex = value;
        isLock = true;
        UnitLockCtrl(true, false);
    }

    static bool IsEpic(UnitData? u) => u != null && u.GlobalIndex == (int)UnitRace.EpicAnimal;

    public void SlotUpdate_LockCheckBefore(UnitData targetData)
    {
        // This name is replaced by "???" in the UnitLockCtrl call below; the reveal takes it from
        // thisData instead.
        UnitTitle.Content = targetData.Name;
        UnitSprite.Sprite = targetData.UnitSprite;
        thisData = targetData;
        isLock = true;
        UnitLockCtrl(true, IsEpic(targetData));
    }

    public void SlotUpdate_LockCheck()
    {
        isLock = false;
        UnitLockCtrl(false, IsEpic(thisData));
    }

    /// <summary>
    /// The parameter hides the field of the same name, and the field is not changed here, so
    /// callers set it themselves.
    /// </summary>
    public void UnitLockCtrl(bool isLock, bool EpicCheck)
    {
        if (isLock)
        {
            UnitTitle.Content = "???";
            UnitSprite.Color = DarkColor;
        }
        else
        {
            UnitTitle.Content = thisData?.Name ?? "";
            UnitSprite.Color = OriginColor;
        }
        GlowCtrl(isLock, EpicCheck);
    }

    public void GlowCtrl(bool isLock, bool EpicCheck)
    {
        var colors = ui.gm.UnitColors;
        // A missing colour falls back to white: with two colours in the list, a discovered epic
        // unit, which asks for entry 2, glows white.
        Color Race(int r) => r < colors.Count ? colors[r] : Color.White;
        Glow.Color = isLock ? (EpicCheck ? EpicGlowDefault : GlowDefaultColor) : (EpicCheck ? Race(2) : Race(0));
        EpicBackground.SetActive(EpicCheck);
    }
}
