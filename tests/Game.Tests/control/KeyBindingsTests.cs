/*
 * Checks how KeyBindings reads key lists from a settings store, changes them and writes them back.
 * Each test fills its own in-memory store, so nothing carries over between them, and two of them
 * load again from the same store to see what an earlier load or change left there. The expected
 * values rest on the defaults W, Up and Space for jump and J and K for attack.
 */
using Stickbrawl.Engine;

namespace Stickbrawl.GameTests;

public class KeyBindingsTests
{
    /// <summary>
    /// One bad name rejects the whole list: "L 77" does not keep its valid L.
    /// </summary>
    [Theory]
    [InlineData("L", new[] { Key.L })]
    [InlineData("L Up", new[] { Key.L, Key.Up })]
    [InlineData("  M   N ", new[] { Key.M, Key.N })]
    // Unknown names, numbers, the back key and nothing at all fall back to the default.
    [InlineData("Banana", new[] { Key.W, Key.Up, Key.Space })]
    [InlineData("L 77", new[] { Key.W, Key.Up, Key.Space })]
    [InlineData("Escape", new[] { Key.W, Key.Up, Key.Space })]
    [InlineData("", new[] { Key.W, Key.Up, Key.Space })]
    public void A_stored_binding_is_read_back_and_a_bad_one_falls_back_to_the_default(string stored, Key[] expected)
    {
        var store = Settings.InMemory();
        // Attack gets no entry, so it has to come out as its default whatever the jump text holds.
        store.SetString(KeyBindings.StoreKey(GameAction.Jump), stored);
        var b = KeyBindings.Load(store);
        Assert.Equal(expected, b.Of(GameAction.Jump));
        Assert.Equal([Key.J, Key.K], b.Of(GameAction.Attack));
    }

    [Fact]
    public void A_bad_binding_is_said_once_and_dropped_from_the_store()
    {
        var store = Settings.InMemory();
        store.SetString(KeyBindings.StoreKey(GameAction.Pause), "Nope");
        var said = new List<string>();
        // The sink is static and outlives the test, so the old one is put back in the finally
        // block even if a load throws.
        var old = Log.Sink;
        Log.Sink = (level, m) =>
        {
            if (level == LogLevel.Warning && m.Contains("Keys.Pause", StringComparison.Ordinal))
                said.Add(m);
        };
        try
        {
            KeyBindings.Load(store);
            // With the bad entry gone from the store, this load has nothing left to warn about.
            KeyBindings.Load(store);
        }
        finally
        {
            Log.Sink = old;
        }
        Assert.Single(said);
        Assert.False(store.HasKey(KeyBindings.StoreKey(GameAction.Pause)));
    }

    [Fact]
    public void Binding_replaces_the_first_key_swaps_with_the_action_that_had_it_and_is_stored()
    {
        var store = Settings.InMemory();
        var b = KeyBindings.Load(store);
        Assert.True(b.Bind(GameAction.Jump, Key.L));
        Assert.Equal([Key.L, Key.Up, Key.Space], b.Of(GameAction.Jump));

        Assert.Equal(GameAction.Attack, b.Conflict(GameAction.Jump, Key.J));
        // J belongs to attack, so attack receives jump's former first key, L, in the same place
        // and neither action loses a key.
        Assert.True(b.Bind(GameAction.Jump, Key.J));
        Assert.Equal([Key.J, Key.Up, Key.Space], b.Of(GameAction.Jump));
        Assert.Equal([Key.L, Key.K], b.Of(GameAction.Attack));

        // A later key of the same action moves to the front once.
        Assert.True(b.Bind(GameAction.Jump, Key.Space));
        Assert.Equal([Key.Space, Key.Up], b.Of(GameAction.Jump));

        // Esc stays the back key.
        int version = b.Version;
        Assert.False(b.Bind(GameAction.Jump, Key.Escape));
        Assert.Equal(version, b.Version);

        // No save call comes before this load, so Bind itself must have written to the store.
        var again = KeyBindings.Load(store);
        foreach (var action in KeyBindings.Rebindable)
            Assert.Equal(b.Of(action), again.Of(action));

        again.ResetToDefaults();
        Assert.Equal([Key.W, Key.Up, Key.Space], KeyBindings.Load(store).Of(GameAction.Jump));
        Assert.Equal([Key.J, Key.K], KeyBindings.Load(store).Of(GameAction.Attack));
    }
}
