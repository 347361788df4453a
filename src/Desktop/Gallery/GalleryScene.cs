/*
 * Builds the showcase scene in code, then leaves small components to animate it frame by frame.
 * Build places the camera first, because the background size, the touch bursts and the UI depend
 * on it, and calls GalleryUI.Build last with the camera and the pointer burst. The components find
 * their partners on their own node: RepeatPlay needs the ParticleEffect and AudioSource beside it,
 * BlurKey the ScreenBlur on the camera node, and SpriteMotion the SpriteRenderer it flips. Depth
 * runs along x, so z places things across the picture and y places them up and down.
 */
using System.Numerics;
using Stickbrawl.Desktop.Hosting;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl.Desktop.Gallery;

/// <summary>
/// A showcase of the front end: the background "bg_0", stick figures of line renderers walking on the
/// spot, particle bursts (repeating, and where the pointer presses), a few sprites animated by code, and
/// over it every kind of UI widget (<see cref="GalleryUI"/>). F2 toggles the blur.
/// </summary>
public static class GalleryScene
{
    /// <summary>Where the camera sits: 12 units in front of the play plane, looking along +x.</summary>
    public static readonly Vector3 CameraPosition = new(-12f, 3.5f, 0f);

    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var cameraNode = scene.CreateNode("Main Camera");
        cameraNode.Tag = "MainCamera";
        cameraNode.Position = CameraPosition;
        cameraNode.Rotation = Camera.SideView;
        var camera = cameraNode.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        var blur = cameraNode.AddComponent<ScreenBlur>();
        // The blur starts switched off and stays on the node, where BlurKey looks it up to toggle
        // it.
        blur.Enabled = false;

        // The background fills the view at the play plane.
        float viewHeight = 2f * -CameraPosition.X * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        var bg = scene.CreateNode("Background");
        bg.Position = new Vector3(0f, CameraPosition.Y, 0f);
        var bgSprite = bg.AddComponent<SpriteRenderer>();
        bgSprite.sprite = "bg_0";
        // The height comes from the camera: 2 × 12 × tan(30°) ≈ 13.86 units at x = 0. Moving the
        // camera or changing its field of view resizes the background with it, but the background
        // must stay at x = 0 for the sum to hold.
        bgSprite.size = new Vector2(viewHeight * VirtualScreen.Aspect, viewHeight);
        bgSprite.sortingLayerName = SortingLayer.Background;

        var ground = scene.CreateNode("Ground line");
        var groundLine = ground.AddComponent<LineRenderer>();
        groundLine.SetPositions([new Vector3(0f, 0f, 11f), new Vector3(0f, 0f, 1.5f)]);
        groundLine.width = 0.08f;
        groundLine.startColor = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        groundLine.endColor = new Color(0.1f, 0.1f, 0.12f, 0.2f);

        var figure = scene.CreateNode("Stick figure");
        figure.Position = new Vector3(0f, 0f, 6.5f);
        figure.AddComponent<StickFigure>().color = new Color(0.15f, 0.55f, 1f);

        // A second figure in another colour, mid-punch, to show a thicker stroke and the "Top" layer order.
        var second = scene.CreateNode("Stick figure 2");
        second.Position = new Vector3(0f, 0f, 3.5f);
        var f2 = second.AddComponent<StickFigure>();
        f2.color = new Color(1f, 0.35f, 0.25f);
        f2.phase = 1.7f;
        f2.lineWidth = 0.2f;

