namespace Stickbrawl.Engine.Drawing;

/// <summary>
/// The full-screen blur behind menus and panels: while an enabled one is in the scene, the front end
/// blurs the drawn world before the UI goes on top.
/// </summary>
public sealed class ScreenBlur : Component
{
    int passes = 3;

    /// <summary>Halvings of the screen the blur goes through (1 to 5); more is softer.</summary>
    public int downsamplePasses
    {
        get => passes;
        set => passes = Math.Clamp(value, 1, 5);
    }

    /// <summary>Whether any enabled blur is on in the scene.</summary>
    public static bool IsOn(Scene scene)
    {
        var all = scene.FindAll<ScreenBlur>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Enabled)
                return true;
        }
        return false;
    }

    /// <summary>The strength of the strongest enabled blur, or 0 when none is on.</summary>
    public static int PassesOf(Scene scene)
    {
        int best = 0;
        var all = scene.FindAll<ScreenBlur>();
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Enabled)
                best = Math.Max(best, all[i].passes);
        }
        return best;
    }
}
