using System.Numerics;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl;

/// <summary>
/// Shows the player how it lost: every frame of the level the poses of all fighters' bodies (and of the
/// weapons in the scene) go into a ring
/// buffer (allocated once), recording stops half a second after the player's death, and before the end
/// screen the last <see cref="Seconds"/> are played back at half speed with the game stopped and the cause
/// written in one line. Any key or a click skips it; afterwards every body is put back where it was.
/// </summary>
public sealed class KnockoutReplay : Component, IUIClickHandler
{
    public const float Seconds = 3f;
    public const float Speed = 0.5f;

    /// <summary>How long recording goes on after the death, so the replay shows the fall.</summary>
    public const float AfterDeath = 0.5f;

    /// <summary>Frames the buffer holds: the replayed span at 60 frames a second and then some.</summary>
    public const int Capacity = 240;

    public const int MaxBodies = 64;

    /// <summary>Weapons in the scene whose poses are kept too (held ones follow their hands in the replay).</summary>
    public const int WeaponSlots = 12;

    const int Stride = MaxBodies + WeaponSlots;

    /// <summary>The replay's screen (shown while it plays) and its cause line.</summary>
    public Node? panel;

    public UILabel? lbCause;

    /// <summary>The full-screen touch area that takes the skipping click; on only while the replay plays.</summary>
    public UITouchArea? skipArea;

    [NotCopied] readonly Node?[] nodes = new Node?[MaxBodies];
    [NotCopied] readonly Vector3[] positions = new Vector3[Capacity * Stride];
    [NotCopied] readonly Quaternion[] rotations = new Quaternion[Capacity * Stride];

    // Which weapon each slot held in each frame (a slot is reused once its weapon is gone), and now.
    [NotCopied] readonly Node?[] weaponAt = new Node?[Capacity * WeaponSlots];
    [NotCopied] readonly Node?[] slots = new Node?[WeaponSlots];

    // The pool use of each slot's weapon when it was recorded: a copy put away and handed out again is another weapon.
    [NotCopied] readonly int[] useAt = new int[Capacity * WeaponSlots];
    [NotCopied] readonly int[] slotUses = new int[WeaponSlots];
    [NotCopied] readonly float[] times = new float[Capacity];
    [NotCopied] readonly Vector3[] livePositions = new Vector3[Stride];
    [NotCopied] readonly Quaternion[] liveRotations = new Quaternion[Stride];
    [NotCopied] int bodyCount;
    [NotCopied] int head;
    [NotCopied] int count;
    [NotCopied] float stopAt = float.PositiveInfinity;
    [NotCopied] float clock;
    [NotCopied] float endAt;
    [NotCopied] bool skip;
    [NotCopied] int playedFrames;

    /// <summary>True from <see cref="Begin"/> until the replay has run out or was skipped.</summary>
    public bool Playing { get; private set; }

    /// <summary>Frames recorded (at most <see cref="Capacity"/>).</summary>
    public int FrameCount => count;

    /// <summary>Records these fighters' bodies from now on, from an empty buffer.</summary>
    public void Track(CharacterInformation?[] fighters)
    {
        Array.Clear(nodes);
        bodyCount = 0;
        foreach (var f in fighters)
        {
            if (!f.IsPresent())
                continue;
            foreach (var rb in f.rigidbodies)
            {
                if (rb.IsPresent() && bodyCount < MaxBodies)
                    nodes[bodyCount++] = rb.Node;
            }
        }
        Restart();
    }

    /// <summary>Empties the buffer and records again (a new wave starts afresh).</summary>
    public void Restart()
    {
        head = 0;
        count = 0;
        Array.Clear(slots);
        Array.Clear(weaponAt);
        stopAt = float.PositiveInfinity;
    }

    /// <summary>Stops recording <paramref name="seconds"/> of game time from now.</summary>
    public void StopAfter(float seconds) => stopAt = Time.time + seconds;

    /// <summary>Plays the buffer back with <paramref name="cause"/> written under it; false when there is nothing to play.</summary>
    public bool Begin(string cause)
    {
        if (count < 2 || Playing)
            return false;
        for (int b = 0; b < bodyCount; b++)
        {
            if (nodes[b] is { } n && n.IsPresent())
            {
                livePositions[b] = n.Position;
                liveRotations[b] = n.Rotation;
            }
        }
        for (int w = 0; w < WeaponSlots; w++)
        {
            if (slots[w] is { } n && n.IsPresent())
            {
                livePositions[MaxBodies + w] = n.Position;
                liveRotations[MaxBodies + w] = n.Rotation;
            }
        }
        int last = Index(count - 1);
        endAt = times[last];
        clock = MathF.Max(times[Index(0)], endAt - Seconds);
        GameSpeed.Of(LiveScene).Replaying = true;
        skip = false;
        playedFrames = 0;
        Playing = true;
        if (lbCause.IsPresent())
            lbCause.text = cause;
        panel?.SetActive(true);
        if (skipArea.IsPresent())
            skipArea.Enabled = true;
        Pose(clock);
        return true;
    }

