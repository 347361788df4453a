namespace Stickbrawl.Desktop.Assets;

/// <summary>A missing or unreadable asset: start-up stops with this one message, naming the file or folder.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string message)
        : base(message)
    {
    }

    public AssetException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public AssetException()
    {
    }
}
