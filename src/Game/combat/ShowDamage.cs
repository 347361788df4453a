using System.Globalization;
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

    // Numbers come back here when their time is up and are shown again: a hit costs no new node, and a
    // value's text is built once.
    [NotCopied] readonly List<(Node node, float until)> live = new();
    [NotCopied] readonly Stack<Node> spare = new();
    [NotCopied] readonly string?[] texts = new string?[CachedTexts];

    const int CachedTexts = 1000;

    protected override void OnCreate() => LiveScene.SetSingleton(this);

    protected override void OnFrame()
    {
        float now = Time.time;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var (node, until) = live[i];
            if (now < until && node.IsPresent())
                continue;
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
            if (!node.IsPresent())
                continue;
            node.SetActive(false);
            spare.Push(node);
        }
    }

    string Text(int damage)
    {
        string prefix = sampleLabel?.text ?? "";
        if ((uint)damage >= CachedTexts)
            return prefix + damage.ToString(CultureInfo.InvariantCulture);
        return texts[damage] ??= prefix + damage.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed() => Scene?.ClearSingleton(this);

    /// <summary>A hit that cost <paramref name="damage"/> health at <paramref name="worldPosition"/>.</summary>
    public void OnTakeDamage(float damage, bool isHeadshot, Vector3 worldPosition)
    {
        if (!gameMainCamera.IsPresent())
            return;
        var screen = gameMainCamera.WorldToScreenPoint(worldPosition);
        var centred = new Vector2(screen.X - VirtualScreen.Width / 2, screen.Y - VirtualScreen.Height / 2);
        Show(RoundToEven(damage), isHeadshot, centred);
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
        label.fontSize = isCritical ? CriticalFontSize : NormalFontSize;
        label.text = Text(damage);
        label.color = isCritical ? CriticalColor : Color.White;
        var start = new Vector3(position, 0f);
        copyNode.LocalPosition = start;

        var move = copyNode.Get<TweenPosition>() ?? copyNode.AddComponent<TweenPosition>();
        float r = Random.Range(-moveAmount.X, moveAmount.X);
        move.from = start;
        move.to = start + new Vector3(r, moveAmount.Y, 0f);
        move.duration = 0.75f * duration;
        move.ResetToBeginning();
        move.PlayForward();

        var fade = copyNode.Get<TweenAlpha>();
        if (fade is not null)
        {
            fade.duration = duration;
            fade.ResetToBeginning();
            fade.PlayForward();
        }
        live.Add((copyNode, Time.time + 1.25f * duration));
        return label;
    }
}
