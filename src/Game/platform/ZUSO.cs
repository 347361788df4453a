using System.Collections;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// Sharing and rating. <see cref="Share"/> writes the screen to "shared img.png" in the user's cache folder and
/// says where; <see cref="Rate"/> opens the game's page with the platform's link opener. Only https links are
/// opened; anything else, or no opener, shows the link for the player to open instead.
/// </summary>
public sealed class ZUSO : Component
{
    public const string FileName = "shared img.png";

    /// <summary>Store key of the link the rate button opens; empty until one is set.</summary>
    public const string UrlKey = "url";

    public string url = "";

    /// <summary>The folder the screenshot goes to; the user's cache folder when empty.</summary>
    public string cacheFolder = "";

    [NotCopied] bool rateFailureLogged;

    /// <summary>The file the last share wrote, or null.</summary>
    public string? LastShared { get; private set; }

    protected override void OnCreate()
    {
        if (url.Length == 0 && LiveScene.GetSingleton<Settings>() is { } store)
            url = store.GetString(UrlKey, "");
    }

    public void Share() => StartRoutine(Screenshot());

    IEnumerator Screenshot()
    {
        // The frame being built now is the one to capture: it is on the screen after this frame's drawing.
        yield return null;
        var scene = LiveScene;
        if (scene.GetSingleton<IScreenCapture>() is not { } capture)
        {
            ShareFailed("no screen to capture here");
            yield break;
        }
        capture.CapturePng(Write);
    }

    void Write(byte[]? png, string? why)
    {
        if (png is null)
        {
            ShareFailed(why ?? "the screen could not be captured");
            return;
        }
        string folder = cacheFolder.Length > 0 ? cacheFolder : CacheFolder.Resolve();
        string file = Path.Combine(folder, FileName);
        string temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            // Written beside it, then moved over the old one: a share never leaves half a picture.
            File.WriteAllBytes(temp, png);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TryDelete(temp);
            ShareFailed($"{file}: {e.Message}");
            return;
        }
        LastShared = file;
        Log.Info("shared the screen to " + file);
        Toast.Show(Scene, Texts.Format(TextKey.ShareSaved, file));
    }

    void ShareFailed(string why)
    {
        Log.Warning("share: " + why);
        Toast.Show(Scene, Texts.Get(TextKey.ShareFailed));
    }

    static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next share writes it again.
        }
    }

    /// <summary>Opens <see cref="url"/> when it is an https link and the platform can open links; otherwise shows it.</summary>
    public void Rate()
    {
        var link = url.Trim();
        if (!IsSafeLink(link))
        {
            RateFailed(link, link.Length == 0 ? "no rate link is set" : $"only https links are opened, not '{link}'");
            return;
        }
        if (LiveScene.GetSingleton<ILinkOpener>() is not { } opener)
        {
            RateFailed(link, "this platform has no link opener");
            return;
        }
        try
        {
            opener.OpenURL(link);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            RateFailed(link, e.Message);
        }
    }

    /// <summary>An absolute https link with a host and nothing a shell or an opener could read as more than a link.</summary>
    public static bool IsSafeLink(string? link)
    {
        if (string.IsNullOrEmpty(link) || link.Length > 2048)
            return false;
        foreach (char c in link)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
                return false;
        }
        return Uri.TryCreate(link, UriKind.Absolute, out var uri)
            && uri.Scheme == Uri.UriSchemeHttps
            && uri.Host.Length > 0
            && uri.UserInfo.Length == 0;
    }

    void RateFailed(string link, string why)
    {
        if (!rateFailureLogged)
        {
            rateFailureLogged = true;
            Log.Warning("rate: " + why);
        }
        Toast.Show(Scene, link.Length == 0 ? Texts.Get(TextKey.RateNoLink) : Texts.Format(TextKey.RateLink, link));
    }
}
