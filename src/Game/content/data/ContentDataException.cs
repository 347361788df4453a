namespace Stickbrawl.Content.Data;

/// <summary>An authored data file that cannot be used; the message names the file and the field.</summary>
public sealed class ContentDataException : Exception
{
    public ContentDataException(string message)
        : base(message)
    {
    }

    public ContentDataException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ContentDataException()
    {
    }
}