    public void OnClick() => skip = true;

    /// <summary>Ends the replay now and puts every body back.</summary>
    public void Stop()
    {
        if (!Playing)
            return;
        Playing = false;
        for (int b = 0; b < bodyCount; b++)
        {
            if (nodes[b] is { } n && n.IsPresent())
            {
                n.Position = livePositions[b];
                n.Rotation = liveRotations[b];
            }
        }
        for (int w = 0; w < WeaponSlots; w++)
        {
            if (slots[w] is { } n && n.IsPresent())
            {
                n.Position = livePositions[MaxBodies + w];
                n.Rotation = liveRotations[MaxBodies + w];
            }
        }
        GameSpeed.Of(LiveScene).Replaying = false;
        panel?.SetActive(false);
        if (skipArea.IsPresent())
            skipArea.Enabled = false;
    }

    protected override void OnLateFrame()
    {
        if (Playing)
        {
            // The key or click that ended the fight a moment ago must not skip it: from the second frame on.
            if (playedFrames++ > 0 && LiveScene.Input.anyKeyDown)
                skip = true;
            clock += Time.unscaledDeltaTime * Speed;
            if (skip || clock >= endAt)
            {
                Stop();
                return;
            }
            Pose(clock);
            return;
        }
        if (Time.deltaTime > 0f && Time.time <= stopAt)
            Record();
    }

    /// <summary>Writes the bodies' poses into the next slot of the ring.</summary>
    public void Record()
    {
        if (bodyCount == 0)
            return;
        int frame = head;
        times[frame] = Time.time;
        int at = frame * Stride;
        for (int b = 0; b < bodyCount; b++)
        {
            if (nodes[b] is { } n && n.IsPresent())
            {
                positions[at + b] = n.Position;
                rotations[at + b] = n.Rotation;
            }
        }
        RecordWeapons(frame);
        head = (head + 1) % Capacity;
        count = Math.Min(count + 1, Capacity);
    }

    void RecordWeapons(int frame)
    {
        for (int w = 0; w < WeaponSlots; w++)
        {
            if (slots[w] is { } gone && (!gone.IsPresent() || NodePool.GenerationOf(gone) != slotUses[w]))
                slots[w] = null;
        }
        var all = LiveScene.FindAll<Weapon>();
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].IsPresent())
                continue;
            var n = all[i].Node;
            int free = -1;
            bool known = false;
            for (int w = 0; w < WeaponSlots && !known; w++)
            {
                known = slots[w] == n;
                if (free < 0 && slots[w] is null)
                    free = w;
            }
            if (!known && free >= 0)
            {
                slots[free] = n;
                slotUses[free] = NodePool.GenerationOf(n);
            }
        }
        int at = frame * Stride + MaxBodies;
        for (int w = 0; w < WeaponSlots; w++)
        {
            var n = slots[w];
            weaponAt[frame * WeaponSlots + w] = n;
            useAt[frame * WeaponSlots + w] = slotUses[w];
            if (n is null)
                continue;
            positions[at + w] = n.Position;
            rotations[at + w] = n.Rotation;
        }
    }

    // The i-th oldest recorded frame's slot.
    int Index(int i) => (head - count + i + Capacity) % Capacity;

    /// <summary>Every body where it was at game time <paramref name="t"/>, between the two frames around it.</summary>
    void Pose(float t)
    {
        int hi = 1;
        while (hi < count - 1 && times[Index(hi)] < t)
            hi++;
        int a = Index(hi - 1), b = Index(hi);
        float span = times[b] - times[a];
        float k = span > 0f ? Math.Clamp((t - times[a]) / span, 0f, 1f) : 1f;
        for (int i = 0; i < bodyCount; i++)
        {
            if (nodes[i] is not { } n || !n.IsPresent())
                continue;
            n.Position = Vector3.Lerp(positions[a * Stride + i], positions[b * Stride + i], k);
            n.Rotation = Quaternion.Slerp(rotations[a * Stride + i], rotations[b * Stride + i], k);
        }
        for (int w = 0; w < WeaponSlots; w++)
        {
            // Only a weapon that held this slot in both frames; one that came or went meanwhile stays put.
            var n = weaponAt[b * WeaponSlots + w];
            int use = useAt[b * WeaponSlots + w];
            if (n is null || !n.IsPresent() || weaponAt[a * WeaponSlots + w] != n || useAt[a * WeaponSlots + w] != use
                || NodePool.GenerationOf(n) != use)
                continue;
            int ia = a * Stride + MaxBodies + w, ib = b * Stride + MaxBodies + w;
            n.Position = Vector3.Lerp(positions[ia], positions[ib], k);
            n.Rotation = Quaternion.Slerp(rotations[ia], rotations[ib], k);
        }
    }
}
