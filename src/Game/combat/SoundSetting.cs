using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>The player's sound switch as the combat sounds read it.</summary>
internal static class SoundSetting
{
    /// <summary>A scene without a settings store has no switch to read: it stays silent.</summary>
    public static bool IsOn(Scene? scene) => scene?.GetSingleton<Settings>() is not null && PersistenData.Sound;
}
