namespace Stickbrawl;

/// <summary>The platform's way to open a web or store link; a scene singleton the host attaches.</summary>
public interface ILinkOpener
{
    void OpenURL(string url);
}