        var burstNode = scene.CreateNode("Burst");
        burstNode.Position = new Vector3(0f, 2.2f, 5f);
        burstNode.LookAlong(Vector3.UnitY, Vector3.UnitX);
        var burst = burstNode.AddComponent<ParticleEffect>();
        burst.burstCount = 40;
        // Particles live 1.1 s and RepeatPlay fires every 1.3 s, so a burst of 40 is gone before
        // the next; the limit of 80 leaves room for a second one if those times are changed to
        // overlap.
        burst.maxParticles = 80;
        burst.spreadAngle = 360f;
        burst.startSpeed = 4f;
        burst.startLifetime = 1.1f;
        burst.gravity = new Vector3(0f, -6f, 0f);
        burst.startColor = new Color(1f, 0.85f, 0.2f);
        burst.endColor = new Color(1f, 0.2f, 0.1f);
        burst.startSize = 0.28f;
        burst.endSize = 0.06f;
        burst.sortingLayerName = SortingLayer.Effects;
        burstNode.AddComponent<RepeatPlay>().interval = 1.3f;
        // Each burst pops with a sound, and a track plays underneath (silent where there is no device).
        var audio = AudioSystem.For(scene);
        var pop = burstNode.AddComponent<AudioSource>();
        // Falls back to the first clip there is, and to null when there are none. The source sits
        // on the burst's node because RepeatPlay looks for it there.
        pop.clip = audio.GetClip("explosion") ?? audio.Clips.FirstOrDefault();
        pop.volume = 0.5f;
        var musicNode = scene.CreateNode("Music");
        var music = musicNode.AddComponent<AudioSource>();
        music.group = AudioGroup.Music;
        music.clip = audio.GetClip("menu");
        music.loop = true;
        music.volume = 0.6f;
        music.playOnStart = true;

        var fountainNode = scene.CreateNode("Fountain");
        fountainNode.Position = new Vector3(0f, 0.1f, 9.5f);
        fountainNode.LookAlong(Vector3.UnitY, Vector3.UnitX);
        var fountain = fountainNode.AddComponent<ParticleEffect>();
        // No burst here, just a steady stream: 40 particles a second living 1.4 s keep about 56
        // alive, well under the limit of 120.
        fountain.burstCount = 0;
        fountain.rateOverTime = 40f;
        fountain.loop = true;
        fountain.maxParticles = 120;
        fountain.spreadAngle = 25f;
        fountain.startSpeed = 6f;
        fountain.startLifetime = 1.4f;
        fountain.startColor = new Color(0.5f, 0.9f, 1f);
        fountain.endColor = new Color(1f, 1f, 1f);
        fountain.startSize = 0.18f;
        fountain.endSize = 0.3f;
        fountain.sprite = "spark";
        fountain.sortingLayerName = SortingLayer.Effects;
        fountain.playOnStart = true;
        fountain.SetSeed(7);

        // This effect gets no position here: the background touch and the button clicks in
        // GalleryUI move the node just before they call Play. Both share this one effect.
        var pointerNode = scene.CreateNode("Pointer burst");
        var pointerBurst = pointerNode.AddComponent<ParticleEffect>();
        pointerBurst.burstCount = 30;
        pointerBurst.spreadAngle = 360f;
        pointerBurst.startSpeed = 3f;
        pointerBurst.startLifetime = 0.8f;
        pointerBurst.gravity = Vector3.Zero;
        pointerBurst.startColor = new Color(1f, 1f, 1f);
        pointerBurst.endColor = new Color(0.4f, 1f, 0.5f);
        pointerBurst.sortingLayerName = SortingLayer.Overlay;

        // A few world sprites animated by code: rolling, mirroring and scaling as the camera sees them.
        var animated = PickAnimated(ctx.Assets.Atlas.SpriteNames);
        for (int i = 0; i < animated.Count; i++)
        {
            var n = scene.CreateNode($"Animated {animated[i]}");
            // Spaced 2.1 units apart across the picture: z is 8.6, 6.5 and 4.4. The position must
            // be set before SpriteMotion starts, since that takes it as its home.
            n.Position = new Vector3(0f, 3.9f, 8.6f - i * 2.1f);
            var sr = n.AddComponent<SpriteRenderer>();
            sr.sprite = animated[i];
            sr.size = new Vector2(1.4f, 1.4f) * AspectOf(ctx, animated[i]);
            sr.sortingLayerName = SortingLayer.Top;
            // With three sprites, the modes are 0, 1 and 2, so one sprite shows each motion.
            n.AddComponent<SpriteMotion>().mode = i % 3;
        }

