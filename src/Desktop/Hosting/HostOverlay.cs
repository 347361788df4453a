/*
 * Builds the host's widgets once as a hidden tree, then shows and hides parts of it as the game
 * asks. ShowVideo, ShowToast and AskExit open a part; button presses arrive in OnButtonClick,
 * which matches the pressed node to an answer method. OnFrame advances the video count and the
 * toast's time. The video card hangs on one piece of shared state: showing is set when a video
 * starts and cleared by EndVideo, and the count and both answers do nothing while it is null.
 */
using System.Globalization;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Layouts;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Hosting;

/// <summary>
/// What the desktop host draws over the game: the rewarded-video card, the coins-short toast and the exit
/// question. While the card or the question shows, game time stops through <see cref="ZUFB.OnHideKolo"/>; the
/// answers go back to the game through the bridge object. Timers run in real time.
/// </summary>
public sealed class HostOverlay : Component, IUIButtonListener
{
    // Node names a player (or a test bot) presses.
    public const string CardName = HostScreenNames.VideoCard;
    public const string ClaimName = HostScreenNames.Claim;
    public const string CloseVideoName = "HostVideoClose";
    public const string ToastName = "HostToast";
    public const string ToastShopName = "HostToastShop";
    public const string ExitName = "HostExit";
    public const string ConfirmName = "HostConfirm";
    public const string CancelName = "HostCancel";

    public const float ToastSeconds = 3f;
    const int Depth = 90;
    /// <summary>
    /// Width of the fill; the track behind it is built 10 wider and 10 taller, which leaves a rim
    /// of 5 on every side.
    /// </summary>
    const int BarWidth = 460;

    static readonly Color TitleColor = new(1f, 0.86f, 0.3f);
    static readonly Color Outline = new(0.05f, 0.06f, 0.12f, 0.9f);

    public DesktopBridge? bridge;
    public float videoSeconds = DesktopBridge.DefaultVideoSeconds;
    public Node? card;
    public UISprite? bar;
    public UILabel? lbSeconds;
    public UILabel? lbState;
    public Node? claim;
    public Node? closeVideo;
    public Node? toast;
    public Node? toastShop;
    public Node? exitQuestion;
    public Node? confirm;
    public Node? cancel;

    /// <summary>The video on show, or null.</summary>
    public string? showing;
    /// <summary>
    /// Real seconds of the current video seen so far, held between 0 and videoSeconds; reaching
    /// videoSeconds is what unlocks the claim.
    /// </summary>
    public float watched;
    /// <summary>
    /// Real seconds until the toast hides; at zero or below no countdown is running.
    /// </summary>
    public float toastLeft;


    // The whole seconds the card can show, made once so the count writes no new text each frame.
    [NotCopied] string[] seconds = [];

    public bool VideoShowing => card.IsPresent() && card.ActiveSelf;
    public bool ExitShowing => exitQuestion.IsPresent() && exitQuestion.ActiveSelf;

