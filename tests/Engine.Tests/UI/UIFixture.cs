/*
 * Provides the scene, UI root and pointer input that UI tests run on, so that they can work in
 * reference coordinates. Pointer helpers convert a reference position to window pixels through the
 * root's letterbox and pass it to the UI system, while time moves only when a test ticks the
 * scene. A logging component records what a touchable widget receives, for tests to compare with
 * the expected order of events.
 */
using System.Numerics;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Engine.Tests.UI;

/// <summary>A scene with one UI root and helpers to place widgets and to point at reference positions.</summary>
sealed class UIFixture
{
    public readonly Scene scene = new();
    public readonly UIRoot root;
    public readonly UISystem ui;

    public UIFixture(int windowWidth = 1280, int windowHeight = 720)
    {
        root = scene.CreateNode("UI Root").AddComponent<UIRoot>();
        ui = UISystem.Of(scene);
        ui.SetWindowSize(windowWidth, windowHeight);
    }

    /// <summary>
    /// Without a parent the node goes directly under the UI root. The position is local to the
    /// parent, whereas the pointer helpers take positions relative to the root.
    /// </summary>
    public Node Node(string name, Node? parent = null, float x = 0f, float y = 0f)
    {
        var n = scene.CreateNode(name, parent ?? root.Node);
        n.LocalPosition = new Vector3(x, y, 0f);
        return n;
    }

    public T Widget<T>(string name, Node? parent = null, float x = 0f, float y = 0f, int w = 100, int h = 100, int depth = 0)
        where T : UIWidget, new()
    {
        var widget = Node(name, parent, x, y).AddComponent<T>();
        widget.width = w;
        widget.height = h;
        widget.depth = depth;
        return widget;
    }

    /// <summary>A sprite with a touch area and a log of the pointer events it receives.</summary>
    public PointerLog Touchable(string name, Node? parent = null, float x = 0f, float y = 0f, int w = 100, int h = 100, int depth = 0)
    {
        var sprite = Widget<UISprite>(name, parent, x, y, w, h, depth);
        sprite.Node.AddComponent<UITouchArea>();
        return sprite.Node.AddComponent<PointerLog>();
    }

    public Vector2 Window(float x, float y) => root.Letterbox.ReferenceToWindow(new Vector2(x, y));

    public void Down(int id, float x, float y) => ui.PointerDown(id, Window(x, y));

    public void Move(int id, float x, float y) => ui.PointerMove(id, Window(x, y));

    public void Up(int id, float x, float y) => ui.PointerUp(id, Window(x, y));

    public void Frame() => scene.Tick(1f / 60f);

    /// <summary>
    /// Press and release arrive with no frame between them; the closing frame lets the scene update
    /// before the test checks anything.
    /// </summary>
    public void Tap(float x, float y, int id = UIInput.MouseID)
    {
        Down(id, x, y);
        Up(id, x, y);
        Frame();
    }
}

/// <summary>Writes the pointer events it receives, with the touch id and reference position the toolkit reports during each.</summary>
sealed class PointerLog : Component, IUIPressHandler, IUIDragHandler, IUIClickHandler
{
    public readonly List<string> events = new();
    public readonly List<(int id, Vector2 screen, Vector2 reference)> seen = new();
    public Vector2 dragged;

    /// <summary>
    /// The touch id and positions are static state of the toolkit, so they must be read during the
    /// callback. Both lists grow together, so the same index in each refers to the same event.
    /// </summary>
    void Note(string e)
    {
        events.Add(e);
        seen.Add((UIInput.currentTouchID, UIInput.lastEventPosition, UIInput.lastEventReferencePosition));
    }

    public void OnPress(bool pressed) => Note(pressed ? "press" : "release");

    public void OnDrag(Vector2 delta)
    {
        dragged += delta;
        Note("drag");
    }

    public void OnClick() => Note("click");

    /// <summary>
    /// Repeats are dropped and first occurrences keep their order, so a drag of many moves reads
    /// "press drag release". A second press would not show up here; use the full list to count
    /// events.
    /// </summary>
    public string Joined => string.Join(" ", events.Distinct());
}
