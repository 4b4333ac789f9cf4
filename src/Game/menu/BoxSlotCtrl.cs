/*
 * Drives one chest entry of the panel and the help box that lists its odds. DefaultSet binds the
 * widgets, fills the help box from the chest's data and wires the buttons, so it must run before
 * anything else here. UpdateSlot then takes the held count and derives the button state, the
 * visibility and the colours from it. An open click is passed to UIManager with the chest type,
 * while help clicks show or hide the box locally.
 */
using System.Globalization;
using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

/// <summary>One chest type of the chest panel: how many are held, an open button and the odds box.</summary>
public sealed class BoxSlotCtrl : Component
{
    public UIManager ui = null!;
    public Text CountText = null!;
    public Image BoxSprite = null!;
    public Button OpenButton = null!;
    public Text ButtonText = null!;
    public BoxType thisType;
    public Button helpButton = null!;
    public HelpBoxCtrl helpBox = null!;

    /// <summary>
    /// Keeps a repeated DefaultSet from adding the listeners again, which would make one click open
    /// a chest twice.
    /// </summary>
    bool _wired;

    public void DefaultSet(BoxData boxData)
    {
        ui = GameObject.FindObjectOfType<UIManager>(true)!;
        var t = Transform;
        CountText = MenuFind.Get<Text>(t, "Count");
        BoxSprite = MenuFind.Get<Image>(t, "BoxSprite");
        OpenButton = MenuFind.Get<Button>(t, "OpenButton");
        ButtonText = MenuFind.Get<Text>(OpenButton.Transform, "Text");
        helpButton = MenuFind.Get<Button>(t, "help");
        helpBox = MenuFind.Get<HelpBoxCtrl>(t, "HelpBox");
        MenuFind.Get<Text>(t, "Title").Content = boxData.BoxName;
        thisType = (BoxType)boxData.boxType;
        BoxSprite.Sprite = boxData.BoxSprite;
        var gm = ui.gm;
        // EpicPer is a percentage and the normal share is the rest: 30 gives 70% and 30%. thisType
        // has to be set by now, since it picks the rows the help box shows.
        helpBox.DefaultSet(gm.NormalUnitNames(), gm.EpicUnitNames, 100 - boxData.EpicPer, boxData.EpicPer, thisType);
        helpBox.GameObject.SetActive(false);
        // Widgets and texts are refreshed by each call; only the wiring below is done once.
        if (_wired) return;
        MenuFind.Get<Button>(helpBox.Transform, "").OnClick.AddListener(CloseHelpBox);
        OpenButton.OnClick.AddListener(BoxOpen);
        OpenButton.OnRefused.AddListener(() => ui.InvenctoryWarning("No " + boxData.BoxName + " to open"));
        helpButton.OnClick.AddListener(OpenHelpBox);
        _wired = true;
    }

    /// <summary>
    /// Zero or a negative count means none held: opening is refused and the help button and count
    /// are hidden. The count text is still written, so it is current when shown again.
    /// </summary>
    public void UpdateSlot(int boxCount)
    {
        var held = boxCount > 0;
        OpenButton.Interactable = held;
        helpButton.GameObject.SetActive(held);
        CountText.GameObject.SetActive(held);
        UiColorCtrls(boxCount);
        CountText.Content = "Count : " + boxCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets colours only; UpdateSlot owns the button state and visibility, using the same "more
    /// than zero" test, so the two tests must stay alike.
    /// </summary>
    public void UiColorCtrls(int boxCount)
    {
        var held = boxCount > 0;
        BoxSprite.Color = held ? Color.White : Color.FromBytes(50, 50, 50);
        OpenButton.GetComponent<Image>()!.Color = held ? Color.White : Color.FromBytes(90, 90, 90);
        ButtonText.Color = held ? Color.FromBytes(253, 239, 211) : Color.FromBytes(100, 100, 100);
        CountText.Color = held ? Color.FromBytes(202, 202, 202) : Color.FromBytes(113, 113, 113);
    }

    /// <summary>
    /// The held count is not touched here; the slot changes only when UpdateSlot is called with a
    /// new one.
    /// </summary>
    public void BoxOpen() => ui.BoxOpenButton(thisType);

    public void OpenHelpBox()
    {
        // Runs before this slot's box is shown, so that nothing it resets can undo the activation
        // that follows.
        ui.BoxPanelHelpBoxDefault();
        helpBox.GameObject.SetActive(true);
        MenuFind.Sound(SoundManager.MainSFXType.SubClick);
    }

    public void CloseHelpBox() => helpBox.GameObject.SetActive(false);
}

/// <summary>The box that lists what a chest or a bundle holds, with the odds.</summary>
public sealed class HelpBoxCtrl : Component
{
    public GameObject NormalSlot = null!, EpicSlot = null!;
    public Text NormalPer = null!, EpicPer = null!;
    public Text NormalUntis = null!, EpicUnits = null!;

    /// <summary>
    /// Both rows are filled whatever the type, and the percentages are printed as given, with no
    /// check that they add up to 100.
    /// </summary>
    public void DefaultSet(string NormalUnitString, string EpicUnitString, int NormalPersentage, int EpicPersentage, BoxType boxType)
    {
        var slots = MenuFind.Obj(Transform, "Slots").Transform;
        NormalSlot = MenuFind.Obj(slots, "NormalSlot");
        EpicSlot = MenuFind.Obj(slots, "EpicSlot");
        NormalPer = MenuFind.Get<Text>(NormalSlot.Transform, "Persentage");
        EpicPer = MenuFind.Get<Text>(EpicSlot.Transform, "Persentage");
        NormalUntis = MenuFind.Get<Text>(NormalSlot.Transform, "UnitList");
        EpicUnits = MenuFind.Get<Text>(EpicSlot.Transform, "UnitList");
        // Hiding both rows first lets a repeated call with another chest type start clean, because
        // the switch only turns rows on.
        NormalSlot.SetActive(false);
        EpicSlot.SetActive(false);
        switch (boxType)
        {
            case BoxType.EpicBox: EpicSlot.SetActive(true); break;
            case BoxType.GoldBox: NormalSlot.SetActive(true); EpicSlot.SetActive(true); break;
            default: NormalSlot.SetActive(true); break;
        }
        // The names arrive joined by slashes; the spaces make the list readable, so "A/B" becomes
        // "A / B".
        NormalUntis.Content = NormalUnitString.Replace("/", " / ");
        EpicUnits.Content = EpicUnitString.Replace("/", " / ");
        NormalPer.Content = NormalPersentage.ToString(CultureInfo.InvariantCulture) + "%";
        EpicPer.Content = EpicPersentage.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A bundle's help box lists its chests instead.</summary>
    public void DefaultSet_Bundle(string TargetString) => MenuFind.Get<Text>(Transform, "Class").Content = TargetString;
}
