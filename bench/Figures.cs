using System.Globalization;

namespace Stickbrawl.Bench;

/// <summary>Headless measurements printed as one JSON object per line.</summary>
public static partial class Figures
{
    public static int Run(string[] args)
    {
        _ = args;
        EngineFigures.Run();
        RunPhysics();
        DrawFigures.Run();
        FighterFigures.Run();
        FightFigures.Run();
        GameFigures.Run();
        return 0;
    }

    internal static void Emit(string name, double value, string unit)
    {
        var v = double.IsFinite(value) ? value.ToString("0.####", CultureInfo.InvariantCulture) : "null";
        System.Console.WriteLine($"{{\"name\": \"{name}\", \"value\": {v}, \"unit\": \"{unit}\"}}");
    }
}
