using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Content.Layouts;

/// <summary>What <see cref="MenuLayout.Build"/> made: the screens, the widgets the director writes and the tweens it plays.</summary>
public sealed class MenuParts
{
    public required MenuUI menu;
    public required DailyMissionUI missionsScreen;
    public OptionsUI? options;
    public DailyRewardUI? dailyReward;
    public required ShopCoinUI coin;
    public required ShopItemUI shop;

    /// <summary>The level caption under the title (the director's lbLevelOutMenu).</summary>
    public required UILabel levelCaption;

    /// <summary>Slides the coin counter in (the director's CoinTween).</summary>
    public required TweenPosition coinTween;

    /// <summary>One per menu button but play, rising in order (the director's MenuButtonTween).</summary>
    public required TweenPosition[] menuButtonTweens;

    /// <summary>Pops the play button in last (the director's PlayButtonTween).</summary>
    public required TweenScale playButtonTween;

    /// <summary>The daily-missions button's marker; its node shows while a finished mission waits (the missions' tweener).</summary>
    public required TweenScale missionMarker;

    /// <summary>The screens that silence the demonstration while open (for its topPanel).</summary>
    public required Node[] topPanels;
}
