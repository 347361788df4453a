namespace Stickbrawl;

/// <summary>
/// The names a host gives the screens it draws over the game (the video card and its claim button), so that
/// whoever looks at the screen (a test, the autoplay bot) can find them.
/// </summary>
public static class HostScreenNames
{
    public const string VideoCard = "HostVideo";
    public const string Claim = "HostClaim";
}
