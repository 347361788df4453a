/*
 * Produces two independent groups of figures, both reported through Figures.Emit. The language
 * part builds a whole game scene, then toggles PersistenData.Language and times CollectDrawList on
 * the scene's UIRoot. The music part needs no scene: it searches upwards for the music folder and
 * turns each file's bytes into one level.
 */
using System.Diagnostics;
using Stickbrawl.Content;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Bench;

/// <summary>
/// The language switch (the open menu rewritten in the other language and laid out again, as a frame would
/// before drawing) and the loudness of every music track in assets/music.
/// </summary>
static class UIAudioFigures
{
    const int Switches = 200;

    public static void Run()
    {
        LanguageSwitch();
        MusicLoudness();
    }

    static void LanguageSwitch()
    {
        var scene = new Scene(7);
        Settings.InMemory().AttachTo(scene);
        PersistenData.Privacy = 1;
        BenchAssets.Furnish(scene);
        GameScene.Build(scene);
        scene.MakeCurrent();
        for (int i = 0; i < 90; i++)
            scene.Tick(1f / 60f);
        var items = new List<UIDrawItem>();
        var root = scene.FindFirst<UIRoot>()!;
        root.CollectDrawList(items);
        // Warm-up: both tables loaded, every label laid out once in each language.
        PersistenData.Language = 1;
        root.CollectDrawList(items);
        PersistenData.Language = 0;
        root.CollectDrawList(items);
        var times = new List<double>(Switches);
        for (int i = 0; i < Switches; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Warm-up ended on language 0, so pass 0 sets 1, pass 1 sets 0, and every timed pass
            // is a real change.
            PersistenData.Language = (i + 1) % 2;
            items.Clear();
            root.CollectDrawList(items);
            times.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        // Ascending order puts the slowest switch last, where times[^1] picks it up.
        times.Sort();
        Figures.Emit("ui.language_switch.ms", times.Average(), "ms (mean; menu with every screen built, layout included)");
        Figures.Emit("ui.language_switch.ms.max", times[^1], "ms");
    }

    static void MusicLoudness()
    {
        var folder = MusicFolder();
        if (folder is null)
        {
            System.Console.Error.WriteLine("no assets/music above the bench folder: no music figures");
            return;
        }
        // Ordinal order keeps the sequence of figures independent of the file system and the
        // locale.
        foreach (var file in Directory.GetFiles(folder, "*.wav").Order(StringComparer.Ordinal))
        {
            double rms = RmsDbfs(File.ReadAllBytes(file));
            Figures.Emit("audio.music.rms_dbfs." + Path.GetFileNameWithoutExtension(file), rms, "dBFS");
        }
    }

    static string? MusicFolder()
    {
        // Climbs from the executable's folder; Parent is null at the root, which ends the search
        // with null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var music = Path.Combine(dir.FullName, "assets", "music");
            if (Directory.Exists(music))
                return music;
        }
        return null;
    }

    // 16-bit PCM after the 'data' chunk, as tools/make-sounds.py writes it.
    static double RmsDbfs(byte[] wav)
    {
        int data = wav.AsSpan().IndexOf("data"u8);
        if (data < 0)
            return double.NaN;
        double sum = 0;
        long n = 0;
        // Skips the four-byte tag and four-byte chunk size; a lone trailing byte is ignored.
        for (int i = data + 8; i + 2 <= wav.Length; i += 2)
        {
            double v = BitConverter.ToInt16(wav, i) / 32768.0;
            sum += v * v;
            n++;
        }
        // Samples are scaled to ±1, so a steady 0.5 gives about -6 dBFS, pure silence gives
        // negative infinity, and no samples give NaN.
        return n == 0 ? double.NaN : 20 * Math.Log10(Math.Sqrt(sum / n));
    }
}
