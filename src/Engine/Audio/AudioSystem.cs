using System.Numerics;
using Stickbrawl.Engine.Drawing;

namespace Stickbrawl.Engine.Audio;

/// <summary>Which master switch a voice obeys.</summary>
public enum AudioGroup
{
    Sound,
    Music,
}

/// <summary>
/// The scene's sound: the clips by name, what is playing (in real time, so a paused game still hears a
/// track end), the master switches, and the backend that mixes it. Without a backend, or when the backend
/// fails, everything still reports as playing for the clip's length and nothing is heard.
/// </summary>
public sealed class AudioSystem : IFrameEndStage
{
    /// <summary>One clip playing on one source (or at a point).</summary>
    internal sealed class Voice
    {
        public AudioSource? owner;
        public AudioClip clip = null!;
        /// <summary>The voice's own level; a source's voices also follow the source's volume.</summary>
        public float scale;
        public bool loop;
        public int serial;
        public AudioGroup group;
        public double end;
        public float pan;
        public int handle = -1;
        public bool active;
    }

    readonly Scene scene;
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    readonly HashSet<string> missingClips = new(StringComparer.Ordinal);
    // A fight's busiest moments (a blast among four fighters) play a few dozen voices at once: made up front,
    // so the first such moment allocates nothing either. More are made when needed.
    const int VoicesMadeAhead = 64;
    readonly List<Voice> voices = new(VoicesMadeAhead);
    readonly Stack<Voice> pool = new(VoicesMadeAhead);
    IAudioBackend? backend;
    bool soundSwitch = true;
    bool musicSwitch = true;
    bool failureLogged;
    int serials;

    AudioSystem(Scene scene)
    {
        this.scene = scene;
        for (int i = 0; i < VoicesMadeAhead; i++)
            pool.Push(new Voice());
    }

    /// <summary>The scene's audio system, made on first use.</summary>
    public static AudioSystem For(Scene scene)
    {
        var existing = scene.GetSingleton<AudioSystem>();
        if (existing is not null)
            return existing;
        var created = new AudioSystem(scene);
        scene.SetSingleton(created);
        scene.AddFrameEndStage(created);
        return created;
    }

    /// <summary>The current scene's audio system, or null outside any scene.</summary>
    public static AudioSystem? Current => Scene.Current is { } s ? For(s) : null;

    /// <summary>True while a working backend is attached.</summary>
    public bool HasDevice => backend is not null;

    /// <summary>Master switch for sound effects: off mutes them (they still run their course).</summary>
    public bool soundOn
    {
        get => soundSwitch;
        set
        {
            soundSwitch = value;
            Relevel(AudioGroup.Sound);
        }
    }

    /// <summary>Master switch for music tracks.</summary>
    public bool musicOn
    {
        get => musicSwitch;
        set
        {
            musicSwitch = value;
            Relevel(AudioGroup.Music);
        }
    }

    /// <summary>
    /// Silences everything while set (the window is in the background), apart from the player's own
    /// switches, which stay as they were stored.
    /// </summary>
    public bool muted
    {
        get => mutedValue;
        set
        {
            if (mutedValue == value)
                return;
            mutedValue = value;
            Relevel(AudioGroup.Sound);
            Relevel(AudioGroup.Music);
        }
    }

    bool mutedValue;

