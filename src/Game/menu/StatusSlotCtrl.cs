/*
 * Drives the upgrade slots of the menu, with the shared work in a base class and two thin
 * subclasses that name the currency and hold the price widgets. A subclass's Default calls Bind,
 * which finds the widgets once and sets name, icon and index. SlotUpdate then paints level, price,
 * bar and lock, and needs Default to have run because it reads the manager through ui. A press
 * goes to UpgradeButton while the button is interactable and to Refused when it is grey.
 */
using System.Globalization;
using Menagerie.Engine;
using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

/// <summary>
/// One upgrade slot: name, icon, level, a ten-segment level bar, the price of the next level and its button, or the
/// stage that unlocks it. The status and account slots differ only in currency, table and level source.
/// </summary>
public abstract class UpgradeSlotBase : Component
{
    public UIManager ui = null!;
    public Text title = null!;
    public Text LvText = null!;
    public Image StatImage = null!;
    public int SlotIndex;
    public Button UpgradeButton_Button = null!;
    public Image UpgradeButtonImage = null!;
    public int UpgradeCost;

    /// <summary>
    /// Read by position in Tint: button image, price icon, price text. The grey list keeps the same
    /// order, and both need three entries.
    /// </summary>
    public List<Color> UpgradeButtonOriginColor = new()
    {
        Color.FromBytes(255, 255, 255), Color.FromBytes(230, 226, 192), Color.FromBytes(255, 255, 255),
    };

    public List<Color> UpgradeButtonGreyColor = new()
    {
        Color.FromBytes(149, 149, 149), Color.FromBytes(113, 113, 113), Color.FromBytes(96, 96, 96),
    };

    public List<Image> UpgradeBarList = new();

    /// <summary>One colour per tier of ten levels; the scene sets them.</summary>
    public List<Color> UpgradeBarColors = new();

    public GameObject LockPanel = null!;
    public GameObject LockButton = null!;
    public Text LockText = null!;

    /// <summary>
    /// Picks more than the currency: the cost table, the highest level, the unlock text and the
    /// refusal message all follow from it.
    /// </summary>
    protected abstract bool IsStat { get; }
    protected abstract string PriceChild { get; }
    /// <summary>
    /// The setter lets UiDefault store the widget it finds in the subclass's own field, where Tint
    /// then reaches it.
    /// </summary>
    protected abstract Image PriceIcon { get; set; }
    protected abstract Text PriceText { get; set; }
    CurrencyType Currency => IsStat ? CurrencyType.Gold : CurrencyType.Dia;

    bool _found;

    public void UiDefault()
    {
        // Later calls stop here; a second pass would add both button listeners again, and one
        // press would then be handled twice.
        if (_found) return;
        ui = GameObject.FindObjectOfType<UIManager>(true) ?? throw new InvalidOperationException("An upgrade slot needs the menu manager.");
        var t = Transform;
        title = MenuFind.Get<Text>(t, "Title");
        LvText = MenuFind.Get<Text>(t, "Lv");
        StatImage = MenuFind.Get<Image>(t, "Sprtie");
        UpgradeButton_Button = MenuFind.Get<Button>(t, "UpgradeButton");
        UpgradeButtonImage = MenuFind.Get<Image>(t, "UpgradeButton");
        PriceIcon = MenuFind.Get<Image>(UpgradeButton_Button.Transform, "Image");
        PriceText = MenuFind.Get<Text>(UpgradeButton_Button.Transform, PriceChild);
        UpgradeBarList = MenuFind.Children<Image>(MenuFind.Obj(t, "UpgradeBar").Transform);
        LockPanel = MenuFind.Obj(t, "Lock");
        LockButton = MenuFind.Obj(t, "LockButton");
        LockText = MenuFind.Get<Text>(LockButton.Transform, "TargetText");
        UpgradeButton_Button.OnClick.AddListener(UpgradeButton);
        // A grey button still answers, so the player learns why nothing happened.
        UpgradeButton_Button.OnRefused.AddListener(Refused);
        _found = true;
    }

    /// <summary>The line under the title saying what a level does (optional in the scene).</summary>
    public Text? Description;

    protected void Bind(string statName, Sprite? image, int value)
    {
        UiDefault();
        title.Content = statName;
        StatImage.Sprite = image;
        // Becomes the stat's identity for purchases and refusals: Refused casts it to StatType or
        // DataLvType, depending on IsStat.
        SlotIndex = value;
        // Looked up again on each Bind while still null, since the scene may lack this line.
        Description ??= Transform.Find("Description")?.GameObject.GetComponent<Text>();
        if (Description != null) Description.Content = UpgradeDescriptions.For(IsStat, value, ui.gm.GetGs());
    }