    /// <summary>
    /// Needs a root that is already in a scene and throws otherwise. The nodes kept in fields here
    /// are what later calls toggle and what OnButtonClick compares against, so a new button needs a
    /// field and a branch there.
    /// </summary>
    public static HostOverlay Build(Node uiRoot, DesktopBridge bridge, float videoSeconds)
    {
        var scene = uiRoot.Scene ?? throw new InvalidOperationException("the host overlay goes under a UI root in the live scene");
        var ui = new UIBuilder(scene, Outline, 10);
        var node = ui.Node("Host", uiRoot, 0f, 0f);
        node.AddComponent<UIPanel>().depth = Depth;
        var o = node.AddComponent(new HostOverlay { bridge = bridge, videoSeconds = Math.Max(0f, videoSeconds) });
        // Rounded up so a part second has a text too: 7.5 s gives 8, hence nine texts from "0 s"
        // to "8 s", each at the index of its own number.
        int whole = (int)MathF.Ceiling(o.videoSeconds);
        o.seconds = new string[whole + 1];
        for (int i = 0; i <= whole; i++)
            o.seconds[i] = i.ToString(CultureInfo.InvariantCulture) + " s";

        o.card = Modal(ui, node, CardName, 680, 330);
        // Content goes into the box, not the shade; this index relies on the order in which Modal
        // creates its two children.
        var frame = o.card.Children[1];
        ui.Text(frame, "Title", TextKey.HostVideoTitle, 40, 0f, 110f, TitleColor, 2.5f);
        o.lbState = ui.Text(frame, "State", TextKey.HostVideoPlaying, 28, 0f, 50f, Color.White, 1.5f);
        ui.Sprite(frame, "Track", "bar_bg", BarWidth + 10, 30, 0f, -5f, UISpriteType.Sliced).depth = 1;
        o.bar = ui.Sprite(frame, "Bar", "bar_fill", BarWidth, 20, 0f, -5f, UISpriteType.Filled);
        o.bar.color = new Color(0.45f, 0.85f, 0.75f);
        o.bar.depth = 2;
        o.lbSeconds = ui.Label(frame, "Seconds", "", 26, 0f, -45f, Color.White, 1.5f);
        var claim = ui.Button(frame, ClaimName, "btn_wide", 260, 80, 0f, -110f, sliced: true, receiver: o);
        ui.TextCaption(claim.Node, TextKey.HostClaim, 30);
        o.claim = claim.Node;
        var close = ui.Button(frame, CloseVideoName, "btn_round", 64, 64, 300f, 125f, receiver: o);
        ui.Sprite(close.Node, "Icon", "icon_close", 36, 36, 0f, 0f).depth = 1;
        // The back key closes the card unwatched, as its close button does.
        close.isBackButton = true;
        o.closeVideo = close.Node;

        var toastNode = ui.Node(ToastName, node, 0f, 200f);
        ui.Sprite(toastNode, "Back", "panel", 520, 96, 0f, 0f, UISpriteType.Sliced).color = new Color(0.12f, 0.14f, 0.25f, 0.92f);
        var shortText = ui.Text(toastNode, "Text", TextKey.HostCoinsShort, 34, -120f, 2f, TitleColor, 2f);
        shortText.overflow = UILabelOverflow.Shrink;
        shortText.width = 250;
        shortText.height = 50;
        var shop = ui.Button(toastNode, ToastShopName, "btn_wide", 220, 70, 120f, 0f, sliced: true, receiver: o);
        ui.Sprite(shop.Node, "Icon", "coin", 36, 36, -74f, 2f).depth = 1;
        ui.TextCaption(shop.Node, TextKey.HostToCoinShop, 26, 20f);
        o.toastShop = shop.Node;
        o.toast = toastNode;

        o.exitQuestion = Modal(ui, node, ExitName, 560, 280);
        var ask = o.exitQuestion.Children[1];
        ui.Text(ask, "Question", TextKey.HostExitQuestion, 42, 0f, 60f, TitleColor, 2.5f);
        var yes = ui.Button(ask, ConfirmName, "btn_wide", 200, 80, 120f, -60f, sliced: true, receiver: o);
        ui.TextCaption(yes.Node, TextKey.HostConfirm, 32);
        o.confirm = yes.Node;
        var no = ui.Button(ask, CancelName, "btn_wide", 200, 80, -120f, -60f, sliced: true, receiver: o);
        no.Node.Get<UISprite>()!.color = new Color(0.6f, 0.62f, 0.7f);
        ui.TextCaption(no.Node, TextKey.HostCancel, 32);
        // The back key answers the question with no.
        no.isBackButton = true;
        o.cancel = no.Node;

        // Hidden until asked for; the show methods only switch these nodes on and build nothing.
        o.card.SetActive(false);
        toastNode.SetActive(false);
        o.exitQuestion.SetActive(false);
        return o;
    }

    // A dimmed screen that takes every touch (child 0) under a framed box (child 1).
    static Node Modal(UIBuilder ui, Node parent, string name, int w, int h)
    {
        var n = ui.Node(name, parent, 0f, 0f);
        var shade = ui.Sprite(n, "Shade", "white", 1280, 720, 0f, 0f);
        shade.color = new Color(0f, 0f, 0f, 0.6f);
        // Depths stack the layers: shade at -10, the box's back at -1, then content such as the
        // track at 1 and the bar at 2.
        shade.depth = -10;
        shade.Node.AddComponent<UITouchArea>();
        var frame = ui.Node("Frame", n, 0f, 0f);
        ui.Sprite(frame, "Back", "khung-1", w, h, 0f, 0f, UISpriteType.Sliced).depth = -1;
        return n;
    }

    /// <summary>
    /// False when the card or question opens, true when it closes; without a current scene or a
    /// ZUFB in it, nothing happens.
    /// </summary>
    static void SetGameShown(bool shown) => Scene.Current?.FindFirst<ZUFB>()?.OnHideKolo(shown);

    static Vexo_GameManager? Game => Vexo_GameManager.Instance;

