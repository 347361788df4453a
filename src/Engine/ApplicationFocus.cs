namespace Stickbrawl.Engine;

/// <summary>
/// Whether the player is looking at the game: the front end reports its window gaining and losing the
/// focus (or being minimised); the game pauses a fight when it goes away.
/// </summary>
public sealed class ApplicationFocus
{
    ApplicationFocus()
    {
    }

    /// <summary>The scene's focus state, created on first use.</summary>
    public static ApplicationFocus Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var focus = scene.GetSingleton<ApplicationFocus>();
        if (focus is null)
        {
            focus = new ApplicationFocus();
            scene.SetSingleton(focus);
        }
        return focus;
    }

    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new state when it changes.</summary>
    public event Action<bool>? Changed;

    public void Set(bool focused)
    {
        if (focused == HasFocus)
            return;
        HasFocus = focused;
        try
        {
            Changed?.Invoke(focused);
        }
        catch (Exception e)
        {
            Log.Exception(e, "focus change handler");
        }
    }
}
