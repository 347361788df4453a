/*
 * Shows one mission in one of three states: in progress, waiting to be collected, or collected.
 * The missions screen calls SetItem when it opens and again on a language change, so a row is
 * refilled rather than rebuilt. SetItem keeps the controller and the mission's order, which a
 * later click hands back to the controller to claim the reward. Each state goes through
 * SetProgress, which keeps touch, text and colour in step.
 */
using System.Globalization;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>One row of the daily missions screen: the mission's icon, text, reward, progress and collect button.</summary>
public class DailyMissionPrefab : Component, IUIButtonListener
{
    public const string ProgressFormat = "[FF0000FF]{0}[-][ffffff]/{1}[-]";
    public const string IconPrefix = "任务";

    public static readonly Color CollectedColor = new((byte)0, (byte)255, (byte)0, (byte)255);
    public static readonly Color CollectColor = new((byte)255, (byte)234, (byte)0, (byte)255);

    public UILabel? missionDesc;
    public UILabel? missionReward;
    public UILabel? missionProgress;
    public UISprite? sprMission;

    /// <summary>The collect button's sprite; its touch area is on only while the reward waits.</summary>
    public UISprite? sprButton;

    public int misionOrder;
    public DailyMissionController? controller;

    public void SetItem(Mission mission, DailyMissionController controller)
    {
        ArgumentNullException.ThrowIfNull(mission);
        this.controller = controller;
        misionOrder = mission.missionOrder;
        if (missionDesc.IsPresent())
            missionDesc.text = mission.Description;
        if (missionReward.IsPresent())
            missionReward.text = mission.Reward.ToString(CultureInfo.InvariantCulture);
        // Reaching the amount exactly counts as done: 5 of 5 offers the reward, 4 of 5 still shows
        // the counter.
        float progress = mission.CurrentProgress, amount = mission.Amount;
        if (progress >= amount)
        {
            if (mission.Collected)
                ShowCollected();
            else
                SetProgress(true, Texts.Get(TextKey.MissionCollect), CollectColor);
        }
        else
        {
            // Progress 2 of 5 gives a red "2" followed by a white "/5"; halves round to the even
            // number, so 2.5 also shows 2.
            var text = string.Format(
                CultureInfo.InvariantCulture,
                ProgressFormat,
                (long)MathF.Round(progress, MidpointRounding.ToEven),
                (long)MathF.Round(amount, MidpointRounding.ToEven));
            // White, so the markup's own colours show as written.
            SetProgress(false, text, Color.White);
        }
        if (sprMission.IsPresent())
        {
            // The sprite name ends in the numeric value of the mission type, so renumbering that
            // enum changes which icon is looked up.
            sprMission.spriteName = IconPrefix + ((int)mission.type).ToString(CultureInfo.InvariantCulture);
            sprMission.MakePixelPerfect();
        }
    }

    /// <summary>The collect button: pays once, then the row reads as collected.</summary>
    public void CollectPrize()
    {
        // The row changes only when the controller reports success; a refused claim, or a click
        // before SetItem has run, leaves it as it was.
        if (controller.IsPresent() && controller.CollectPrize(misionOrder))
            ShowCollected();
    }

    public void OnButtonClick(UIButton button) => CollectPrize();

    void ShowCollected() => SetProgress(false, Texts.Get(TextKey.MissionCollected), CollectedColor);

    void SetProgress(bool touchable, string text, Color color)
    {
        if (sprButton.IsPresent())
            sprButton.touchAreaEnabled = touchable;
        if (missionProgress.IsPresent())
        {
            missionProgress.text = text;
            missionProgress.color = color;
        }
    }
}