    // ---- the video card ----

    public void ShowVideo(string request)
    {
        // The same nodes serve every video, and a finished one leaves the bar full, the claim
        // button visible and the state line on done, so all of it is put back here.
        showing = request;
        watched = 0f;
        card?.SetActive(true);
        claim?.SetActive(false);
        ShowState(TextKey.HostVideoPlaying);
        if (bar.IsPresent())
            bar.fillAmount = 0f;
        ShowSeconds();
        SetGameShown(false);
    }

    public void Claim()
    {
        // Copied first because EndVideo clears the field and the answer still needs it.
        var request = showing;
        if (request is null || watched < videoSeconds)
            return;
        // Closed before the game is told, so if the answer starts another video at once, this
        // cleanup cannot wipe the new request.
        EndVideo();
        Game?.VideoWatched(request);
    }

    public void CloseVideo()
    {
        // Accepted at any point of the count, even a finished one; the game then hears closed, not
        // watched.
        var request = showing;
        if (request is null)
            return;
        EndVideo();
        Game?.VideoClosed(request);
    }

    void EndVideo()
    {
        // Also stops the count in OnFrame; watched keeps its value until the next ShowVideo.
        showing = null;
        card?.SetActive(false);
        SetGameShown(true);
    }

    void ShowSeconds()
    {
        if (!lbSeconds.IsPresent() || seconds.Length == 0)
            return;
        // With 5 s to watch and 1.2 s seen, 3.8 rounds up to 4, so "0 s" appears only at the end.
        // The clamp keeps the index inside the array even if videoSeconds is changed after Build
        // sized it.
        int left = Math.Clamp((int)MathF.Ceiling(videoSeconds - watched), 0, seconds.Length - 1);
        // Comparing references is enough as the texts come from this array; the label is written
        // only when the whole second changes.
        if (!ReferenceEquals(lbSeconds.text, seconds[left]))
            lbSeconds.text = seconds[left];
    }

    // ---- the toast ----

    public void ShowToast()
    {
        toast?.SetActive(true);
        // Showing it again while visible restarts the full time.
        toastLeft = ToastSeconds;
    }

    void ToastToShop()
    {
        // The timer is left running; when it runs out it merely hides the toast again.
        toast?.SetActive(false);
        Game?.ShowCoinShop();
    }

    // ---- the exit question ----

    public void AskExit()
    {
        exitQuestion?.SetActive(true);
        SetGameShown(false);
    }

    public void ConfirmExit()
    {
        exitQuestion?.SetActive(false);
        // The game gets its answer before the bridge is told to quit, and game time is not
        // switched back on, unlike in CancelExit.
        Game?.ExitAnswered(true);
        bridge?.Quit();
    }

    public void CancelExit()
    {
        exitQuestion?.SetActive(false);
        SetGameShown(true);
        Game?.ExitAnswered(false);
    }

    protected override void OnFrame()
    {
        // Unscaled, because the card itself stops game time and a scaled step would stall its own
        // count.
        float dt = Time.unscaledDeltaTime;
        if (showing is not null && watched < videoSeconds)
        {
            // Capped so the last step lands exactly on the end: 4.99 + 0.02 of 5 gives 5, and the
            // bar fills to exactly 1.
            watched = Math.Min(videoSeconds, watched + dt);
            if (bar.IsPresent())
                bar.fillAmount = videoSeconds > 0f ? watched / videoSeconds : 1f;
            ShowSeconds();
            // Reached once per video, since the outer condition fails from the next frame on.
            if (watched >= videoSeconds)
            {
                claim?.SetActive(true);
                ShowState(TextKey.HostVideoDone);
            }
        }
        if (toastLeft > 0f)
        {
            toastLeft -= dt;
            if (toastLeft <= 0f)
                toast?.SetActive(false);
        }
    }

    public void OnButtonClick(UIButton button)
    {
        var n = button.Node;
        if (n == claim)
            Claim();
        else if (n == closeVideo)
            CloseVideo();
        else if (n == toastShop)
            ToastToShop();
        else if (n == confirm)
            ConfirmExit();
        else if (n == cancel)
            CancelExit();
    }

    // The state line keeps itself in the player's language; switching its key shows the new state.
    void ShowState(string key)
    {
        // An unchanged key is skipped, so the text is refreshed only on a real change of state.
        if (lbState.IsPresent() && lbState.Node.Get<LocalizedText>() is { } text && text.key != key)
        {
            text.key = key;
            text.Refresh();
        }
    }
}
