using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.GameTests;

/// <summary>
/// A headless scene with the real physics at the fighter's gravity, a flat "Ground" floor whose top is at
/// y = 0, an in-memory settings store, the real fighter template and the real weapon, projectile, crate,
/// hazard and camera templates.
/// </summary>
public sealed class CombatArena
{
    public const float Frame = 1f / 60f;

    static readonly Lazy<Node> FighterTemplateShared = new(() => FighterTemplate.Build(FighterDataLoader.Load(), null));
    static readonly Lazy<Weapon[]> WeaponTemplatesShared = new(() => WeaponTemplates.Build(CombatDataLoader.LoadWeapons(), null));
    static readonly Lazy<Dictionary<string, Bullet>> ProjectilesShared = new(() => WeaponTemplates.BuildProjectiles(CombatDataLoader.LoadWeapons(), null));

    public readonly Scene Scene;
    public readonly PhysicsWorld World;
    public readonly Settings Store;

    public CombatArena(int seed = 1, bool floor = true)
    {
        Scene = new Scene(seed);
        Store = Settings.InMemory().AttachTo(Scene);
        World = FighterTemplate.SetUpWorld(Scene, FighterDataLoader.Load());
        if (floor)
            Scenery("Ground", new Vector3(0f, -1f, 0f), new Vector3(1f, 2f, 200f));
    }

    public static Node FighterTemplateNode => FighterTemplateShared.Value;

    public static Weapon[] Weapons => WeaponTemplatesShared.Value;

    public static IReadOnlyDictionary<string, Bullet> Projectiles => ProjectilesShared.Value;

    /// <summary>The first weapon template of a firing mode.</summary>
    public static Weapon TemplateOf(Weapon_Attack_Type mode) => Weapons.First(w => w.attackType == mode);

    public Node Scenery(string name, Vector3 centre, Vector3 size, string tag = "Ground")
    {
        var n = Scene.CreateNode(name);
        n.Tag = tag;
        n.Position = centre;
        n.AddComponent(new BoxCollider { size = size, friction = 0.9f });
        return n;
    }

    /// <summary>A wall standing from the floor whose face toward the fighters is at <paramref name="faceZ"/> (it extends away from 0).</summary>
    public Node Wall(float faceZ, float height = 10f)
    {
        float half = faceZ >= 0f ? 1f : -1f;
        return Scenery("Wall", new Vector3(0f, height * 0.5f, faceZ + half), new Vector3(1f, height, 2f));
    }

    /// <summary>A fighter with its feet at <paramref name="feet"/>; alive (respawned with <paramref name="health"/>) unless told otherwise.</summary>
    public CharacterInformation Spawn(Vector3 feet, int layer = 9, bool alive = true, float health = 100f)
    {
        var info = FighterTemplate.Place(Scene, FighterTemplateNode, feet, layer);
        Scene.MakeCurrent();
        Scene.Tick(Frame);
        if (alive)
            info.Node.Get<CharacterHealth>()!.Respawn(health);
        return info;
    }

    /// <summary>A fighter that has landed and stood for two seconds (so its spawn protection is over).</summary>
    public CharacterInformation Standing(float z = 0f, int layer = 9, float health = 100f)
    {
        var info = Spawn(new Vector3(0f, 0.3f, z), layer, health: health);
        Run(2f);
        return info;
    }

    public Weapon LooseWeapon(Weapon template, Vector3 position)
    {
        Scene.MakeCurrent();
        return Scene.Instantiate(template, position, Weapon.Upright);
    }

    /// <summary>A weapon put straight into the fighter's hand, as the director hands one out.</summary>
    public Weapon Arm(CharacterInformation info, Weapon template)
    {
        var w = LooseWeapon(template, info.mainRig!.position + new Vector3(0f, 0f, 1.5f));
        Fighting(info).PickupWeapon(w, true);
        return w;
    }

    public Camera_ Camera()
    {
        Scene.MakeCurrent();
        var node = Scene.Instantiate(CameraRig.Build(), new Vector3(-25f, 3f, 0f), Stickbrawl.Engine.Drawing.Camera.SideView);
        return new Camera_(node.Get<CameraShakeController>()!, node.Get<Rigidbody>()!);
    }

    public sealed record Camera_(CameraShakeController Shaker, Rigidbody Body);

    public static CharacterFighting Fighting(CharacterInformation info) => info.Node.Get<CharacterFighting>()!;

    public static CharacterHealth Health(CharacterInformation info) => info.Node.Get<CharacterHealth>()!;

    public static AimHelper Aim(CharacterInformation info) => Fighting(info).aimHelper!;

    public static CharacterPart Part(CharacterInformation info, string name) => info.Node.Find(name)!.Get<CharacterPart>()!;

    /// <summary>Points the fighter's aim at a world point.</summary>
    public static void AimAt(CharacterInformation info, Vector3 point) => Aim(info).TargetAim(point);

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

    /// <summary>Frames until <paramref name="until"/> holds (checked after each) or <paramref name="maxSeconds"/> pass; returns whether it held.</summary>
    public bool RunUntil(Func<bool> until, float maxSeconds, Action? everyFrame = null)
    {
        Scene.MakeCurrent();
        int frames = (int)MathF.Round(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            everyFrame?.Invoke();
            Scene.Tick(Frame);
            if (until())
                return true;
        }
        return false;
    }
}
