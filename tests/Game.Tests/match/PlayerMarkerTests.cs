/*
 * Runs the director's scene with the computer players off and checks the marker over the player's
 * fighter. One test walks through the count-down and the first seconds of the fight; the others
 * wait until the marker has gone out and then move bodies to bring it back. Timing rests on
 * PlayerMarker.ShowAfterStart, so the waits follow that constant.
 */
using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests.match;

/// <summary>The chevron over the player's own fighter: when it shows, where, and on whom.</summary>
public class PlayerMarkerTests
{
    static (DirectorScene d, PlayerMarker marker) Fighting()
    {
        var d = new DirectorScene();
        d.Director.AllowComputer = false;
        d.StartFight();
        return (d, d.Player.Node.GetInChildren<PlayerMarker>(true)!);
    }

    [Fact]
    public void It_shows_on_the_player_only_through_the_count_down_and_the_first_seconds_of_the_fight()
    {
        var d = new DirectorScene();
        d.Director.AllowComputer = false;
        d.Director.LoadGameplay(Stickbrawl.Game.GameplayMode.QUICK_PLAY, -1);
        d.Run(0.5f);
        var marker = d.Player.Node.GetInChildren<PlayerMarker>(true)!;
        Assert.True(marker.Showing);
        Assert.Equal(Color.Blue, marker.line!.startColor);
        for (int slot = 1; slot < 4; slot++)
            Assert.False(d.Players(slot).Node.GetInChildren<PlayerMarker>(true)!.Showing);
        d.Director.TouchToStartGame();
        // Stops shortly before the marker's time is up; the further 0.5 s below carries the scene
        // past it.
        d.Run(2.9f + PlayerMarker.ShowAfterStart - 0.3f);
        Assert.True(marker.Showing);
        // The chevron points down at the head from above it.
        var tip = marker.line!.GetPosition(1);
        var head = d.Player.headTransform!.Position;
        Assert.Equal(head.Z, tip.Z, 0.01f);
        Assert.InRange(tip.Y - head.Y, 0.8f, 1.3f);
        Assert.True(marker.line.GetPosition(0).Y > tip.Y);
        d.Run(0.5f);
        Assert.False(marker.Showing);
    }

    [Fact]
    public void Off_screen_it_is_held_at_the_edge_of_the_view_pointing_at_the_fighter()
    {
        var (d, marker) = Fighting();
        d.Run(PlayerMarker.ShowAfterStart + 0.2f);
        Assert.False(marker.Showing);
        // Each body gets the same offset, so the fighter keeps its pose while it leaves the view.
        foreach (var rb in d.Player.rigidbodies)
            rb.position += new Vector3(0f, 16f, 0f);
        d.Run(DirectorScene.Frame);
        Assert.True(marker.Showing);
        var top = marker.viewCentre.Y + marker.viewHalf.Y;
        var tip = marker.line!.GetPosition(1);
        var arm = marker.line.GetPosition(0);
        // The view's upper edge is its centre plus half its height; the tip must lie at most 1.5
        // below it.
        Assert.InRange(tip.Y, top - 1.5f, top);
        Assert.True(arm.Y < tip.Y, "the tip points up, toward the fighter above the view");
    }

    [Fact]
    public void It_shows_when_another_fighter_is_in_a_tangle_with_the_player()
    {
        var (d, marker) = Fighting();
        d.Run(PlayerMarker.ShowAfterStart + 0.2f);
        Assert.False(marker.Showing);
        // Adding this to the opponent's main body puts it 0.8 along z from the player's, whatever
        // the distance was before.
        var shift = d.Player.mainRig!.position - d.Players(1).mainRig!.position + new Vector3(0f, 0f, 0.8f);
        foreach (var rb in d.Players(1).rigidbodies)
            rb.position += shift;
        d.Run(DirectorScene.Frame);
        Assert.True(marker.Showing);
    }
}
