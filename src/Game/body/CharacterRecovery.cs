using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// Gets a living fighter back on its feet: once it has been down (the head low over its feet) for
/// <see cref="downAfter"/> seconds while not frozen — tripped, lying on a corpse, wedged under bodies — the
/// standing forces lift it whether or not it touches walkable ground, the torso is turned upright, and
/// dead fighters stop colliding with it until it stands.
/// </summary>
public sealed class CharacterRecovery : Component
{
    public CharacterInformation? info;
    public CharacterStanding? standing;
    public Rigidbody? torso;
    public Node? leftFoot;
    public Node? rightFoot;
    public float upHeight = 1.4f;
    public float downAfter = 1.5f;
    public float uprightStiffness = 300f;
    public float uprightDamping = 30f;

    /// <summary>Seconds the fighter has been down without a break; 0 while it stands (or is dead, frozen or paused).</summary>
    public float sinceDown;

    /// <summary>True while the help is on.</summary>
    public bool helping;

    // Layer pairs this fighter switched off against corpses, to switch back on when it stands.
    [NotCopied] int ignoredLayers;

    /// <summary>Head height above the lower foot.</summary>
    public float HeadOverFeet
    {
        get
        {
            if (!info.IsPresent() || !info.headTransform.IsPresent() || !leftFoot.IsPresent() || !rightFoot.IsPresent())
                return float.PositiveInfinity;
            return info.headTransform.Position.Y - MathF.Min(leftFoot.Position.Y, rightFoot.Position.Y);
        }
    }

    public bool IsDown => HeadOverFeet < upHeight;

    protected override void OnPhysicsStep()
    {
        if (!info.IsPresent() || !info.isAlive || info.isFallen <= 0f || info.freeze)
        {
            sinceDown = 0f;
            Stop();
            return;
        }
        // Paused or nearly: no time passes for the fighter.
        if (Time.timeScale < 0.1f)
            return;
        sinceDown = IsDown ? sinceDown + Time.deltaTime : 0f;
        if (sinceDown <= downAfter)
        {
            Stop();
            return;
        }
        helping = true;
        if (standing.IsPresent())
            standing.recovering = true;
        Upright();
        IgnoreCorpses();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    void Stop()
    {
        if (!helping)
            return;
        helping = false;
        if (standing.IsPresent())
            standing.recovering = false;
        RestoreCorpses();
    }

    // A spring toward upright about the play plane's axis: the torso's tilt is its roll about world +x.
    void Upright()
    {
        if (!torso.IsPresent())
            return;
        var up = torso.Node.Up;
        float tilt = MathF.Atan2(up.Z, up.Y);
        float turn = -(uprightStiffness * tilt + uprightDamping * torso.angularVelocity.X);
        torso.AddTorque(new Vector3(turn, 0f, 0f), ForceMode.Acceleration);
    }

    void IgnoreCorpses()
    {
        int own = Node.Layer;
        var world = PhysicsWorld.Install(LiveScene);
        var all = LiveScene.FindAll<CharacterInformation>();
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (!other.IsPresent() || other == info || other.isAlive)
                continue;
            int layer = other.Node.Layer;
            if (layer == own || (ignoredLayers & (1 << layer)) != 0 || world.GetIgnoreLayerCollision(own, layer))
                continue;
            world.IgnoreLayerCollision(own, layer, true);
            ignoredLayers |= 1 << layer;
        }
    }

    void RestoreCorpses()
    {
        if (ignoredLayers == 0 || Scene is not { } scene)
            return;
        int own = Node.Layer;
        var world = PhysicsWorld.Install(scene);
        for (int layer = 0; layer < 32; layer++)
        {
            if ((ignoredLayers & (1 << layer)) != 0)
                world.IgnoreLayerCollision(own, layer, false);
        }
        ignoredLayers = 0;
    }
}
