namespace Stickbrawl.Engine.Audio;

/// <summary>A sound or music track by name. The front end loads its samples; the model only needs its length.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is a number of seconds, 0 or more");
        this.name = name;
        this.length = length;
    }

    public string name { get; }

    /// <summary>Seconds the clip plays for.</summary>
    public float length { get; }

    /// <summary>The file the clip came from, when it came from one.</summary>
    public string? path { get; init; }

    /// <summary>A clip named after a WAV file (without extension) with the length its header gives.</summary>
    public static AudioClip FromWavFile(string path)
    {
        using var stream = File.OpenRead(path);
        var info = WavInfo.Read(stream, path);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), info.Length) { path = path };
    }

    public override string ToString() => $"AudioClip '{name}' ({length:0.###} s)";
}
