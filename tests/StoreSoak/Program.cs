using Stickbrawl.Engine;

namespace Stickbrawl.StoreSoak;

/// <summary>
/// Opens the store in the folder given and saves generation after generation until it is killed: every frame
/// sets all keys to the generation (so a file mixing two generations shows at once) and ends with a background
/// save; every tenth generation is flushed and then printed as "saved N", a promise the file must keep.
/// </summary>
public static class Program
{
    public const int Keys = 40;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            System.Console.Error.WriteLine("usage: Stickbrawl.StoreSoak FOLDER");
            return 2;
        }
        var scene = new Scene();
        var store = Settings.Open(args[0]).AttachTo(scene);
        store.BackgroundSaves = true;
        var names = Enumerable.Range(0, Keys).Select(k => "key" + k).ToArray();
        for (int n = store.GetInt("generation", 0) + 1; ; n++)
        {
            store.SetInt("generation", n);
            for (int k = 0; k < Keys; k++)
            {
                // The text's length changes with n, so the file's does too.
                store.SetString(names[k], new string('x', n % 97) + n);
            }
            scene.Tick(1f / 60f);
            if (n % 10 == 0)
            {
                store.Flush();
                System.Console.Out.WriteLine($"saved {n}");
                System.Console.Out.Flush();
            }
        }
    }
}
