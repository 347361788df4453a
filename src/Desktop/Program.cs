namespace Stickbrawl.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.Error.WriteLine("Stickbrawl: the desktop window is not built yet.");
        return args.Length == 0 ? 1 : 2;
    }
}
