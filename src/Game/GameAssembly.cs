namespace Stickbrawl;

/// <summary>Anchor for the game assembly (lookups of embedded content and types).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
