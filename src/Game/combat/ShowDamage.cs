using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// Spawns the floating damage numbers on the HUD: a copy of the sample label per hit (reused once its
/// number has faded), drifting up and fading out. One per scene; it publishes itself as the scene's singleton, which is where the health
/// component finds it (the director's damageDisplay will name the same object).
/// </summary>
public sealed class ShowDamage : Component
{
    public const int CriticalFontSize = 50;
    public const int NormalFontSize = 30;
    public static readonly Color CriticalColor = new(1f, 0.922f, 0.016f, 1f);

    /// <summary>Copied for each number; its own text stays in front of the number.</summary>
    public UILabel? sampleLabel;

    /// <summary>x: most horizontal drift either way; y: upward drift; in screen pixels.</summary>
    public Vector2 moveAmount;

    public float rotateMin;
    public float rotateMax;

    /// <summary>Lifetime base of a number, in seconds.</summary>
    public float duration = 1f;

    public Camera? gameMainCamera;

    /// <summary>The panel the numbers are drawn in, below every screen.</summary>
    public UIPanel? layer;

    public const int LayerDepth = 0;

    /// <summary>A hit on the same fighter this soon after its last one adds to the number still rising.</summary>
    public const float MergeWindow = 0.3f;

    sealed class Shown
    {
        public Node node = null!;
        public float until;
        public object? source;
        public int value;
        public bool critical;
        public float lastHit;
    }

    // Numbers come back here when their time is up and are shown again: a hit costs no new node, and a
    // number is written into its label without making a string.
    [NotCopied] readonly List<Shown> live = new();
    [NotCopied] readonly Stack<Shown> spareEntries = new();
    [NotCopied] readonly Stack<Node> spare = new();

    protected override void OnCreate() => LiveScene.SetSingleton(this);

    protected override void OnFrame()
    {
        float now = Time.time;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var entry = live[i];
            var node = entry.node;
            if (now < entry.until && node.IsPresent())
                continue;
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
            entry.source = null;
            spareEntries.Push(entry);
            if (!node.IsPresent())
                continue;
            node.SetActive(false);
            spare.Push(node);
        }
    }

    // The numbers belong to the world: while the world is blurred behind a screen (the end of a level, the
    // weapon choice) they must not stand sharp on top of it.
    protected override void OnLateFrame()
    {
        if (layer.IsPresent())
            layer.alpha = ScreenBlur.IsOn(LiveScene) ? 0f : 1f;
    }

    protected override void OnDestroyed() => Scene?.ClearSingleton(this);

    /// <summary>A hit that cost <paramref name="damage"/> health at <paramref name="worldPosition"/>.</summary>
    public void OnTakeDamage(float damage, bool isHeadshot, Vector3 worldPosition) => OnTakeDamage(damage, isHeadshot, worldPosition, null);

    /// <summary>
    /// The same, on behalf of <paramref name="source"/> (the fighter hit): within <see cref="MergeWindow"/> of
    /// its last hit the number still rising over it grows instead of a new one stacking on top (four
    /// fighters in a melee used to pile "-15 -15 -12" into one unreadable knot).
    /// </summary>
    public void OnTakeDamage(float damage, bool isHeadshot, Vector3 worldPosition, object? source)
    {
        if (!gameMainCamera.IsPresent())
            return;
        int value = RoundToEven(damage);
        if (source is not null && Merge(source, value, isHeadshot))
            return;
        var screen = gameMainCamera.WorldToScreenPoint(worldPosition);
        var centred = new Vector2(screen.X - VirtualScreen.Width / 2, screen.Y - VirtualScreen.Height / 2);
        Show(value, isHeadshot, centred);
        if (source is not null && live.Count > 0)
            live[^1].source = source;
    }

    bool Merge(object source, int value, bool critical)
    {
        float now = Time.time;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var e = live[i];
            if (e.source != source || now - e.lastHit > MergeWindow || !e.node.IsPresent())
                continue;
            e.value = e.value + value < 0 ? int.MaxValue : e.value + value;
            e.critical |= critical;
            e.lastHit = now;
            e.until = now + 1.25f * duration;
            var label = e.node.Get<UILabel>()!;
            Style(label, e.value, e.critical);
            // Rise again from where it is, fully visible.
            var at = e.node.LocalPosition;
            if (e.node.Get<TweenPosition>() is { } move)
                Play(move, at, at + new Vector3(0f, moveAmount.Y, 0f));
            if (e.node.Get<TweenAlpha>() is { } fade)
            {
                fade.duration = duration;
                fade.ResetToBeginning();
                fade.PlayForward();
            }
            return true;
        }
        return false;
    }

    void Style(UILabel label, int value, bool critical)
    {
        label.fontSize = critical ? CriticalFontSize : NormalFontSize;
        // The sample's own text stands in front of the number.
        label.SetNumber(value, sampleLabel?.text ?? "");
        label.color = critical ? CriticalColor : Color.White;
    }

    void Play(TweenPosition move, Vector3 from, Vector3 to)
    {
        move.from = from;
        move.to = to;
        move.duration = 0.75f * duration;
        move.ResetToBeginning();
        move.PlayForward();
    }

    /// <summary>Nearest integer, halves to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static int RoundToEven(float value)
    {
        if (!float.IsFinite(value))
            return 0;
        return (int)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    /// <summary>One number at a position relative to the screen centre.</summary>
    public UILabel? Show(int damage, bool isCritical, Vector2 position)
    {
        if (!sampleLabel.IsPresent())
            return null;
        var copyNode = spare.Count > 0 ? spare.Pop() : LiveScene.Instantiate(sampleLabel.Node, Vector3.Zero, Quaternion.Identity, Node);
        copyNode.SetActive(true);
        var label = copyNode.Get<UILabel>()!;
        Style(label, damage, isCritical);
        var start = new Vector3(position, 0f);
        copyNode.LocalPosition = start;

        var move = copyNode.Get<TweenPosition>() ?? copyNode.AddComponent<TweenPosition>();
        float r = Random.Range(-moveAmount.X, moveAmount.X);
        Play(move, start, start + new Vector3(r, moveAmount.Y, 0f));

        var fade = copyNode.Get<TweenAlpha>();
        if (fade is not null)
        {
            fade.duration = duration;
            fade.ResetToBeginning();
            fade.PlayForward();
        }
        var entry = spareEntries.Count > 0 ? spareEntries.Pop() : new Shown();
        entry.node = copyNode;
        entry.until = Time.time + 1.25f * duration;
        entry.source = null;
        entry.value = damage;
        entry.critical = isCritical;
        entry.lastHit = Time.time;
        live.Add(entry);
        return label;
    }
}
