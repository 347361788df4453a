/*
 * Plays the real game scene and reads the damage numbers from its labels and its draw list. Fight
 * brings the scene past the count-down with computer fighters switched off, so the only hits are
 * those the tests deal through TakeDamage. Time passes only through Run or a tick, which lets the
 * tests place hits inside or outside the merging time. The last test compares places in the draw
 * list, where a later item is drawn over an earlier one.
 */
using Stickbrawl.Content;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;
using Director = Stickbrawl.Game;

namespace Stickbrawl.GameTests;

/// <summary>The floating damage numbers of the real game scene: merged per fighter, and under the screens.</summary>
public sealed class DamageNumberTests
{
    const float Frame = 1f / 60f;

    static (Scene scene, Director game, ShowDamage numbers) Fight()
    {
        var scene = new Scene(5);
        Settings.InMemory().AttachTo(scene);
        var game = GameScene.Build(scene);
        scene.Tick(Frame);
        // Opponents that stand still: their own fight would add numbers.
        game.AllowComputer = false;
        game.LoadGameplay(Director.GameplayMode.QUICK_PLAY, -1);
        Run(scene, 0.5f);
        game.TouchToStartGame();
        Run(scene, 3f);
        return (scene, game, scene.FindFirst<ShowDamage>()!);
    }

    /// <summary>
    /// Rounds to whole frames, so 0.15 s is 9 ticks.
    /// </summary>
    static void Run(Scene scene, float seconds)
    {
        scene.MakeCurrent();
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++)
            scene.Tick(Frame);
    }

    /// <summary>
    /// A damage number is known by its parent node carrying ShowDamage, and hidden labels are left
    /// out.
    /// </summary>
    static List<UILabel> Shown(Scene scene) => scene.FindAll<UILabel>()
        .Where(l => l.Node.ActiveInHierarchy && l.Node.Parent?.Get<ShowDamage>() is not null).ToList();

    [Fact]
    public void Hits_on_one_fighter_within_0_3_s_merge_into_one_number_and_later_or_other_fighters_hits_get_their_own()
    {
        var (scene, game, _) = Fight();
        var a = game.players[1]!.characterHealth!;
        var b = game.players[2]!.characterHealth!;
        a.TakeDamage(15f, null, false);
        Run(scene, 0.15f);
        a.TakeDamage(12f, null, false);
        Run(scene, 0.15f);
        a.TakeDamage(10f, null, false);
        var shown = Shown(scene);
        Assert.True(shown.Count == 1, string.Join(",", shown.Select(l => l.text)));
        // 15 + 12 + 10 = 37, with the hits at 0, 0.15 and 0.3 s.
        Assert.Equal("-37", shown[0].text);

        b.TakeDamage(15f, null, false);
        Assert.Equal(2, Shown(scene).Count);
        Run(scene, 0.4f);
        // After another 0.4 s the merging time is over, so this hit starts a number of its own
        // while -37 is still showing.
        a.TakeDamage(8f, null, false);
        // Sorted as text so that the order of the labels in the scene does not matter; that puts
        // -8 last.
        var texts = Shown(scene).Select(l => l.text).OrderBy(t => t).ToList();
        Assert.Equal(["-15", "-37", "-8"], texts);
    }

    [Fact]
    public void A_merged_headshot_shows_as_a_critical_number()
    {
        var (scene, game, _) = Fight();
        var a = game.players[1]!.characterHealth!;
        a.TakeDamage(10f, null, false);
        Run(scene, 0.15f);
        a.TakeDamage(10f, null, true);
        var n = Assert.Single(Shown(scene));
        // The plain hit gives 10, so the headshot's 10 counts as 18. One headshot turns the whole
        // merged number critical.
        Assert.Equal("-28", n.text);
        Assert.Equal(ShowDamage.CriticalFontSize, n.fontSize);
        Assert.Equal(ShowDamage.CriticalColor, n.color);
    }

    [Fact]
    public void Numbers_are_drawn_under_the_pause_dimming_and_vanish_with_the_world_behind_the_end_screen()
    {
        var (scene, game, _) = Fight();
        game.players[1]!.characterHealth!.TakeDamage(15f, null, false);
        game.PauseGame();
        game.ingameUI!.panelPause!.SetActive(true);
        scene.Tick(Frame);
        var items = new List<UIDrawItem>();
        var root = scene.FindFirst<UIRoot>()!;
        root.CollectDrawList(items);
        int number = items.FindIndex(i => i.label is { } l && l.Node.Parent?.Get<ShowDamage>() is not null);
        int dim = items.FindIndex(i => i.widget.Node.Name == "Dim" && i.widget.Node.IsChildOf(game.ingameUI.panelPause));
        // FindIndex gives -1 when nothing matches. Without this check a missing number would pass
        // the comparison below, as -1 is less than any index.
        Assert.True(number >= 0 && dim >= 0);
        Assert.True(number < dim, $"number at {number}, pause dimming at {dim}");

        game.ResumeGame();
        game.ingameUI.panelPause.SetActive(false);
        game.ingameUI.ShowPostGame(0, false);
        // A hit dealt with the end screen already up, so a number would be due if the world were
        // still sharp.
        game.players[2]!.characterHealth!.TakeDamage(15f, null, false);
        scene.Tick(Frame);
        root.CollectDrawList(items);
        // Behind the end screen the world is blurred, and the numbers with it: none stands out sharp.
        Assert.True(ScreenBlur.IsOn(scene));
        Assert.DoesNotContain(items, i => i.label is { } l && l.Node.Parent?.Get<ShowDamage>() is not null && i.alpha > 0f);
        // Shows that the list was really filled, so the absence of numbers above means something.
        Assert.Contains(items, i => i.widget.Node.IsChildOf(game.ingameUI.panelPostGame!));
    }
}