    /// <summary>
    /// Paints from general to special: first the price and whether it can be paid, then the top
    /// level, which overrides both, and last the lock, which hides button and level altogether.
    /// Changing that order would let an affordable price re-enable a slot that is already at its
    /// top level.
    /// </summary>
    public void SlotUpdate(int targetLv, bool LockCheck, int targetType)
    {
        var gm = ui.gm;
        LvText.Content = "Lvl." + targetLv.ToString(CultureInfo.InvariantCulture);
        // Kept in a field because UpgradeButton hands this very amount to the purchase; the slot
        // must be repainted after a level change for the next price to apply.
        UpgradeCost = gm.GetUpgradeCost(targetType, targetLv, IsStat);
        PriceText.Content = UpgradeCost.ToString("N0", CultureInfo.InvariantCulture);
        var affordable = gm.CheckCurrency(Currency, UpgradeCost);
        UpgradeButton_Button.Interactable = affordable;
        Tint(affordable ? UpgradeButtonOriginColor : UpgradeButtonGreyColor);
        UpdateUpgradeBar(targetLv);
        // Reached even when the player could pay, so a full slot turns grey whatever the balance.
        if (targetLv >= gm.GetMaxStatusLv(IsStat))
        {
            PriceText.Content = "Max";
            UpgradeButton_Button.Interactable = false;
            Tint(UpgradeButtonGreyColor);
        }
        LockCtrl(LockCheck, targetType);
    }

    void Tint(List<Color> palette)
    {
        UpgradeButtonImage.Color = palette[0];
        PriceIcon.Color = palette[1];
        PriceText.Color = palette[2];
    }

    /// <summary>
    /// Swaps the upgrade button and level text for the lock panel and its requirement text; the
    /// text is refreshed only when locking.
    /// </summary>
    public void LockCtrl(bool isLock, int targetType)
    {
        LockButton.SetActive(isLock);
        LockPanel.SetActive(isLock);
        UpgradeButton_Button.GameObject.SetActive(!isLock);
        LvText.GameObject.SetActive(!isLock);
        if (isLock) LockText.Content = ui.gm.StatUnlockRequirement(targetType, IsStat);
    }

    /// <summary>
    /// Colours the whole bar for the completed tier, then the first segments for the tier in
    /// progress. With five colours, level 23 gives tier 3 and baseTier 2: all segments take colour
    /// 2, then three take colour 3. Level 20 has nothing left over and stays wholly in colour 2.
    /// Level 43 gives tier 5, which has no colour, so the bar stays in colour 4.
    /// </summary>
    public void UpdateUpgradeBar(int playerLevel)
    {
        var n = UpgradeBarColors.Count;
        if (n == 0) return;
        var tier = Math.Min(playerLevel / 10 + 1, n);
        var baseTier = Math.Max(tier - 1, 0);
        foreach (var seg in UpgradeBarList) seg.Color = UpgradeBarColors[baseTier];
        var filled = playerLevel % 10;
        // At the last colour there is no next tier to fill with; the bar then stays in the completed colour.
        if (filled > 0 && tier < n)
            for (var i = 0; i < filled && i < UpgradeBarList.Count; i++) UpgradeBarList[i].Color = UpgradeBarColors[tier];
    }

    public void UpgradeButton() => ui.StatUpgrade(SlotIndex, UpgradeCost, IsStat);

    /// <summary>
    /// Tests the level before blaming the currency, because a slot at its top level is grey even
    /// for a player with plenty. The level is read afresh from the game manager.
    /// </summary>
    void Refused()
    {
        var gm = ui.gm;
        var level = IsStat ? gm.GetStatusLv((StatType)SlotIndex) : gm.GetDataLv((DataLvType)SlotIndex);
        if (level >= gm.GetMaxStatusLv(IsStat)) ui.InvenctoryWarning("Already at the highest level");
        else ui.InvenctoryWarning(IsStat ? "Not enough gold" : "Not enough gems");
        MenuFind.Sound(SoundManager.MainSFXType.CloseClick);
    }
}

/// <summary>A status upgrade (a battle stat), paid in gold.</summary>
public sealed class StatusSlotCtrl : UpgradeSlotBase
{
    public StatData thisData = null!;
    public Image GoldImage = null!;
    public Text GoldText = null!;

    protected override bool IsStat => true;
    protected override string PriceChild => "GoldText";
    protected override Image PriceIcon { get => GoldImage; set => GoldImage = value; }
    protected override Text PriceText { get => GoldText; set => GoldText = value; }

    /// <summary>
    /// The value is the stat's number in StatType, which Refused relies on when it looks up the
    /// level.
    /// </summary>
    public void Default(StatData targetData, int value)
    {
        thisData = targetData;
        Bind(targetData.StatName, targetData.StatImage, value);
    }
}

/// <summary>An account upgrade, paid in gems.</summary>
public sealed class DataStatusSlotCtrl : UpgradeSlotBase
{
    public DataStatData thisData = null!;
    public Image DiaImage = null!;
    public Text DiaText = null!;

    protected override bool IsStat => false;
    protected override string PriceChild => "DiaText";
    protected override Image PriceIcon { get => DiaImage; set => DiaImage = value; }
    protected override Text PriceText { get => DiaText; set => DiaText = value; }

    /// <summary>
    /// Here the value is read as a DataLvType number, not a StatType one.
    /// </summary>
    public void Default(DataStatData targetData, int value)
    {
        thisData = targetData;
        Bind(targetData.StatName, targetData.StatImage, value);
    }
}
