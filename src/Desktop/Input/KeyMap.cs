using Microsoft.Xna.Framework.Input;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Input;

/// <summary>The keyboard keys the engine names, and their MonoGame counterparts.</summary>
public static class KeyMap
{
    static readonly (Key key, Keys xna)[] pairs = Build();

    static readonly Key[] byXna = BuildReverse();

    public static ReadOnlySpan<(Key key, Keys xna)> Pairs => pairs;

    static Key[] BuildReverse()
    {
        var map = new Key[256];
        foreach (var (key, xna) in pairs)
            map[(int)xna] = key;
        return map;
    }

    /// <summary>The MonoGame key of an engine key, or <see cref="Keys.None"/>.</summary>
    public static Keys ToXna(Key key)
    {
        foreach (var (k, xna) in pairs)
        {
            if (k == key)
                return xna;
        }
        return Keys.None;
    }

    /// <summary>The engine's name of a MonoGame key, or <see cref="Key.None"/>.</summary>
    public static Key ToKey(Keys xna) => (uint)xna < (uint)byXna.Length ? byXna[(int)xna] : Key.None;

    /// <summary>
    /// This frame's key events to the scene's input (a tap between frames still reads as a key-down), then
    /// the frame's state, which catches a release the window never reported.
    /// </summary>
    public static void Feed(Engine.Input input, KeyEvents events, in KeyboardState previous, in KeyboardState now)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(events);
        for (int i = 0; i < events.Count; i++)
        {
            var (xna, down, repeat) = events[i];
            if (!repeat)
                input.SetKey(ToKey(xna), down);
        }
        Feed(input, previous, now);
    }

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
