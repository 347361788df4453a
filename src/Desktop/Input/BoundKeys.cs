using Microsoft.Xna.Framework.Input;
using Stickbrawl.Engine;

namespace Stickbrawl.Desktop.Input;

/// <summary>
/// The player's stored key bindings as MonoGame keys, by action, for <see cref="ActionMap.Evaluate"/>: built
/// again only when the bindings change, so a frame reads them without allocating.
/// </summary>
public sealed class BoundKeys
{
    KeyBindings? source;
    int version = -1;
    Keys[][]? table;

    /// <summary>The table for <paramref name="bindings"/>, or null (the defaults) with none.</summary>
    public Keys[][]? For(KeyBindings? bindings)
    {
        if (bindings is null)
            return null;
        if (bindings == source && bindings.Version == version && table is not null)
            return table;
        int count = ActionMap.ActionCount;
        table = new Keys[count][];
        for (int a = 0; a < count; a++)
        {
            var keys = bindings.Of((GameAction)a);
            var list = new List<Keys>(keys.Count);
            foreach (var k in keys)
            {
                var xna = KeyMap.ToXna(k);
                if (xna != Keys.None)
                    list.Add(xna);
            }
            table[a] = list.ToArray();
        }
        source = bindings;
        version = bindings.Version;
        return table;
    }
}
