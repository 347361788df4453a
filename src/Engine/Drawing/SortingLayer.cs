namespace Stickbrawl.Engine.Drawing;

/// <summary>
/// The draw-order layers, back to front. Renderers draw layer by layer, and by their order inside a layer.
/// </summary>
public static class SortingLayer
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Effects = "Effects";
    public const string Top = "Top";
    public const string Overlay = "Overlay";

    static readonly string[] names = [Background, Default, Effects, Top, Overlay];
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>Layer names from the back to the front.</summary>
    public static IReadOnlyList<string> Names => names;

    public static int Count => names.Length;

    public static int DefaultIndex => 1;

    /// <summary>The index of a layer; an unknown name draws on "Default" and is logged once.</summary>
    public static int IndexOf(string? name)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
                return i;
        }
        lock (warned)
        {
            if (warned.Add(name ?? ""))
                Log.Warning($"unknown sorting layer '{name}': drawn on '{Default}'");
        }
        return DefaultIndex;
    }
}
