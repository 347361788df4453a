using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl;

/// <summary>
/// Ground checker on a limb that meets the ground: tells whether the limb touches walkable ground (this
/// physics step or the one before) and reports walls to the fighter's root.
/// </summary>
public sealed class PartCheckCollision : Component
{
    public const string GroundTag = "Ground";

    /// <summary>Steepest contact, in degrees from up, that still counts as ground.</summary>
    public const float MaxGroundAngle = 75f;

    /// <summary>Steepest contact that counts as a wall; beyond it is a ceiling or an overhang.</summary>
    public const float MaxWallAngle = 95f;

    // Contact normals come out of the solver with float rounding; the limits are inclusive within this.
    const float AngleTolerance = 1e-3f;

    public bool isGrounded;
    public Vector3 collisionPosition;
    public bool JustSwitched;
    public CharacterInformation? info;
    public bool isVitalPart;

    protected override void OnStart() => isVitalPart = true;

    protected override void OnContactBegin(Contact contact) => Collide(contact);

    protected override void OnContactStay(Contact contact) => Collide(contact);

    /// <summary>One contact of the part's collider, as it begins and on every step while it lasts.</summary>
    public void Collide(Contact contact)
    {
        if (contact.PointCount == 0)
            return;
        var p = contact.Points[0];
        Collide(contact.OtherNode, p.Point, p.Normal);
    }

    /// <summary>The rule for one contact point: <paramref name="normal"/> points from the touched surface toward this part.</summary>
    internal void Collide(Node? other, Vector3 point, Vector3 normal)
    {
        if (other is null || other.Tag != GroundTag)
            return;
        float a = Rotations.Angle(Vector3.UnitY, normal);
        if (a > MaxWallAngle + AngleTolerance)
            return;
        if (a <= MaxGroundAngle + AngleTolerance)
        {
            JustSwitched = true;
            isGrounded = true;
            collisionPosition = point;
            return;
        }
        if (info.IsPresent())
        {
            info.sinceWall = 0f;
            info.wallNormal = normal;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (JustSwitched)
            JustSwitched = false;
        else
            isGrounded = false;
    }
}
