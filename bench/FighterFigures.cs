/*
 * Puts the fighter template through scripted trials and reports how it stands, runs, turns, jumps
 * and recovers from a blow, and what it costs to simulate. Each trial builds its own Arena, so no
 * physics state passes from one to the next, and calls Standing for a settled fighter before it
 * measures. Arena.Run calls the trial's delegate ahead of each tick, so a sample shows the result
 * of the tick before. Trials that wait for an event return NaN if it does not come in time.
 */
using System.Diagnostics;
using System.Numerics;
using Stickbrawl.Content.Data;
using Stickbrawl.Content.Templates;
using Stickbrawl.Engine;
using Stickbrawl.Engine.Physics;

namespace Stickbrawl.Bench;

/// <summary>The feel of the real fighter template under the real physics, measured headless, and its cost per step.</summary>
static class FighterFigures
{
    const float Frame = 1f / 60f;

    sealed class Arena
    {
        public readonly Scene Scene = new(1);
        public readonly FighterData Data = FighterDataLoader.Load();
        public readonly Node Template;
        public readonly float BodyHeight;

        public Arena()
        {
            Settings.InMemory().AttachTo(Scene);
            FighterTemplate.SetUpWorld(Scene, Data);
            var ground = Scene.CreateNode("Ground");
            ground.Tag = PartCheckCollision.GroundTag;
            ground.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent(new BoxCollider { size = new Vector3(1f, 2f, 400f), friction = Data.Friction });
            Template = FighterTemplate.Build(Data, null);
            BodyHeight = FighterTemplate.BodyHeight(Data);
        }

        /// <summary>
        /// Lets a fighter drop from a height of 0.3, ticks once before Respawn, then gives it 2 s
        /// to settle. The whole scene advances, so fighters placed earlier stand on for that time
        /// too.
        /// </summary>
        public CharacterInformation Standing(float z, int layer)
        {
            var info = FighterTemplate.Place(Scene, Template, new Vector3(0f, 0.3f, z), layer);
            Scene.MakeCurrent();
            Scene.Tick(Frame);
            info.Node.Get<CharacterHealth>()!.Respawn(100f);
            Run(2f);
            return info;
        }

