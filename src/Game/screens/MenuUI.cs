namespace Stickbrawl;

// SHELL: the menu's contract with the director; being written.
public class MenuUI : GameUI
{
    public Game? game;
}
