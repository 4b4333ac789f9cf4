/*
 * Fills the overlays that reveal a unit won from a chest or a raid, and plays the sound cues of
 * the menu animations. DefaultSet must run first, because it looks up the widgets that BoxUpdate
 * and EpicUpdate write to. Each update fills the unit card, then the level line, and only then
 * starts the "Open" animation, so the content is in place when it plays. The base class does the
 * shared filling, and the chest overlay extends the card step with an epic background.
 */
using System.Globalization;
using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

/// <summary>What the chest and epic result overlays share: the unit card and the level-up line.</summary>
public abstract class UnitResultPanelBase : Component
{
    public Image UnitGlow = null!;
    public Text UnitTitle = null!;
    public Image UnitSprite = null!;
    public GameObject LevelTextTitle = null!;
    public GameObject LevelTextInfoPanel = null!;
    public Text BeforeLvText = null!, AftherLevelText = null!;

    /// <summary>
    /// Resolved again at each read, so the scene must still hold the path whenever a caller uses
    /// it.
    /// </summary>
    protected Transform Contents => MenuFind.Obj(Transform, "Contents").Transform;
    protected Transform UnitCard => MenuFind.Obj(Contents, "DictionarySlot (15)").Transform;

    /// <summary>
    /// Both level-up objects end hidden, so no level text shows until LevelLine decides.
    /// </summary>
    protected void FindShared()
    {
        var card = UnitCard;
        UnitGlow = MenuFind.Get<Image>(card, "Glow");
        UnitTitle = MenuFind.Get<Text>(card, "Title");
        UnitSprite = MenuFind.Get<Image>(card, "Sprite");
        LevelTextTitle = MenuFind.Obj(Contents, "LevelUpText");
        LevelTextInfoPanel = MenuFind.Obj(Contents, "LevlUpInfo");
        BeforeLvText = MenuFind.Get<Text>(LevelTextInfoPanel.Transform, "BeforeLv");
        AftherLevelText = MenuFind.Get<Text>(LevelTextInfoPanel.Transform, "NextLv");
        LevelTextTitle.SetActive(false);
        LevelTextInfoPanel.SetActive(false);
    }

    public virtual void UnitSlotCtrl(UnitData targetData)
    {
        UnitTitle.Content = targetData.Name;
        UnitSprite.Sprite = targetData.UnitSprite;
        var colors = GameManager.instance!.UnitColors;
        // An index outside the colour list leaves the glow as the previous unit set it.
        if (targetData.GlobalIndex >= 0 && targetData.GlobalIndex < colors.Count) UnitGlow.Color = colors[targetData.GlobalIndex];
    }

    /// <summary>
    /// LvCheck decides only whether the line is visible; the numbers are written either way. With
    /// true, 3 and 4 the line shows "3" and "4".
    /// </summary>
    protected void LevelLine(bool LvCheck, int BeforeLv, int NowLv)
    {
        LevelTextTitle.SetActive(LvCheck);
        LevelTextInfoPanel.SetActive(LvCheck);
        BeforeLvText.Content = BeforeLv.ToString(CultureInfo.InvariantCulture);
        AftherLevelText.Content = NowLv.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The overlay that shows the unit a chest gave.</summary>
public sealed class BoxOpenPanelCtrl : UnitResultPanelBase
{
    /// <summary>One chest picture per chest type; the scene sets them.</summary>
    public List<Sprite?> BoxSpriteList = new();
    public Image BoxSprite = null!;
    public GameObject EpicBackGround = null!;

    public void DefaultSet()
    {
        BoxSprite = MenuFind.Get<Image>(Contents, "Box");
        EpicBackGround = MenuFind.Obj(UnitCard, "EpicBackGround");
        FindShared();
        EpicBackGround.SetActive(false);
    }

    public void BoxUpdate(BoxType targetBox, UnitData targetData, bool LvCheck, int BeforeLv, int NowLv)
    {
        var b = (int)targetBox;
        // A chest type without an entry keeps the current picture: with two entries, value 2
        // changes nothing.
        if (b >= 0 && b < BoxSpriteList.Count) BoxSprite.Sprite = BoxSpriteList[b];
        UnitSlotCtrl(targetData);
        LevelLine(LvCheck, BeforeLv, NowLv);
        // Without an Animator the overlay is still filled, just not animated.
        GetComponent<Animator>()?.Play("Open", 0f);
    }

    /// <summary>
    /// BoxUpdate reaches this override through its own UnitSlotCtrl call. The background is set for
    /// both outcomes, so a normal unit clears what an earlier epic one left on.
    /// </summary>
    public override void UnitSlotCtrl(UnitData targetData)
    {
        base.UnitSlotCtrl(targetData);
        EpicBackGround.SetActive(targetData.GlobalIndex == (int)UnitRace.EpicAnimal);
    }
}

/// <summary>The overlay that shows an epic unit won from a raid.</summary>
public sealed class EpicOpenPanelCtrl : UnitResultPanelBase
{
    public void DefaultSet() => FindShared();

    public void EpicUpdate(UnitData targetData, bool LvCheck, int BeforeLv, int NowLv)
    {
        UnitSlotCtrl(targetData);
        LevelLine(LvCheck, BeforeLv, NowLv);
        GetComponent<Animator>()?.Play("Open", 0f);
    }
}

/// <summary>Plays the sound cues that the menu's pop-up and chest animations call by name.</summary>
public sealed class UnlockSoundConectter : Component
{
    /// <summary>
    /// The animations hold these method names, so a rename here must be matched there. Without a
    /// SoundManager instance a cue does nothing.
    /// </summary>
    public void WooshSound() => MenuFind.Sound(SoundManager.MainSFXType.ContentsWoosh);
    public void UnlockSound() => MenuFind.Sound(SoundManager.MainSFXType.ContentsUnlock);
    public void BoxStartSound() => MenuFind.Sound(SoundManager.MainSFXType.BoxStart);
    public void BoxMiddileSound() => MenuFind.Sound(SoundManager.MainSFXType.BoxMiddle);
    public void BoxLastSound() => MenuFind.Sound(SoundManager.MainSFXType.BoxLast);
}