        public void Run(float seconds, Action? each = null)
        {
            Scene.MakeCurrent();
            // Rounded, not truncated: 1/60 has no exact float, and a quotient a hair under 120
            // would lose a frame.
            for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++)
            {
                each?.Invoke();
                Scene.Tick(Frame);
            }
        }
    }

    static void RunStep(CharacterInformation info, float direction)
    {
        info.Node.Get<CharacterStep>()!.PlayRunAnimation();
        info.Node.Get<CharacterMovement>()!.Move(direction);
    }

    static float Head(CharacterInformation info) => info.headTransform!.Position.Y;

    public static void Run()
    {
        Figures.Emit("fighter.stand.head_height_spread", StandSpread(), "fraction");
        Figures.Emit("fighter.stand.limb_spread", LimbSpread(), "body_heights");
        Figures.Emit("fighter.run.speed_body_heights_per_s", (RunSpeed(1f) + RunSpeed(-1f)) / 2f, "body_heights/s");
        // The slower of the two directions counts, and MathF.Max passes a NaN on, so one failed
        // turn shows in the figure.
        Figures.Emit("fighter.turn.seconds", MathF.Max(Turn(1f), Turn(-1f)), "s");
        Figures.Emit("fighter.jump.height_body_heights", JumpHeight(), "body_heights");
        Figures.Emit("fighter.hit_recovery.seconds", HitRecovery(), "s");
        Figures.Emit("fighter.physics_step.us_per_fighter", StepCost(), "us");
    }

    // (highest − lowest head height) over 20 s of standing, as a fraction of the standing height.
    static float StandSpread()
    {
        var arena = new Arena();
        var info = arena.Standing(0f, 9);
        float standing = Head(info), low = float.MaxValue, high = float.MinValue;
        arena.Run(20f, () =>
        {
            low = MathF.Min(low, Head(info));
            high = MathF.Max(high, Head(info));
        });
        return (high - low) / standing;
    }

    // Mean horizontal distance between the two feet over 4 s of standing, in body heights.
    static float LimbSpread()
    {
        var arena = new Arena();
        var info = arena.Standing(0f, 9);
        var left = info.Node.Find("leftKnee")!.Find("bottom")!;
        var right = info.Node.Find("rightKnee")!.Find("bottom")!;
        float sum = 0f;
        int n = 0;
        arena.Run(4f, () =>
        {
            sum += MathF.Abs(left.Position.Z - right.Position.Z);
            n++;
        });
        return sum / n / arena.BodyHeight;
    }

    // Steady speed over 4 s after 1.5 s of running.
    static float RunSpeed(float direction)
    {
        var arena = new Arena();
        var info = arena.Standing(0f, 9);
        arena.Run(1.5f, () => RunStep(info, direction));
        float z0 = info.mainRig!.position.Z;
        arena.Run(4f, () => RunStep(info, direction));
        // Multiplying by direction makes a run towards -Z positive too: from -8 to -32 with
        // direction -1 is 24 units, so 6 per second before the division by body height.
        return (info.mainRig.position.Z - z0) * direction / 4f / arena.BodyHeight;
    }

    // From full speed one way to moving the other way.
    static float Turn(float first)
    {
        var arena = new Arena();
        var info = arena.Standing(0f, 9);
        arena.Run(2.5f, () => RunStep(info, first));
        float elapsed = 0f, turned = float.NaN;
        arena.Run(1.5f, () =>
        {
            RunStep(info, -first);
            elapsed += Frame;
            // Only the first frame with velocity in the new direction is kept, timed from the
            // reversal in steps of 1/60 s.
            if (float.IsNaN(turned) && info.mainRig!.velocity.Z * -first > 0f)
                turned = elapsed;
        });
        return turned;
    }

    static float JumpHeight()
    {
        var arena = new Arena();
        var info = arena.Standing(0f, 9);
        // The apex starts at the standing height of mainRig, so a fighter that never rises gives
        // 0, not a negative figure.
        float start = info.mainRig!.position.Y, apex = start;
        info.sinceGrounded = 1f;
        info.sinceWall = 1f;
        info.sinceJumped = 0f;
        info.jumpTick = 1;
        info.Node.Get<CharacterMovement>()!.Jump(false, false);
        arena.Run(1.5f, () => apex = MathF.Max(apex, info.mainRig.position.Y));
        return (apex - start) / arena.BodyHeight;
    }

    // A 1500 impulse on the head; up again once the head is back above 90 % of its height for half a second.
    static float HitRecovery()
    {
        var arena = new Arena();
        var info = arena.Standing(0f, 9);
        float standing = Head(info), elapsed = 0f, up = 0f, at = float.NaN;
        // Normalised before scaling, so the impulse has length 1500 whatever the mix of slightly
        // up and mostly towards -Z.
        info.headTransform!.Get<CharacterPart>()!.TakeDamage(10f, null, Vector3.Normalize(new Vector3(0f, 0.2f, -1f)) * 1500f);
        arena.Run(5f, () =>
        {
            elapsed += Frame;
            // A frame below 90 % resets the count, so a head that only bobs up does not pass. The
            // half second is taken off again below: up since 1.2 s is noticed at about 1.7 s and
            // reported as about 1.2 s.
            up = Head(info) >= 0.9f * standing ? up + Frame : 0f;
            if (float.IsNaN(at) && up >= 0.5f)
                at = elapsed - 0.5f;
        });
        return at;
    }

    // Four fighters running back and forth; one frame is one physics step plus every hook of the frame.
    static double StepCost()
    {
        var arena = new Arena();
        var fighters = new CharacterInformation[4];
        for (int i = 0; i < 4; i++)
            fighters[i] = arena.Standing(-12f + i * 8f, Stickbrawl.Game.FirstFighterLayer + i);
        int frame = 0;
        Action drive = () =>
        {
            // 120 frames, or 2 s, each way. The counter runs on from the 300 warm-up frames into
            // the timed loop, so that one starts halfway through a leg.
            float dir = (frame / 120) % 2 == 0 ? 1f : -1f;
            foreach (var f in fighters)
                RunStep(f, dir);
            frame++;
        };
        arena.Run(5f, drive);
        var sw = Stopwatch.StartNew();
        const int frames = 1800;
        // Ticks directly rather than through Run, and relies on the warm-up having made this scene
        // current.
        for (int i = 0; i < frames; i++)
        {
            drive();
            arena.Scene.Tick(Frame);
        }
        sw.Stop();
        // Microseconds per frame, shared among the fighters: 900 ms over 1,800 frames is 500 µs a
        // frame, 125 µs for each of four.
        return sw.Elapsed.TotalMilliseconds * 1000.0 / frames / fighters.Length;
    }
}
