using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// The player's keyboard bindings: which keys hold each of the player's actions. Stored one entry an action
/// ("Keys.Jump" = "W Up Space"); a stored entry that names a key the game does not know is replaced by the
/// action's default, and said once. Esc stays the back key and cannot be bound. The front end reads
/// <see cref="Of"/> and rebuilds what it derived whenever <see cref="Version"/> changes.
/// </summary>
public sealed class KeyBindings
{
    public const string KeyPrefix = "Keys.";

    /// <summary>The actions a player may rebind, in the order the controls screen lists them.</summary>
    public static readonly GameAction[] Rebindable =
    [
        GameAction.MoveLeft, GameAction.MoveRight, GameAction.Jump, GameAction.Attack,
        GameAction.PowerUp1, GameAction.PowerUp2, GameAction.PowerUp3, GameAction.Backpack, GameAction.Pause,
    ];

    static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    readonly Key[][] keys = new Key[ActionCount][];
    readonly Settings? store;

    KeyBindings(Settings? store)
    {
        this.store = store;
        for (int a = 0; a < ActionCount; a++)
            keys[a] = Default((GameAction)a);
    }

    /// <summary>Bumped by every change.</summary>
    public int Version { get; private set; }

    /// <summary>The defaults, with nothing stored.</summary>
    public static KeyBindings Defaults() => new(null);

    /// <summary>The bindings in <paramref name="store"/>; changes are written back to it.</summary>
    public static KeyBindings Load(Settings store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var b = new KeyBindings(store);
        foreach (var action in Rebindable)
        {
            string name = StoreKey(action);
            if (!store.HasKey(name))
                continue;
            var text = store.GetString(name);
            if (TryParse(text, out var parsed))
            {
                b.keys[(int)action] = parsed;
                continue;
            }
            Log.Warning($"the stored key binding {name} = \"{text}\" names a key the game does not know: {action} keeps its default keys");
            store.DeleteKey(name);
        }
        return b;
    }

    public static string StoreKey(GameAction action) => KeyPrefix + action;

    public static Key[] Default(GameAction action) => action switch
    {
        GameAction.MoveLeft => [Key.A, Key.Left],
        GameAction.MoveRight => [Key.D, Key.Right],
        GameAction.Jump => [Key.W, Key.Up, Key.Space],
        GameAction.Attack => [Key.J, Key.K],
        GameAction.PowerUp1 => [Key.D1],
        GameAction.PowerUp2 => [Key.D2],
        GameAction.PowerUp3 => [Key.D3],
        GameAction.Backpack => [Key.B],
        GameAction.Pause => [Key.P],
        GameAction.Back => [Key.Escape],
        _ => [],
    };

    /// <summary>True for a key a player may give an action.</summary>
    public static bool Bindable(Key key) => key is not (Key.None or Key.Escape or Key.F11) && Enum.IsDefined(key);

    public IReadOnlyList<Key> Of(GameAction action) => (uint)action < (uint)ActionCount ? keys[(int)action] : [];

    /// <summary>The other rebindable action that <paramref name="key"/> already holds, or null.</summary>
    public GameAction? Conflict(GameAction action, Key key)
    {
        foreach (var other in Rebindable)
        {
            if (other != action && Array.IndexOf(keys[(int)other], key) >= 0)
                return other;
        }
        return null;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the first key of <paramref name="action"/> in place of its first key.
    /// A key another action holds is taken from it and that action gets the replaced key instead (a swap);
    /// false, with nothing changed, for a key that cannot be bound.
    /// </summary>
    public bool Bind(GameAction action, Key key)
    {
        if (!Bindable(key) || Array.IndexOf(Rebindable, action) < 0)
            return false;
        var mine = keys[(int)action];
        var old = mine.Length > 0 ? mine[0] : Key.None;
        if (old == key)
            return true;
        if (Conflict(action, key) is { } other)
        {
            var theirs = keys[(int)other];
            int at = Array.IndexOf(theirs, key);
            var swapped = (Key[])theirs.Clone();
            if (old == Key.None || Array.IndexOf(theirs, old) >= 0)
                swapped = Array.FindAll(swapped, k => k != key);
            else
                swapped[at] = old;
            Set(other, swapped);
        }
        var next = mine.Length > 0 ? (Key[])mine.Clone() : new Key[1];
        next[0] = key;
        // The key may also have been a later key of this action.
        Set(action, Dedupe(next));
        return true;
    }

    /// <summary>Every action back to its default keys; nothing stays stored.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in Rebindable)
        {
            keys[(int)action] = Default(action);
            store?.DeleteKey(StoreKey(action));
        }
        Version++;
    }

    void Set(GameAction action, Key[] value)
    {
        keys[(int)action] = value;
        store?.SetString(StoreKey(action), Format(value));
        Version++;
    }

    static Key[] Dedupe(Key[] list)
    {
        var result = new List<Key>(list.Length);
        foreach (var k in list)
        {
            if (!result.Contains(k))
                result.Add(k);
        }
        return result.ToArray();
    }

    public static string Format(IReadOnlyList<Key> list) => string.Join(' ', list);

    /// <summary>Key names separated by spaces, each a <see cref="Key"/> that may be bound; an empty text is no key.</summary>
    public static bool TryParse(string text, out Key[] parsed)
    {
        var names = (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        parsed = new Key[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Names only: a number would pass Enum.TryParse for any value.
            if (!Enum.TryParse<Key>(names[i], ignoreCase: false, out var k) || !char.IsLetter(names[i][0]) || !Bindable(k))
                return false;
            parsed[i] = k;
        }
        return parsed.Length > 0;
    }
}
