using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

// SHELL: the in-game screen's contract with the director; its panels and logic are being written.
public class IngameUI : GameUI
{
    public Game? game;
    public UISprite? sprLevelProgress;
    public UISprite?[] sprHealthBar = new UISprite?[4];
    public UILabel?[] lbName = new UILabel?[4];
    public UILabel? lbTime;
    public UILabel? lbWinOrLose;
    public UILabel? lbMissionKill;
    public UILabel? lbMissionHeadshot;
    public UILabel? lbTotalCoin;

    public void ShowPreGame() { }

    public void ShowInplay() { }

    public void ShowTime(string text, float duration) { }

    public void ShowPostGame(int level, bool win) { }

    public void ShowPlayingInfo(int level) { }

    public void ShowProgress(float amount, float total) { }

    public void ShowPowerUpCount() { }
}
