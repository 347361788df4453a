using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Audio;
using Stickbrawl.Engine.Drawing;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Content.Templates;

/// <summary>The exploding crate from combat.json: a box body with its blast inside, exploding when set off or, when <c>auto</c>, on its own countdown.</summary>
public static class CrateTemplate
{
    public const string Name = "crate";

    public static Node Build(bool auto, AudioSystem? audio = null) => Build(CombatDataLoader.LoadCombat().Crate!, auto, audio);

    public static Node Build(CrateData c, bool auto, AudioSystem? audio)
    {
        ArgumentNullException.ThrowIfNull(c);
        var root = new Node(auto ? Name + " (timed)" : Name);
        root.AddComponent(new Rigidbody { mass = c.Mass, drag = 0.05f, angularDrag = 0.5f });
        root.AddComponent(new BoxCollider { size = new Vector3(c.Size, c.Size, c.Size), friction = c.Friction });
        root.AddComponent(new CharacterStayInDimension { type = CharacterStayInDimension.Type.position });
        var sprite = new Node("sprite", root)
        {
            // Square to the camera: its right is screen right.
            LocalRotation = Weapon.Upright,
        };
        sprite.AddComponent(new SpriteRenderer { sprite = c.Sprite, size = new Vector2(c.Size, c.Size), sortingLayerName = SortingLayer.Default, sortingOrder = 2 });
        ExplosionTemplate.Add(root, c.Explosion!, BombCrate.CrateRadius, audio, auto ? 41u : 40u);
        root.AddComponent(new BombCrate { auto = auto, explodeAfter = auto ? c.ExplodeAfter : 0f });
        return root;
    }
}
