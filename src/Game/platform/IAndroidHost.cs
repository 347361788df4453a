namespace Stickbrawl;

/// <summary>The application that hosts the game: it takes the game's requests as short text messages.</summary>
public interface IAndroidHost
{
    void KoloToAndroid(string message);
}
