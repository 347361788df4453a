using System.Globalization;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// The timed offer to watch a video to continue: a bar and a number count down from 10 s, a refusal button
/// shows for the last 5 s, and running out of time counts as a refusal.
/// </summary>
public sealed class WatchVideoContinue : Component
{
    public const float OfferSeconds = 10f;
    public const float RefusalShownAt = 5f;
    public const float BarPixelsPerSecond = 36f;
    public const string WatchMessage = "看视频";

    // The whole seconds the label can show, made once so the count-down writes no new text each frame.
    static readonly string[] Seconds = MakeSeconds();

    public Action? onWatchDoneEvent;
    public Action? onWatchFailEvent;
    public Node? panel;
    public Node? nothanksbutton;
    public float timeToCount = OfferSeconds;
    public UISprite? sprBar;
    public UILabel? lbTimeCount;
    public bool counting;

    [NotCopied] readonly Action watchDone;
    [NotCopied] readonly Action watchClosed;

    public WatchVideoContinue()
    {
        watchDone = WatchDone;
        watchClosed = WatchClosed;
    }

    static string[] MakeSeconds()
    {
        var s = new string[(int)OfferSeconds + 1];
        for (int i = 0; i < s.Length; i++)
            s[i] = i.ToString(CultureInfo.InvariantCulture);
        return s;
    }

    public void ShowPanel(Action? onWatchDoneEvent, Action? onWatchFailEvent)
    {
        this.onWatchDoneEvent = onWatchDoneEvent;
        this.onWatchFailEvent = onWatchFailEvent;
        if (panel.IsPresent())
        {
            panel.SetActive(true);
            if (panel.Get<TweenScale>() is { } pop)
            {
                pop.ResetToBeginning();
                pop.PlayForward();
            }
        }
        nothanksbutton?.SetActive(false);
        timeToCount = OfferSeconds;
        counting = true;
    }

    protected override void OnFrame()
    {
        if (!counting)
            return;
        timeToCount -= Time.deltaTime;
        if (lbTimeCount.IsPresent())
        {
            var text = Seconds[Math.Clamp((int)timeToCount, 0, Seconds.Length - 1)];
            if (!ReferenceEquals(lbTimeCount.text, text))
                lbTimeCount.text = text;
        }
        if (sprBar.IsPresent())
            sprBar.width = (int)MathF.Round(timeToCount * BarPixelsPerSecond, MidpointRounding.ToEven);
        if (timeToCount <= RefusalShownAt && nothanksbutton.IsPresent() && !nothanksbutton.ActiveSelf)
            nothanksbutton.SetActive(true);
        if (timeToCount <= 0f)
        {
            NoThanks();
            counting = false;
        }
    }

    /// <summary>
    /// The watch button: the count-down stops and the host shows a video. Watched to the end, the offer closes
    /// and the done event runs; closed early, the count-down goes on from where it stopped.
    /// </summary>
    public void WatchAdsToRevive()
    {
        Log.Info(WatchMessage);
        counting = false;
        Vexo_GameManager.VideoReawer7(watchDone, panel, watchClosed);
    }

    void WatchDone()
    {
        counting = false;
        panel?.SetActive(false);
        onWatchDoneEvent?.Invoke();
    }

    void WatchClosed()
    {
        if (panel.IsPresent() && panel.ActiveSelf && timeToCount > 0f)
            counting = true;
    }

    public void NoThanks()
    {
        onWatchFailEvent?.Invoke();
        counting = false;
        panel?.SetActive(false);
    }

    public void HidePanel()
    {
        counting = false;
        panel?.SetActive(false);
    }
}
