namespace Stickbrawl;

/// <summary>
/// The application that hosts the game: it takes the game's requests as short text messages, and answers the
/// ones that need an answer (a watched video, the exit question) through the bridge object,
/// <see cref="Vexo_GameManager.VideoWatched"/>, <see cref="Vexo_GameManager.VideoClosed"/> and
/// <see cref="Vexo_GameManager.ExitAnswered"/>.
/// </summary>
public interface IAndroidHost
{
    void KoloToAndroid(string message);

    /// <summary>Closes the application at once, without asking (the review build's exit). A host that cannot leaves it running.</summary>
    void Quit()
    {
    }
}
