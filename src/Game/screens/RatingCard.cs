using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// The rate-us card beside the end-of-level payout, with its share button: shown until the player has followed
/// the rating link once ("PlayerRate"), the payout card making room for it on its left.
/// </summary>
public sealed class RatingCard : Component
{
    public const float CardBesideRateX = -60f;
    public const string ShareMessage = "Game share";

    /// <summary>The rate-us dialog of the post-game panel.</summary>
    public Node? RateDialog;

    /// <summary>The payout card: it makes room for the rate-us card on its right, and is centred without it.</summary>
    public Node? postGameCard;

    /// <summary>The store page the rate button opens.</summary>
    public string rateUrl = "";

    /// <summary>Sharing and rating; without it the rate button opens <see cref="rateUrl"/> itself and sharing only logs.</summary>
    public ZUSO? zuso;

    /// <summary>"PlayerRate": 1 once the player has followed the rating link.</summary>
    public static int PlayerRate
    {
        get => PersistenData.PlayerRate;
        set => PersistenData.PlayerRate = value;
    }

    /// <summary>The end screen came up: the card shows unless the player has rated already.</summary>
    public void Show()
    {
        RateDialog?.SetActive(PlayerRate != 1);
        PlaceCard();
    }

    public void RateNow()
    {
        if (zuso.IsPresent())
        {
            zuso.Rate();
        }
        else
        {
            var opener = Scene.Current?.GetSingleton<ILinkOpener>();
            if (opener is not null && rateUrl.Length > 0)
                opener.OpenURL(rateUrl);
            else
                Log.Info("rate link: " + (rateUrl.Length > 0 ? rateUrl : "(none set)"));
        }
        PlayerRate = 1;
        RateDialog?.SetActive(false);
        PlaceCard();
    }

    public void ShareGame()
    {
        Log.Info(ShareMessage);
        zuso?.Share();
    }

    void PlaceCard()
    {
        if (!postGameCard.IsPresent())
            return;
        var p = postGameCard.LocalPosition;
        postGameCard.LocalPosition = p with { X = RateDialog.IsPresent() && RateDialog.ActiveSelf ? CardBesideRateX : 0f };
    }
}
