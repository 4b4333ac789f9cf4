using System.Globalization;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>A chest bundle sold for gems.</summary>
public sealed class ShopBundleData
{
    public string Name = "";
    public int Price;
    public bool isEpicBundle;

    /// <summary>Chests added per <see cref="GameManager.BoxType"/> (silver, gold, epic).</summary>
    public int[] Contents => isEpicBundle ? new[] { 0, 1, 3 } : new[] { 3, 5, 0 };

    public static readonly ShopBundleData Normal = new() { Name = "Chest Bundle", Price = 300, isEpicBundle = false };
    public static readonly ShopBundleData Epic = new() { Name = "Epic Bundle", Price = 900, isEpicBundle = true };
}

/// <summary>One bundle slot of the shop: its title, gem price, purchase button and contents box.</summary>
public sealed class ShopBoxCtrl : Component
{
    public UIManager ui = null!;
    public bool isEpicBundle;
    public Button helpButton = null!;
    public HelpBoxCtrl helpBox = null!;
    public GameManager gm = null!;

    // The silver chest goes by the name every other screen gives it.
    public const string NormalHelp = "Silver Chest x 3\n\nGold Chest x 5";
    public const string EpicHelp = "Gold Chest x 1\n\nEpic Chest x 3";

    public ShopBundleData Offer => isEpicBundle ? ShopBundleData.Epic : ShopBundleData.Normal;

    bool _ready;

    protected override void Start() => Setup();

    /// <summary>Registers with the menu and wires the slot; safe to call again.</summary>
    public void Setup()
    {
        if (_ready) return;
        ui = GameObject.FindObjectOfType<UIManager>(true)!;
        gm = GameManager.instance!;
        ui.AddShopBox(this);
        helpButton = MenuFind.Get<Button>(Transform, "help");
        helpBox = MenuFind.Get<HelpBoxCtrl>(Transform, "HelpBox");
        var offer = Offer;
        MenuFind.Get<Text>(Transform, "Title").Content = offer.Name;
        var buy = MenuFind.Get<Button>(Transform, "BuyButton");
        MenuFind.Get<Text>(buy.Transform, "Text").Content = offer.Price.ToString("N0", CultureInfo.InvariantCulture);
        buy.OnClick.AddListener(() => ui.BundlePurchase(offer));
        DefaultSet();
        _ready = true;
    }

    public void DefaultSet()
    {
        helpBox.DefaultSet_Bundle(isEpicBundle ? EpicHelp : NormalHelp);
        helpBox.GameObject.SetActive(false);
        MenuFind.Get<Button>(helpBox.Transform, "").OnClick.AddListener(CloseHelpBox);
        helpButton.OnClick.AddListener(OpenHelpBox);
    }

    public void OpenHelpBox()
    {
        ui.ShopPanelBoxHelpDefault();
        helpBox.GameObject.SetActive(true);
        MenuFind.Sound(SoundManager.MainSFXType.SubClick);
    }

    public void CloseHelpBox() => helpBox.GameObject.SetActive(false);
}
