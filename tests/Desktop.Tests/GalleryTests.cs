/*
 * Plays a user at the gallery: pointer events go in as window pixels, the scene ticks, and the
 * tests look at sprites, scroll position and the particle burst. The constructor builds the
 * gallery over a temporary set of assets in a 1920 × 1080 window, which shows the 1280 × 720
 * reference screen at 1.5×. Nodes are found by name, so renaming one in the gallery breaks these
 * tests.
 */
using System.Numerics;
using Stickbrawl.Desktop.Assets;
using Stickbrawl.Desktop.Gallery;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Desktop.Tests;

/// <summary>The gallery's widgets answer the pointer, driven through the toolkit in window pixels as the desktop feeds it.</summary>
[Collection("Desktop log")]
public sealed class GalleryTests : IDisposable
{
    readonly TestAssets files = TestAssets.Complete();
    readonly Scene scene = new(3);
    readonly UISystem ui;
    readonly UIRoot root;

    public GalleryTests()
    {
        // Enough sprites that the atlas sheet is taller than its view.
        for (int i = 0; i < 40; i++)
            files.Png($"sprites/s{i:00}.png", 2, 2, (_, _) => (200, 200, 200, 255));
        var assets = AssetLoader.Load(files.Folder, withPixels: false);
        // The sprite sizes and window size are given to the UI before the gallery is built and
        // ticked, so the first frame already works with them.
        ui = UISystem.Of(scene);
        ui.SpriteInfo = assets.Atlas;
        ui.SetWindowSize(1920, 1080);
        GalleryScene.Build(new SceneContext(scene, assets, new Options { Headless = true }));
        scene.Tick(1f / 60f);
        root = scene.FindAll<UIRoot>()[0];
    }

    public void Dispose() => files.Dispose();

    Node Find(string name)
    {
        return Search(root.Node, name) ?? throw new InvalidOperationException($"no node '{name}'");
    }

    /// <summary>
    /// Depth first, parent before children, so the first match in that order wins when a name
    /// occurs twice.
    /// </summary>
    static Node? Search(Node node, string name)
    {
        if (node.Name == name)
            return node;
        foreach (var c in node.Children)
        {
            if (Search(c, name) is { } found)
                return found;
        }
        return null;
    }

    static Vector2 WindowPoint(Node node) => UIRoot.WindowPoint(node);

    /// <summary>
    /// A tick follows both the press and the release, so the scene sees them in separate frames, as
    /// with a real click.
    /// </summary>
    void Click(Vector2 window)
    {
        ui.PointerDown(UIInput.MouseID, window);
        scene.Tick(1f / 60f);
        ui.PointerUp(UIInput.MouseID, window);
        scene.Tick(1f / 60f);
    }

    /// <summary>
    /// Looked up afresh on each use; Single throws if the scene holds no such effect or more than
    /// one.
    /// </summary>
    ParticleEffect PointerBurst => scene.FindAll<ParticleEffect>().Single(p => p.Node.Name == "Pointer burst");

    [Fact]
    public void Clicking_a_tile_picks_it_and_only_it()
    {
        Click(WindowPoint(Find("Item 04")));
        var tiles = Find("Items").Children.Select(c => c.Get<UISprite>()!.spriteName).ToArray();
        Assert.Equal("khung_nho_chon", tiles[4]);
        // Together with the picked tile these make twelve, so a second tile left picked would
        // lower the count.
        Assert.Equal(11, tiles.Count(t => t == "khung_nho"));
    }

    [Fact]
    public void A_button_bursts_where_it_is_and_a_locked_one_lets_the_press_through()
    {
        var locked = Find("Locked");
        // The press lands on the background's touch area, which shows that the locked button does
        // not take part in hit testing.
        Assert.Same(Find("Background touch").Get<UITouchArea>(), ui.HitTest(scene, WindowPoint(locked)));
        Assert.Same(Find("Play").Get<UITouchArea>(), ui.HitTest(scene, WindowPoint(Find("Play"))));

        var play = Find("Play");
        Assert.True(play.Get<UIButton>()!.isEnabled);
        Click(WindowPoint(play));
        Assert.True(PointerBurst.particleCount > 0);
        // The burst starts on the play plane right under the button.
        var camera = scene.FindAll<Camera>()[0];
        var onScreen = camera.WorldToScreenPoint(PointerBurst.Node.Position);
        // Reference positions count from the screen's centre and WorldToScreenPoint from its lower
        // left corner, so half of 1280 × 720 is added.
        var button = UIRoot.NodeToReference(play).Translation + new Vector2(640f, 360f);
        Assert.True(Vector2.Distance(button, new Vector2(onScreen.X, onScreen.Y)) < 1f, $"burst at {onScreen}, button at {button}");
    }

    [Fact]
    public void A_press_on_the_background_bursts_under_the_pointer_even_in_the_bars()
    {
        // 1920 × 1080 shows the screen at 1.5×: window (300, 600) is reference (−440, −40).
        Click(new Vector2(300f, 600f));
        var camera = scene.FindAll<Camera>()[0];
        var onScreen = camera.WorldToScreenPoint(PointerBurst.Node.Position);
        // Reference (-440, -40) plus (640, 360) is (200, 320), counted from the lower left corner.
        Assert.Equal(200f, onScreen.X, 1);
        Assert.Equal(320f, onScreen.Y, 1);
    }

    [Fact]
    public void Dragging_the_atlas_scrolls_its_sheet_and_clicks_nothing()
    {
        var sheet = Find("Sheet");
        float before = sheet.LocalPosition.Y;
        var start = WindowPoint(Find("Atlas view"));
        ui.PointerDown(UIInput.MouseID, start);
        scene.Tick(1f / 60f);
        // Moves in ten steps of 12 pixels with a tick after each, so the toolkit sees a continuous
        // drag instead of one jump.
        for (int i = 1; i <= 10; i++)
        {
            ui.PointerMove(UIInput.MouseID, start - new Vector2(0f, 12f * i));
            scene.Tick(1f / 60f);
        }
        ui.PointerUp(UIInput.MouseID, start - new Vector2(0f, 120f));
        scene.Tick(1f / 60f);
        // 120 window pixels up at 1.5 window pixels per unit.
        Assert.True(sheet.LocalPosition.Y - before >= 79f, $"moved {sheet.LocalPosition.Y - before}");
        // The press began over the atlas, so neither it nor the release may reach the background
        // and start a burst.
        Assert.Equal(0, PointerBurst.particleCount);
    }
}
