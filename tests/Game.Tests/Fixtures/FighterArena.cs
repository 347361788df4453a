using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>
/// A headless scene with the real physics at the fighter's gravity, a flat "Ground" floor whose top is at
/// y = 0 (optionally a wall), an in-memory settings store and the real fighter template.
/// </summary>
public sealed class FighterArena
{
    public const float Frame = 1f / 60f;

    /// <summary>Where the optional wall's face is (the wall stands beyond it, toward +z).</summary>
    public const float WallFace = 6f;

    public readonly Scene Scene;
    public readonly PhysicsWorld World;
    public readonly FighterData Data;
    public readonly Node Template;
    public readonly float BodyHeight;
    public readonly Settings Store;
    public readonly AudioSystem Audio;

    public FighterArena(bool wall = false, int seed = 1)
    {
        Scene = new Scene(seed);
        Store = Settings.InMemory().AttachTo(Scene);
        Data = FighterDataLoader.Load();
        World = FighterTemplate.SetUpWorld(Scene, Data);
        // Silent stand-ins for the sound files: the audio model counts them as playing for their length.
        Audio = AudioSystem.For(Scene);
        foreach (var name in new[] { "hit", "jump", "pickup", "swing", "die" })
            Audio.Register(new AudioClip(name, 0.3f));
        Template = FighterTemplate.Build(Data, Audio);
        BodyHeight = FighterTemplate.BodyHeight(Data);
        Scenery("Ground", new Vector3(0f, -1f, 0f), new Vector3(1f, 2f, 200f));
        if (wall)
            Scenery("Wall", new Vector3(0f, 4f, WallFace + 1f), new Vector3(1f, 10f, 2f));
    }

    public Node Scenery(string name, Vector3 centre, Vector3 size, string tag = "Ground")
    {
        var n = Scene.CreateNode(name);
        n.Tag = tag;
        n.Position = centre;
        n.AddComponent(new BoxCollider { size = size, friction = Data.Friction });
        return n;
    }

    /// <summary>A fighter with its feet at <paramref name="feet"/>; alive (respawned with 100) unless told otherwise.</summary>
    public CharacterInformation Spawn(Vector3 feet, int layer = 9, bool alive = true)
    {
        var info = FighterTemplate.Place(Scene, Template, feet, layer);
        Scene.MakeCurrent();
        Scene.Tick(Frame);
        if (alive)
            info.Node.Get<CharacterHealth>()!.Respawn(100f);
        return info;
    }

    /// <summary>A fighter that has landed and stood for two seconds.</summary>
    public CharacterInformation Standing(float z = 0f, int layer = 9)
    {
        var info = Spawn(new Vector3(0f, 0.3f, z), layer);
        Run(2f);
        return info;
    }

    /// <summary>Whole frames of 1/60 s; <paramref name="everyFrame"/> runs before each (as a controller would).</summary>
    public void Run(float seconds, Action? everyFrame = null)
    {
        Scene.MakeCurrent();
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            everyFrame?.Invoke();
            Scene.Tick(Frame);
        }
    }

    /// <summary>One frame of running toward the sign of <paramref name="direction"/>, as the controllers drive it.</summary>
    public static void RunStep(CharacterInformation info, float direction)
    {
        info.Node.Get<CharacterStep>()!.PlayRunAnimation();
        info.Node.Get<CharacterMovement>()!.Move(direction);
    }

    /// <summary>
    /// Jumps by the player's rule (ground with 0.2 s of grace, wall, then one air jump) through a real controller
    /// that only jumps: it is switched off, so it never steers. Returns whether it jumped.
    /// </summary>
    public static bool Jump(CharacterInformation info)
    {
        var controller = info.Node.Scene!.CreateNode("jump controller").AddComponent(new Controller { Enabled = false });
        controller.SetControl(info, [info]);
        controller.ShowController();
        return controller.TryJump();
    }

    public static float HeadY(CharacterInformation info) => info.headTransform!.Position.Y;

    /// <summary>True when every body's pose and velocity are finite.</summary>
    public static bool AllFinite(CharacterInformation info)
    {
        foreach (var rb in info.rigidbodies)
        {
            var p = rb.position;
            var v = rb.velocity;
            if (!float.IsFinite(p.X + p.Y + p.Z + v.X + v.Y + v.Z + rb.angularVelocity.X))
                return false;
        }
        return true;
    }
}
