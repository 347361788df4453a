using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Content.Layouts;

/// <summary>Builds the HUD's damage-number spawner: a <see cref="ShowDamage"/> with its hidden sample label and tweens.</summary>
public static class DamageNumbers
{
    /// <summary>A ShowDamage under <paramref name="hudParent"/> (a node under the UI root, one unit a screen pixel) projecting with <paramref name="camera"/>.</summary>
    public static ShowDamage Create(Node hudParent, Camera camera, DamageNumbersData data)
    {
        ArgumentNullException.ThrowIfNull(hudParent);
        ArgumentNullException.ThrowIfNull(data);
        var scene = hudParent.Scene ?? throw new InvalidOperationException("the damage numbers go under a node in the live scene");
        var node = scene.CreateNode("damageDisplay", hudParent);
        // Under every screen (their panels start at depth 1): the pause dimming and the end screen cover the numbers.
        var layer = node.AddComponent(new UIPanel { depth = ShowDamage.LayerDepth });
        var show = node.AddComponent(new ShowDamage
        {
            layer = layer,
            moveAmount = new Vector2(data.DriftX, data.DriftY),
            duration = data.Duration,
            gameMainCamera = camera,
        });

        var sample = new Node("sampleLabel");
        var label = sample.AddComponent(new UILabel
        {
            text = data.Prefix ?? "",
            fontSize = ShowDamage.NormalFontSize,
            overflow = UILabelOverflow.ResizeFreely,
            outlineWidth = data.Outline,
            outlineColor = data.OutlineColor is { } c ? FighterDataLoader.ParseColor(c) : Color.Black,
            depth = 50,
        });
        // Tweens wait switched off until a copy plays them; game time, so a paused game holds its numbers.
        sample.AddComponent(new TweenPosition { Enabled = false, ignoreTimeScale = false, method = UITweenMethod.EaseOut });
        sample.AddComponent(new TweenAlpha { Enabled = false, ignoreTimeScale = false, from = 1f, to = 0f, method = UITweenMethod.EaseIn });
        // Inactive, the sample is neither drawn nor started: only its copies are.
        sample.SetActive(false);
        sample.SetParent(node, worldPositionStays: false);
        show.sampleLabel = label;
        return show;
    }
}