        cameraNode.AddComponent<BlurKey>();
        GalleryUI.Build(scene, camera, pointerBurst, ctx.Assets.Atlas.SpriteNames);
    }

    /// <summary>
    /// Scales the shape so that its longer side is 1: a 200 by 100 sprite gives (1, 0.5), which the
    /// caller turns into 1.4 by 0.7 units.
    /// </summary>
    static Vector2 AspectOf(SceneContext ctx, string name)
    {
        var r = ctx.Assets.Atlas[name];
        float m = Math.Max(r.Width, r.Height);
        return new Vector2(r.Width / m, r.Height / m);
    }

    /// <summary>
    /// Returns up to three names that exist in the atlas. The wanted ones come first in their own
    /// order, then other sprites fill the gaps, skipping backgrounds and names already taken. With
    /// just "crate" present, it leads and two others follow. A small atlas can give fewer than
    /// three, or none, and the caller's loop copes with that.
    /// </summary>
    static List<string> PickAnimated(IReadOnlyList<string> names)
    {
        var wanted = new[] { "wp_rifle", "grenade", "crate" };
        var list = new List<string>();
        foreach (var w in wanted)
        {
            if (names.Contains(w))
                list.Add(w);
        }
        for (int i = 0; list.Count < 3 && i < names.Count; i++)
        {
            if (!names[i].StartsWith("bg_", StringComparison.Ordinal) && !list.Contains(names[i]))
                list.Add(names[i]);
        }
        return list;
    }
}

/// <summary>Plays the effect on its node again every <see cref="interval"/> seconds.</summary>
public sealed class RepeatPlay : Component
{
    public float interval = 1f;
    /// <summary>
    /// Starting at the largest float makes the first frame pass the interval test, so the effect
    /// plays at once rather than after a full wait.
    /// </summary>
    float since = float.MaxValue;

    protected override void OnFrame()
    {
        since += Time.deltaTime;
        if (since < interval)
            return;
        // The overshoot is dropped, not carried over, so the real gap is the interval rounded up
        // to a whole frame. A long frame therefore causes one play, not several.
        since = 0f;
        Get<ParticleEffect>()?.Play();
        Get<AudioSource>()?.Play();
    }
}

/// <summary>F2 switches the blur on the camera.</summary>
public sealed class BlurKey : Component
{
    protected override void OnFrame()
    {
        // On a node without a ScreenBlur the key does nothing.
        if (LiveScene.Input.GetKeyDown(Key.F2) && Get<ScreenBlur>() is { } blur)
            blur.Enabled = !blur.Enabled;
    }
}

/// <summary>Moves a sprite by code: 0 bobs, 1 spins, 2 pulses and flips.</summary>
public sealed class SpriteMotion : Component
{
    public int mode;
    Vector3 home;
    float t;

    /// <summary>
    /// The bob is computed from this fixed point, so rounding does not add up and the sprite does
    /// not drift.
    /// </summary>
    protected override void OnStart() => home = Node.Position;

    protected override void OnFrame()
    {
        t += Time.deltaTime;
        switch (mode)
        {
            case 0:
                // Swings 0.35 units either way, one full bob taking 2π / 2.5 ≈ 2.5 s.
                Node.Position = home + new Vector3(0f, 0.35f * MathF.Sin(t * 2.5f), 0f);
                break;
            case 1:
                // Turning about x, the axis the camera looks along, rolls the sprite within the
                // picture. The angle is computed from the total time, not added to the last
                // rotation.
                Node.Rotation = Rotations.Euler(t * 90f, 0f, 0f);
                break;
            // Takes every mode other than 0 and 1. The scale swings between 0.75 and 1.25 about
            // every 2.1 s.
            default:
                float s = 1f + 0.25f * MathF.Sin(t * 3f);
                Node.LocalScale = new Vector3(s, s, 1f);
                if (Get<SpriteRenderer>() is { } sr)
                    sr.flipX = ((int)(t / 1.5f) & 1) == 1;
                break;
        }
    }
}
