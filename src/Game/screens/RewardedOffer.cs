using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// The in-game screen's rewarded videos (the payout multiplier, the free trial): one reward waits for the host
/// to report its video as watched, and is paid once.
/// </summary>
public sealed class RewardedOffer : Component
{
    /// <summary>What the video asked for pays, waiting for <see cref="RewardedVideoDone"/>.</summary>
    public Action? pendingReward;

    [NotCopied] readonly Action rewardedVideoDone;

    public RewardedOffer() => rewardedVideoDone = RewardedVideoDone;

    // The host shows the video; its answer reaches RewardedVideoDone through the bridge, but only while the panel
    // that offered it still shows (a replay or the menu in between pays nothing).
    public void Request(string what, Action reward, Node? asker)
    {
        pendingReward = reward;
        Log.Info("rewarded video requested: " + what);
        Vexo_GameManager.VideoReawer7(rewardedVideoDone, asker);
    }

    /// <summary>The host reports the requested video as watched: the waiting reward is paid, once.</summary>
    public void RewardedVideoDone()
    {
        var reward = pendingReward;
        pendingReward = null;
        reward?.Invoke();
    }

    /// <summary>Leaving the screen's moment (replay, menu): a video still out pays nothing.</summary>
    public void Cancel() => pendingReward = null;
}
