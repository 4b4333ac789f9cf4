using static Menagerie.Game.GameManager;

namespace Menagerie.Game;

// The shop: chest bundles for gems.
public sealed partial class UIManager
{
    public void AddShopBox(ShopBoxCtrl targetSlot)
    {
        if (!shopBoxList.Contains(targetSlot)) shopBoxList.Add(targetSlot);
    }

    public void ShopPanelBoxHelpDefault()
    {
        foreach (var s in shopBoxList) s.CloseHelpBox();
    }

    public void BundlePurchase(ShopBundleData targetData)
    {
        var price = targetData.Price;
        if (!gm.CheckCurrency(CurrencyType.Dia, price))
        {
            // Refused: nothing changes; the banner says why so the press is not lost on the player.
            InvenctoryWarning("Not enough gems");
            MenuFind.Sound(SoundManager.MainSFXType.CloseClick);
            return;
        }
        gm.AddCurrency(CurrencyType.Dia, -price);
        var counts = gm.player.info.BoxCounts;
        var add = targetData.Contents;
        for (var i = 0; i < add.Length && i < counts.Count; i++) counts[i] += add[i];
        gm.PlayerSave();
        InvenctoryWarning("Purchase Successful");
        BoxUpdate();
        UnitPurchaseSound();
        ShopPanelBoxHelpDefault();
    }
}
