using System.Globalization;

namespace Stickbrawl.Bench;

/// <summary>Headless measurements printed as one JSON object per line.</summary>
public static partial class Figures
{
    /// <summary>All groups, or only those named (engine, physics, draw, fighter, fight, game, crowd, fuzz, shop, versus, ui): <c>figures fight</c>.</summary>
    public static int Run(string[] args)
    {
        var groups = new (string name, Action run)[]
        {
            ("engine", EngineFigures.Run),
            ("physics", RunPhysics),
            ("draw", DrawFigures.Run),
            ("fighter", FighterFigures.Run),
            ("fight", FightFigures.Run),
            ("game", GameFigures.Run),
            ("crowd", CrowdFigures.Run),
            ("fuzz", FuzzFigures.Run),
            ("shop", ShopFigures.Run),
            ("versus", VersusFigures.Run),
            ("ui", UIAudioFigures.Run),
        };
        // Run by the game group in a fresh process of its own.
        if (args is [GameFigures.ColdGroup])
        {
            GameFigures.RunColdHere();
            return 0;
        }
        foreach (var name in args)
        {
            if (!groups.Any(g => g.name == name))
            {
                System.Console.Error.WriteLine($"unknown group '{name}'; the groups are {string.Join(", ", groups.Select(g => g.name))}");
                return 2;
            }
        }
        foreach (var (name, run) in groups)
        {
            if (args.Length == 0 || args.Contains(name))
                run();
        }
        return 0;
    }

    internal static void Emit(string name, double value, string unit)
    {
        var v = double.IsFinite(value) ? value.ToString("0.####", CultureInfo.InvariantCulture) : "null";
        System.Console.WriteLine($"{{\"name\": \"{name}\", \"value\": {v}, \"unit\": \"{unit}\"}}");
    }
}
