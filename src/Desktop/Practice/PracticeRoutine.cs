using System.Collections;
using System.Numerics;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Practice;

/// <summary>
/// Drives one fighter of the practice arena through a scripted loop (stand, run both ways, jump, air jump,
/// wall jump, take a punch-strength hit, die, respawn) the way a controller would, so the feel can be judged by eye.
/// </summary>
public sealed class PracticeRoutine : Component
{
    /// <summary>A punch's push.</summary>
    public const float PunchImpulse = 1125f;

    public CharacterInformation? info;

    /// <summary>Who "deals" the hits, for the attribution the numbers and kills follow.</summary>
    public CharacterInformation? sparring;

    public float home;

    /// <summary>How far either way the fighter runs from home.</summary>
    public float lane = 3.5f;

    public float wallFace;

    /// <summary>Seconds the fighter waits before its first loop, so the four take turns.</summary>
    public float delay;

    public int firstStep;
    public OutfitData[] outfits = [];

    /// <summary>The outfit worn first; each respawn puts on the next.</summary>
    public int firstOutfit;

    public string step = "";
    public int loops;

    CharacterMovement movement = null!;
    CharacterStep stepper = null!;
    CharacterHealth health = null!;
    int outfit;

    protected override void OnStart()
    {
        movement = info!.Node.Get<CharacterMovement>()!;
        stepper = info.Node.Get<CharacterStep>()!;
        health = info.Node.Get<CharacterHealth>()!;
        outfit = firstOutfit % Math.Max(1, outfits.Length);
        if (outfits.Length > 0)
            info.SetOutFit(outfits[outfit]);
        StartRoutine(coroLoop());
    }

    IEnumerator coroLoop()
    {
        var steps = new Func<IEnumerator>[] { Stand, RunBothWays, GroundJump, AirJump, WallJump, TakeHit, DieAndRespawn };
        // Land first, let the half second of spawn protection pass, and wait for this fighter's turn.
        step = "wait";
        yield return Idle(1f + delay);
        for (int i = firstStep; ; i++)
        {
            if (i % steps.Length == 0 && i > firstStep)
                loops++;
            yield return steps[i % steps.Length]();
        }
    }

    float Z => info!.mainRig!.position.Z;

    IEnumerator Idle(float seconds)
    {
        for (float t = 0f; t < seconds; t += Time.deltaTime)
        {
            stepper.StopRunAnimation();
            yield return null;
        }
    }

    // Runs toward a point of the floor until it is there (or the time is up).
    IEnumerator RunTo(float z, float timeout)
    {
        for (float t = 0f; t < timeout && MathF.Abs(Z - z) > 0.6f; t += Time.deltaTime)
        {
            stepper.PlayRunAnimation();
            movement.Move(z > Z ? 1f : -1f);
            yield return null;
        }
        stepper.StopRunAnimation();
    }

    IEnumerator Landing(float timeout)
    {
        yield return null;
        for (float t = 0f; t < timeout && !info!.isGrounded; t += Time.deltaTime)
            yield return null;
    }

    IEnumerator Stand()
    {
        step = "stand";
        yield return Idle(2f);
    }

    IEnumerator RunBothWays()
    {
        step = "run right";
        yield return RunTo(home - lane, 3f);
        step = "run left";
        yield return RunTo(home + lane, 3f);
        step = "run home";
        yield return RunTo(home, 3f);
        yield return Idle(0.5f);
    }

    IEnumerator GroundJump()
    {
        step = "jump";
        Jump();
        yield return Landing(2.5f);
        yield return Idle(0.8f);
    }

    IEnumerator AirJump()
    {
        step = "air jump";
        Jump();
        yield return Idle(0.4f);
        Jump();
        yield return Landing(2.5f);
        yield return Idle(0.8f);
    }

    IEnumerator WallJump()
    {
        step = "wall jump";
        yield return RunTo(wallFace - 2.5f, 4f);
        for (float t = 0f; t < 0.3f; t += Time.deltaTime)
        {
            stepper.PlayRunAnimation();
            movement.Move(1f);
            yield return null;
        }
        Jump();
        // Keep pressing at the wall until a shin touches it in the air, then kick off it.
        for (float t = 0f; t < 1f && !(info!.wallNormal != Vector3.Zero && info.sinceWall < info.sinceGrounded); t += Time.deltaTime)
        {
            stepper.PlayRunAnimation();
            movement.Move(1f);
            yield return null;
        }
        stepper.StopRunAnimation();
        Jump();
        yield return Landing(2.5f);
        yield return Idle(0.5f);
        yield return RunTo(home, 4f);
    }

    IEnumerator TakeHit()
    {
        step = loops % 2 == 0 ? "punch on the body" : "punch on the head";
        var part = loops % 2 == 0 ? info!.mainRig!.Get<CharacterPart>() : info!.headTransform!.Get<CharacterPart>();
        part?.TakeDamage(15f, sparring, Push());
        yield return Idle(2.5f);
    }

    IEnumerator DieAndRespawn()
    {
        step = "die";
        info!.mainRig!.Get<CharacterPart>()?.TakeDamage(1000f, sparring, Push());
        yield return Idle(3f);
        step = "respawn";
        // Knocked off the floor or far from home: back home before standing up.
        var at = info.mainRig.position;
        if (at.Y < -0.5f || MathF.Abs(at.Z - home) > 2f * lane)
        {
            var shift = new Vector3(0f, 1.5f - at.Y + 1f, home - at.Z);
            foreach (var rb in info.rigidbodies)
            {
                rb.position += shift;
                rb.velocity = Vector3.Zero;
            }
        }
        if (outfits.Length > 0)
        {
            outfit = (outfit + 1) % outfits.Length;
            info.SetOutFit(outfits[outfit]);
        }
        health.Respawn(100f);
        yield return Idle(1.5f);
    }

    // Toward the middle of the arena, a little up, so a blow never throws the fighter off the floor.
    Vector3 Push()
    {
        float inward = Z > 0f ? -1f : 1f;
        return Vector3.Normalize(new Vector3(0f, 0.25f, inward)) * PunchImpulse;
    }

    // The player's jump rule (it comes with the control work): ground jump with grace, wall jump, one air jump.
    void Jump()
    {
        var i = info!;
        if (!i.isAlive)
            return;
        if (i.sinceWall > i.sinceGrounded)
            i.wallNormal = Vector3.Zero;
        if (i.isGrounded || i.sinceGrounded < 0.2f || i.wallNormal != Vector3.Zero)
        {
            i.jumpTick = 1;
        }
        else if (i.jumpTick >= 1)
        {
            i.jumpTick--;
        }
        else
        {
            return;
        }
        i.sinceGrounded = 1f;
        i.sinceWall = 1f;
        i.sinceJumped = 0f;
        movement.Jump(false, false);
    }
}
