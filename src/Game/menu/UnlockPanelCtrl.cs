/*
 * Shows either the world card or the raid card of the unlock pop-up. Default looks up the
 * children, hides both cards and hooks up the close buttons, so it has to run before
 * OpenWorldUnlock, which fills one card and turns it on. The close buttons only call
 * UIManager.CloseUnlockPanel; within this class a card is hidden again only by another Default.
 */
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>The pop-up that announces a newly opened world or raid.</summary>
public sealed class UnlockPanelCtrl : Component
{
    public UIManager ui = null!;
    public GameObject WorldUnlock = null!;
    public UnlockWorldSlotCtrl unlock_worldSlot = null!;
    public Button WorldCloseButton = null!;
    public GameObject RaidUnlock = null!;
    public Image RaidSprite = null!;
    public Button RaidCloseButton = null!;

    /// <summary>
    /// Set once the close listeners are added: Default may run again, and adding them twice would
    /// make one click call CloseUnlockPanel twice.
    /// </summary>
    bool _wired;

    public void Default(UIManager ui)
    {
        this.ui = ui;
        WorldUnlock = MenuFind.Obj(Transform, "WorldUnlock");
        unlock_worldSlot = MenuFind.Get<UnlockWorldSlotCtrl>(WorldUnlock.Transform, "Slot");
        WorldCloseButton = MenuFind.Get<Button>(WorldUnlock.Transform, "CloseButton");
        RaidUnlock = MenuFind.Obj(Transform, "RaidUnlock");
        RaidSprite = MenuFind.Get<Image>(RaidUnlock.Transform, "Sprite");
        RaidCloseButton = MenuFind.Get<Button>(RaidUnlock.Transform, "CloseButton");
        WorldUnlock.SetActive(false);
        RaidUnlock.SetActive(false);
        unlock_worldSlot.UiDefault();
        if (_wired) return;
        WorldCloseButton.OnClick.AddListener(ui.CloseUnlockPanel);
        RaidCloseButton.OnClick.AddListener(ui.CloseUnlockPanel);
        _wired = true;
    }

    /// <summary>
    /// The world card needs both isWorld and a targetWorld; otherwise the raid card is tried, even
    /// when isWorld is true. With neither usable no card opens, but the sound still plays.
    /// </summary>
    public void OpenWorldUnlock(WorldData? targetWorld, RaidStageData? raidData, bool isWorld)
    {
        if (isWorld && targetWorld != null)
        {
            WorldUnlock.SetActive(true);
            unlock_worldSlot.WorldTitle.Content = targetWorld.WorldName;
            unlock_worldSlot.WorldImage.Sprite = targetWorld.WorldSprite;
            // The same Image serves every world, so its offsets are set anew each time.
            WorldSlot.PlaceWorldPicture(unlock_worldSlot.WorldImage, targetWorld.Index);
        }
        else if (raidData != null)
        {
            RaidUnlock.SetActive(true);
            RaidSprite.Sprite = raidData.RaidSprite;
            MenuFind.Get<Text>(RaidUnlock.Transform, "Name").Content = raidData.RaidName;
        }
        MenuFind.Sound(SoundManager.MainSFXType.ContentsUnlock);
    }
}

/// <summary>The world card inside the unlock pop-up.</summary>
public sealed class UnlockWorldSlotCtrl : Component
{
    public Text WorldTitle = null!;
    public Image WorldImage = null!;

    public void UiDefault()
    {
        WorldTitle = MenuFind.Get<Text>(Transform, "TitlePanel/Title");
        WorldImage = MenuFind.Get<Image>(Transform, "MapSprite/Image");
    }
}
