using System.Collections;
using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The daily reward: once per local day a tile per day of the cycle slides in with two claim buttons, the day's
/// coins or twice as many. Claiming stamps today and the claimed day; the next day offers the next one, and
/// after the last day the cycle starts again. Missed days do not break the cycle.
/// </summary>
public class DailyRewardUI : GameUI, IUIButtonListener
{
    public const float DayDrop = 600f;
    public const float DayDuration = 0.5f;
    public const float ButtonDrop = 200f;
    public const float ButtonDuration = 0.4f;
    public const float Stagger = 0.1f;
    public const float ButtonsPause = 0.25f;

    public int[] rewards = [];
    public DailyRewardPrefab?[] rewardItems = [];
    public int rewardDay;
    public TweenPosition?[] DayTweener = [];
    public TweenPosition?[] ClaimButtonTweener = [];

    public UIButton? btnCollect;
    public UIButton? btnCollectX2;

    /// <summary>The coins' sound when a reward is claimed.</summary>
    public PlaySoundScript? claimSound;

    // Where each tween's object rests, taken at the first slide: a second slide started mid-way would
    // otherwise start from a tile still on its way up and leave it off its place.
    [NotCopied] Vector3[]? dayHomes;
    [NotCopied] Vector3[]? buttonHomes;
    [NotCopied] RoutineHandle? slide;

    /// <summary>Offers the next reward when today is later than the last claim; a date set back offers nothing.</summary>
    public void CheckToShowDailyReward()
    {
        var today = LiveScene.Clock.Now.Date;
        if (today > PersistenData.DailyRewardDay && !IsShown)
            Show(PersistenData.DailyRewardProgress + 1);
    }

    public void Show(int day)
    {
        int tiles = rewardItems.Length;
        rewardDay = day >= tiles || day < 0 ? 0 : day;
        for (int d = 1; d <= tiles; d++)
        {
            var tile = rewardItems[d - 1];
            if (tile.IsPresent())
                tile.SetItem(d - 1 < rewards.Length ? rewards[d - 1] : 0, d, rewardDay + 1);
        }
        Show();
        StopRoutine(slide);
        slide = StartRoutine(TweenShow());
    }

    public IEnumerator TweenShow()
    {
        dayHomes ??= Homes(DayTweener);
        buttonHomes ??= Homes(ClaimButtonTweener);
        Arm(DayTweener, dayHomes, DayDrop, DayDuration);
        Arm(ClaimButtonTweener, buttonHomes, ButtonDrop, ButtonDuration);
        foreach (var t in DayTweener)
        {
            yield return Wait.RealSeconds(Stagger);
            t?.PlayForward();
        }
        yield return Wait.RealSeconds(ButtonsPause);
        foreach (var t in ClaimButtonTweener)
        {
            yield return Wait.RealSeconds(Stagger);
            t?.PlayForward();
        }
    }

    public void Collect() => Claim(1);

    /// <summary>Twice the day's coins, paid at once; the stored progress is the same as a single claim.</summary>
    public void CollectX2() => Claim(2);

    void Claim(int times)
    {
        if (!IsShown)
            return;
        int amount = (uint)rewardDay < (uint)rewards.Length ? rewards[rewardDay] : 0;
        PersistenData.Coin = (int)Math.Clamp((long)PersistenData.Coin + (long)amount * times, int.MinValue, int.MaxValue);
        PersistenData.SaveRewardProgress(rewardDay);
        // Coins and the claimed day reach the disk together, now rather than at the next deferred save.
        PersistenData.SavePoint();
        claimSound?.OnStateEnter();
        Hide();
    }

    public void OnButtonClick(UIButton button)
    {
        if (button == btnCollect)
            Collect();
        else if (button == btnCollectX2)
            CollectX2();
    }

    // The tiles' words are the day's state in words: written again in the new language.
    protected override void OnLanguageChange(int language)
    {
        for (int d = 1; d <= rewardItems.Length; d++)
        {
            if (rewardItems[d - 1].IsPresent())
                rewardItems[d - 1]!.SetItem(d - 1 < rewards.Length ? rewards[d - 1] : 0, d, rewardDay + 1);
        }
    }

    static Vector3[] Homes(TweenPosition?[] tweens)
    {
        var homes = new Vector3[tweens.Length];
        for (int i = 0; i < tweens.Length; i++)
            homes[i] = tweens[i].IsPresent() ? tweens[i]!.Node.LocalPosition : Vector3.Zero;
        return homes;
    }

    static void Arm(TweenPosition?[] tweens, Vector3[] homes, float drop, float duration)
    {
        for (int i = 0; i < tweens.Length; i++)
        {
            var t = tweens[i];
            if (!t.IsPresent())
                continue;
            t.from = homes[i] - new Vector3(0f, drop, 0f);
            t.to = homes[i];
            t.duration = duration;
            t.ResetToBeginning();
        }
    }
}
