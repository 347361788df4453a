namespace Stickbrawl.Engine.UI;

/// <summary>What the toolkit needs to know about a sprite picture: its size in pixels and its slicing border.</summary>
public readonly record struct UISpriteInfo(int width, int height, UIBorder border = default);

/// <summary>The front end's sprite atlas as the toolkit sees it.</summary>
public interface ISpriteInfo
{
    bool TryGetSprite(string spriteName, out UISpriteInfo info);
}

/// <summary>A sprite table filled by hand: the headless default (empty) and what tests fill.</summary>
public sealed class UISpriteTable : ISpriteInfo
{
    readonly Dictionary<string, UISpriteInfo> sprites = new(StringComparer.Ordinal);

    public UISpriteTable Set(string spriteName, int width, int height, UIBorder border = default)
    {
        sprites[spriteName] = new UISpriteInfo(width, height, border);
        return this;
    }

    public bool TryGetSprite(string spriteName, out UISpriteInfo info) => sprites.TryGetValue(spriteName, out info);
}
