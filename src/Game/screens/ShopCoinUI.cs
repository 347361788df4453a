using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The coin balance in the top-right corner, counting towards the stored balance over about
/// <see cref="CountFrames"/> frames whenever coins change; and the coin shop screen, a row of coin packs each
/// paid for by watching a video.
/// </summary>
public class ShopCoinUI : GameUI, IUIButtonListener
{
    public const int CountFrames = 15;

    public UILabel? lbCoin;

    /// <summary>The coin packs, one per button of <see cref="prefabs"/>, in the same order.</summary>
    public InappCoinData[] data = [];

    public ShopCoinPrefab?[] prefabs = [];

    /// <summary>The top-right balance display as a whole.</summary>
    public Node? coinTopRight;

    /// <summary>The coin shop panel's opening pop.</summary>
    public TweenScale? tweener;

    public int currentCoinShow;

    /// <summary>Signed coins per frame of the counting animation.</summary>
    public int currentAdd;

    /// <summary>The coin shop's close button.</summary>
    public Node? btnClose;

    /// <summary>Opened from the menu (not over the shop): closing it brings the menu back.</summary>
    public bool returnToMenu;

    [NotCopied] readonly Action<int> onChangeCoin;
    [NotCopied] bool subscribed;

    public ShopCoinUI()
    {
        onChangeCoin = OnChangeCoin;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        // A scene without a store has no balance to follow.
        if (LiveScene.GetSingleton<Settings>() is null)
            return;
        PersistenData.OnCoinChange += onChangeCoin;
        subscribed = true;
    }

    protected override void OnStart()
    {
        if (!subscribed)
            return;
        currentCoinShow = PersistenData.Coin;
        ShowCoin();
        BindCoinPack();
    }

    /// <summary>Pack button i gets the coins and key of pack i.</summary>
    public void BindCoinPack()
    {
        for (int i = 0; i < prefabs.Length && i < data.Length; i++)
        {
            if (prefabs[i].IsPresent() && data[i] is { } pack)
                prefabs[i]!.SetItem(pack.coin, pack.sku, this);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (subscribed && Scene?.GetSingleton<Settings>() is not null)
            PersistenData.OnCoinChange -= onChangeCoin;
        subscribed = false;
    }

    /// <summary>Opens the coin shop screen with its pop.</summary>
    public override void Show()
    {
        base.Show();
        if (tweener.IsPresent())
        {
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }

    /// <summary>Opens the coin shop from the menu: closing it returns there.</summary>
    public void ShowFromMenu()
    {
        returnToMenu = true;
        Show();
    }

    public void CloseCoinShop()
    {
        Hide();
        if (returnToMenu)
            Game.instance?.LoadMenu(false);
        returnToMenu = false;
    }

    public void OnButtonClick(UIButton button)
    {
        if (button.Node == btnClose)
            CloseCoinShop();
    }

    public void ShowCoin()
    {
        if (lbCoin.IsPresent())
            lbCoin.SetNumber(currentCoinShow);
    }

    public void OnChangeCoin(int coin)
    {
        currentAdd = StepFor(coin - currentCoinShow);
    }

    public void ShowCoinTopRight(bool show) => coinTopRight?.SetActive(show);

    // A fifteenth of the way per frame, truncated; at least one coin, or a gain under 15 coins would never show.
    static int StepFor(int difference)
    {
        int step = difference / CountFrames;
        return step != 0 ? step : Math.Sign(difference);
    }

    protected override void OnFrame()
    {
        if (!subscribed)
            return;
        int target = PersistenData.Coin;
        if (currentCoinShow == target)
            return;
        int step = currentAdd;
        // A balance written behind the event's back (a store wipe) still gets counted to.
        if (step == 0 || step > 0 != target > currentCoinShow)
            step = StepFor(target - currentCoinShow);
        currentCoinShow = step > 0 ? Math.Min(currentCoinShow + step, target) : Math.Max(currentCoinShow + step, target);
        ShowCoin();
    }
}
