using System.Globalization;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>A coin pack button: its key picks the video the host shows, and the watched video pays <see cref="amount"/>.</summary>
public sealed class ShopCoinPrefab : Component, IUIButtonListener
{
    /// <summary>The pack keys, in the order of their videos (key i asks for video i + 1).</summary>
    public static readonly string[] PackKeys = ["kivra_coin_099", "kivra_coin_499", "kivra_coin_999", "kivra_coin_1999", "kivra_coin_4999"];

    public UILabel? lbAmount;
    public string inapp_sku = "";
    public ShopCoinUI? shopCoinUI;
    public int amount;

    /// <summary>The video a pack key asks for (1 to 5), or 0 for a key not in the table.</summary>
    public static int VideoOf(string sku) => Array.IndexOf(PackKeys, sku) + 1;

    public void SetItem(int amount, string sku, ShopCoinUI shopCoinUI)
    {
        this.amount = amount;
        inapp_sku = sku;
        this.shopCoinUI = shopCoinUI;
        if (lbAmount.IsPresent())
            lbAmount.text = "+" + amount.ToString("0", CultureInfo.InvariantCulture);
    }

    public void ClickItem()
    {
        int video = VideoOf(inapp_sku);
        if (video == 0)
            return;
        Log.Info(video.ToString(CultureInfo.InvariantCulture));
        // The coin shop's panel asked: a video answered after it was closed pays nothing.
        var asker = shopCoinUI.IsPresent() ? shopCoinUI.Panel : null;
        Vexo_GameManager.RequestVideo(video, Reward, asker);
    }

    public void Reward() => PersistenData.CreditCoin(amount);

    public void OnButtonClick(UIButton button) => ClickItem();
}
