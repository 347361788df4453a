/*
 * Builds the knock-out replay's node tree and returns its controller, wired but not showing. Build
 * needs a node already in a live scene; it puts the UI panel, the skip area and the KnockoutReplay
 * on a new root, then fills a child panel with the bands and texts. That child is hidden and not
 * the root, so the controller's own node is not switched off with the visuals.
 */
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Content.Layouts;

/// <summary>The knock-out replay's screen: a dark band above and below, the title, the cause line and the skip hint.</summary>
public static class ReplayLayout
{
    /// <summary>Over the in-game screen (depth 1–2), under the pause panel (5).</summary>
    public const int Depth = 4;

    static readonly Color Band = new(0.04f, 0.06f, 0.12f, 0.93f);
    static readonly Color Title = new(1f, 0.85f, 0.3f, 1f);
    static readonly Color Outline = new(0.07f, 0.1f, 0.18f, 1f);

    public static KnockoutReplay Build(Node uiRoot)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        var scene = uiRoot.Scene ?? throw new InvalidOperationException("the replay screen goes under a node in the live scene");
        var ui = new UIBuilder(scene, Outline);
        var root = ui.Node("knockoutReplay", uiRoot, 0f, 0f);
        root.AddComponent(new UIPanel { depth = Depth });
        // The root has no widget to take a size from, so the area is given the whole virtual
        // screen. It starts disabled and takes no touches while the replay is not showing.
        var skip = root.AddComponent(new UITouchArea { fitWidget = false, size = new Vector2(VirtualScreenSize.X, VirtualScreenSize.Y), Enabled = false });
        var replay = root.AddComponent(new KnockoutReplay { skipArea = skip });

        var panel = ui.Node("panel", root, 0f, 0f);
        // Centre 315 and height 90 put the upper edge at 360, the top of the 720-high screen.
        ui.Sprite(panel, "BandTop", "", 1280, 90, 0f, 315f).color = Band;
        ui.Sprite(panel, "BandBottom", "", 1280, 110, 0f, -305f).color = Band;
        ui.Text(panel, "Title", TextKey.ReplayTitle, 40, 0f, 315f, Title, 2.5f);
        replay.lbCause = ui.Label(panel, "Cause", "", 38, 0f, -290f, Color.White, 2.5f);
        ui.Text(panel, "Skip", TextKey.ReplaySkip, 22, 0f, -335f, new Color(1f, 1f, 1f, 0.7f), 1.5f);
        panel.SetActive(false);
        replay.panel = panel;
        return replay;
    }

    static readonly Vector2 VirtualScreenSize = new(Engine.Drawing.VirtualScreen.Width, Engine.Drawing.VirtualScreen.Height);
}
