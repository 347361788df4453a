/*
 * Checks how a UIButton turns pointer input into press, drag, release and click reports, and how
 * its state changes the colour its sprite is drawn with. MakeButton puts the sprite, touch area
 * and button on one node, and the tests then feed pointer input through a UIFixture. DrawColour
 * reads the result from the collected draw list, because the tint shows up there and not in the
 * sprite's own colour. The later tests follow the reports to listener components, either through
 * the receiver reference or by sharing the button's node.
 */
using System.Numerics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

public class ButtonTests
{
    static UIButton MakeButton(UIFixture f, string name = "button", float x = 0f)
    {
        var sprite = f.Widget<UISprite>(name, x: x, w: 200, h: 100);
        sprite.color = new Color(1f, 0.5f, 0.5f);
        sprite.Node.AddComponent<UITouchArea>();
        return sprite.Node.AddComponent<UIButton>();
    }

    /// <summary>
    /// Single also makes this fail if the widget is missing from the draw list or appears in it
    /// twice.
    /// </summary>
    static Color DrawColour(UIFixture f, UIWidget w)
    {
        var items = new List<UIDrawItem>();
        f.root.CollectDrawList(items);
        return items.Single(i => i.widget == w).color;
    }

    [Fact]
    public void Press_release_click_and_drag_are_raised_and_the_widget_is_tinted_only_while_held()
    {
        var f = new UIFixture();
        var button = MakeButton(f);
        var sprite = button.Get<UISprite>()!;
        var heard = new List<string>();
        button.onPress += () => heard.Add("press");
        button.onRelease += () => heard.Add("release");
        button.onClick += () => heard.Add("click");
        button.onDrag += d => heard.Add($"drag {d.X}");

        f.Down(UIInput.MouseID, 0f, 0f);
        f.Frame();
        Assert.True(button.IsPressed);
        // Holding multiplies the red, green and blue of the sprite by 0.75: 1 becomes 0.75 and 0.5
        // becomes 0.375.
        Assert.Equal(new Color(0.75f, 0.375f, 0.375f), DrawColour(f, sprite));
        Assert.Equal(new Color(1f, 0.5f, 0.5f), sprite.color); // the authored colour is untouched

        // The move and the release are both sent before one frame, so the frame has to report them
        // in order. A drag of 10 units does not cancel the click.
        f.Move(UIInput.MouseID, 10f, 0f);
        f.Up(UIInput.MouseID, 10f, 0f);
        f.Frame();
        Assert.Equal(["press", "drag 10", "release", "click"], heard);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), DrawColour(f, sprite));
    }

    [Fact]
    public void A_disabled_button_raises_nothing_looks_grey_and_lets_the_touch_through()
    {
        var f = new UIFixture();
        // Larger than the button and centred on the same point, so it receives the tap only when
        // the button above declines it.
        var below = f.Touchable("below", w: 400, h: 400);
        var button = MakeButton(f);
        int clicks = 0;
        button.onClick += () => clicks++;

        button.isEnabled = false;
        f.Tap(0f, 0f);
        Assert.Equal(0, clicks);
        Assert.Equal("press release click", below.Joined);
        // Disabling halves the authored colour, so 1, 0.5, 0.5 is drawn as 0.5, 0.25, 0.25.
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f), DrawColour(f, button.Get<UISprite>()!));

        button.isEnabled = true;
        f.Tap(0f, 0f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_copy_of_a_template_button_reports_to_the_copy_of_its_receiver()
    {
        // A list row: the row component listens to its own button through a reference, not a delegate.
        var template = new Node("row");
        var row = template.AddComponent<Row>();
        var buttonNode = new Node("collect", template);
        var sprite = buttonNode.AddComponent<UISprite>();
        sprite.width = 100;
        sprite.height = 50;
        buttonNode.AddComponent<UITouchArea>();
        // The receiver is a component inside the template's own tree, so instantiating has to
        // redirect it to the matching Row in the copy.
        buttonNode.AddComponent<UIButton>().receiver = row;

        var f = new UIFixture();
        var a = f.scene.Instantiate(template, new Vector3(-200f, 0f, 0f), Quaternion.Identity, f.root.Node);
        var b = f.scene.Instantiate(template, new Vector3(200f, 0f, 0f), Quaternion.Identity, f.root.Node);
        // The copies sit at -200 and 200 and their buttons are 100 wide, so this tap can reach
        // only b.
        f.Tap(200f, 0f);

        Assert.Equal(["press True", "press False", "click collect"], b.Get<Row>()!.heard);
        Assert.Empty(a.Get<Row>()!.heard);
        Assert.Empty(row.heard);
    }

    [Fact]
    public void Handlers_on_the_button_node_hear_it_without_any_wiring()
    {
        var f = new UIFixture();
        var button = MakeButton(f);
        var log = button.Node.AddComponent<PointerLog>();
        f.Tap(0f, 0f);
        Assert.Equal("press release click", log.Joined);
    }

    sealed class Row : Component, IUIButtonListener
    {
        public readonly List<string> heard = new();

        public void OnButtonClick(UIButton button) => heard.Add($"click {button.Node.Name}");

        public void OnButtonPress(UIButton button, bool pressed) => heard.Add($"press {pressed}");
    }
}
