using Microsoft.Xna.Framework.Input;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Input;

/// <summary>The keyboard keys the engine names, and their MonoGame counterparts.</summary>
public static class KeyMap
{
    static readonly (Key key, Keys xna)[] pairs = Build();

    public static ReadOnlySpan<(Key key, Keys xna)> Pairs => pairs;

    static (Key, Keys)[] Build()
    {
        var list = new List<(Key, Keys)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
                continue;
            var xna = key switch
            {
                Key.Backspace => Keys.Back,
                _ => Enum.TryParse<Keys>(key.ToString(), out var k) ? k : Keys.None,
            };
            if (xna != Keys.None)
                list.Add((key, xna));
        }
        return list.ToArray();
    }

    /// <summary>Reports every key that changed between two keyboard states to the scene's input.</summary>
    public static void Feed(Engine.Input input, in KeyboardState previous, in KeyboardState now)
    {
        foreach (var (key, xna) in pairs)
        {
            bool was = previous.IsKeyDown(xna), isDown = now.IsKeyDown(xna);
            if (was != isDown)
                input.SetKey(key, isDown);
        }
    }
}