    /// <summary>Voices not yet over (one-shots, loops and clips at points).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var v in voices)
            {
                if (IsPlaying(v))
                    n++;
            }
            return n;
        }
    }

    /// <summary>Attaches the mixer; if it cannot open a device the game stays silent and says so once.</summary>
    public void SetBackend(IAudioBackend? value)
    {
        backend = null;
        if (value is null)
            return;
        try
        {
            value.Initialize();
            backend = value;
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    public void Register(AudioClip clip) => clips[clip.name] = clip;

    /// <summary>A loaded clip by name, or null (a missing clip plays nothing).</summary>
    public AudioClip? GetClip(string name)
    {
        if (clips.TryGetValue(name, out var c))
            return c;
        missingClips.Add(name);
        return null;
    }

    /// <summary>
    /// The names <see cref="GetClip"/> was asked for that no registered clip answered: sounds the content names
    /// and the assets lack (a scene built without sounds, as tests build them, asks for them all).
    /// </summary>
    public IReadOnlyCollection<string> MissingClips => missingClips;

    public IReadOnlyCollection<AudioClip> Clips => clips.Values;

    /// <summary>Whether the voice started as <paramref name="serial"/> is still that voice and playing.</summary>
    internal bool IsPlaying(Voice? v, int serial) => v is not null && v.serial == serial && IsPlaying(v);

    /// <summary>Plays a clip once at a world position, bound to no source, panned by where the point is on screen.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
            return;
        Current?.Start(null, clip, volume, loop: false, AudioGroup.Sound, position);
    }

    /// <summary>
    /// The pan of a sound at a world point: where the point falls across the width the main camera shows,
    /// from −1 at its left edge to 1 at its right (beyond the edges it stays there); 0 without a camera.
    /// </summary>
    public float PanAt(Vector3 world)
    {
        var camera = Camera.MainOf(scene);
        if (camera is null)
            return 0f;
        var p = camera.WorldToScreenPoint(world);
        if (!(p.Z > 0f) || !float.IsFinite(p.X))
            return 0f;
        return Math.Clamp(p.X / VirtualScreen.Width * 2f - 1f, -1f, 1f);
    }

    /// <summary>
    /// Music and the UI's sounds play from the centre; an effect from where its source (or point) is on
    /// screen. The pan is taken once as the voice starts, so a shaking camera never moves a sound.
    /// </summary>
    float PanFor(AudioSource? owner, Vector3? point, AudioGroup group)
    {
        if (group == AudioGroup.Music)
            return 0f;
        if (point is { } at)
            return PanAt(at);
        if (owner is null || owner.Node.GetInParent<UI.UIRoot>() is not null)
            return 0f;
        return PanAt(owner.Node.Position);
    }

    internal Voice Start(AudioSource? owner, AudioClip clip, float volume, bool loop, AudioGroup group, Vector3? point = null)
    {
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.owner = owner;
        v.clip = clip;
        v.scale = Sanitize(volume);
        v.loop = loop;
        v.serial = ++serials;
        v.group = group;
        v.end = scene.Time.RealTimeExact + clip.length;
        v.active = true;
        v.handle = -1;
        v.pan = PanFor(owner, point, group);
        voices.Add(v);
        if (backend is not null)
        {
            try
            {
                v.handle = backend.Play(clip, Effective(v), v.pan, loop);
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
        return v;
    }

    internal bool IsPlaying(Voice v) => v.active && (v.loop || scene.Time.RealTimeExact < v.end);

    internal bool AnyPlaying(AudioSource owner)
    {
        foreach (var v in voices)
        {
            if (v.owner == owner && IsPlaying(v))
                return true;
        }
        return false;
    }

    internal void StopAll(AudioSource owner)
    {
        foreach (var v in voices)
        {
            if (v.owner == owner)
                StopVoice(v);
        }
    }

    internal void StopVoice(Voice v)
    {
        if (!v.active)
            return;
        v.active = false;
        if (v.handle >= 0 && backend is not null)
        {
            try
            {
                backend.Stop(v.handle);
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
        v.handle = -1;
    }

    /// <summary>The source's volume changed: re-level its voices.</summary>
    internal void Relevel(AudioSource owner)
    {
        foreach (var v in voices)
        {
            if (v.owner == owner && v.active)
                PushVolume(v);
        }
    }

    void Relevel(AudioGroup group)
    {
        foreach (var v in voices)
        {
            if (v.group == group && v.active)
                PushVolume(v);
        }
    }

    void PushVolume(Voice v)
    {
        if (v.handle < 0 || backend is null)
            return;
        try
        {
            backend.SetVolume(v.handle, Effective(v));
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    float Effective(Voice v)
    {
        bool on = !mutedValue && (v.group == AudioGroup.Music ? musicSwitch : soundSwitch);
        return on ? Math.Clamp(v.scale * (v.owner?.volume ?? 1f), 0f, 1f) : 0f;
    }

    static float Sanitize(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    void Fail(Exception e)
    {
        backend = null;
        foreach (var v in voices)
            v.handle = -1;
        if (failureLogged)
            return;
        failureLogged = true;
        Log.Warning($"no sound: {e.GetType().Name}: {e.Message.TrimEnd('.', ' ')}. The game carries on silently.");
    }

    /// <summary>Frees the voices that have ended (their backend voice finished by itself).</summary>
    void IFrameEndStage.OnFrameEnd(Scene s)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (IsPlaying(v))
                continue;
            StopVoice(v);
            v.owner = null;
            v.clip = null!;
            voices.RemoveAt(i);
            pool.Push(v);
        }
    }
}
