using System.Globalization;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Content.Layouts;

/// <summary>
/// The daily reward screen in the 1280 × 720 reference screen: a title, the days of the cycle as tiles (four
/// in the top row, the rest below, the last day twice as wide) and the two claim buttons under them.
/// </summary>
public static class DailyRewardLayout
{
    public const string CollectName = "RewardCollect";
    public const string CollectX2Name = "RewardCollectX2";
    public const string TilePrefix = "Day";

    const float Tile = 150f;
    const float Gap = 20f;

    static readonly Color Outline = new(0.05f, 0.06f, 0.12f, 0.9f);
    static readonly Color TitleColor = new(1f, 0.86f, 0.3f);

    public static DailyRewardUI Build(UIBuilder ui, Node uiRoot, int depth, int[] rewards, AudioClip? claimClip)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(uiRoot);
        ArgumentNullException.ThrowIfNull(rewards);
        var node = ui.Node("DailyReward", uiRoot, 0f, 0f);
        node.AddComponent<UIPanel>().depth = depth;
        // The reward stays until it is claimed: the dim takes every touch.
        var dim = ui.Sprite(node, "Dim", "white", 1280, 720, 0f, 0f);
        dim.color = new Color(0f, 0f, 0f, 0.55f);
        dim.depth = -10;
        dim.Node.AddComponent<UITouchArea>();
        // A frame of its own over the menu, so the title and buttons behind do not show through.
        ui.Sprite(node, "Frame", "khung-1", 860, 640, 0f, 0f, UISpriteType.Sliced).depth = -5;
        ui.Text(node, "Title", TextKey.RewardTitle, 46, 0f, 262f, TitleColor, 2.5f);

        var screen = new DailyRewardUI { Panel = node, rewards = (int[])rewards.Clone() };
        int days = rewards.Length;
        var tiles = new DailyRewardPrefab[days];
        var tweens = new TweenPosition[days];
        int top = Math.Min(4, days);
        for (int d = 0; d < days; d++)
        {
            bool upper = d < top;
            int inRow = upper ? top : days - top;
            int k = upper ? d : d - top;
            bool last = d == days - 1 && days > 1;
            // Each row is centred; the bottom row's last tile, the cycle's big day, spans two.
            bool wide = !upper && days > top;
            float rowWidth = inRow * Tile + (inRow - 1) * Gap + (wide ? Tile + Gap : 0f);
            float x = -rowWidth * 0.5f + k * (Tile + Gap) + (last && !upper ? Tile + Gap * 0.5f : Tile * 0.5f);
            float y = upper ? 120f : -55f;
            (tiles[d], tweens[d]) = TileAt(ui, node, d, x, y, last && !upper ? (int)(2 * Tile + Gap) : (int)Tile);
        }
        screen.rewardItems = tiles;
        screen.DayTweener = tweens;

        var collect = ui.Button(node, CollectName, "btn_wide", 260, 88, -150f, -230f, sliced: true, receiver: screen);
        ui.TextCaption(collect.Node, TextKey.RewardCollect, 32);
        var x2 = ui.Button(node, CollectX2Name, "btn_wide", 260, 88, 150f, -230f, sliced: true, receiver: screen);
        x2.Node.Get<UISprite>()!.color = new Color(0.45f, 0.85f, 0.75f);
        ui.TextCaption(x2.Node, TextKey.RewardCollectX2, 32);
        screen.btnCollect = collect;
        screen.btnCollectX2 = x2;
        screen.ClaimButtonTweener =
        [
            collect.Node.AddComponent(new TweenPosition { Enabled = false, method = UITweenMethod.EaseOut }),
            x2.Node.AddComponent(new TweenPosition { Enabled = false, method = UITweenMethod.EaseOut }),
        ];
        screen.claimSound = node.AddComponent(new PlaySoundScript { soundClip = claimClip });

        node.AddComponent(screen);
        node.SetActive(false);
        return screen;
    }

    static (DailyRewardPrefab, TweenPosition) TileAt(UIBuilder ui, Node parent, int index, float x, float y, int width)
    {
        var n = ui.Node(TilePrefix + (index + 1).ToString(CultureInfo.InvariantCulture), parent, x, y);
        var tile = n.AddComponent<DailyRewardPrefab>();
        tile.spriteBG = ui.Sprite(n, "Back", DailyRewardPrefab.FrameSprite, width, (int)Tile, 0f, 0f, UISpriteType.Sliced);
        tile.lbDay = ui.Label(n, "Day", "", 26, 0f, 46f, Color.White, 1.5f);
        ui.Sprite(n, "Coin", "coin", 48, 48, 0f, -2f).depth = 1;
        tile.lbAmount = ui.Label(n, "Amount", "", 26, 0f, -46f, Color.White, 1.5f);
        tile.lbAmount.overflow = UILabelOverflow.Shrink;
        tile.lbAmount.width = width - 16;
        tile.lbAmount.height = 36;
        var tween = n.AddComponent(new TweenPosition { Enabled = false, method = UITweenMethod.EaseOut });
        return (tile, tween);
    }
}
