using Stickbrawl.Content.Data;
using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>The coins of one finished quick-play level line by line, with the counters they pay for.</summary>
/// <param name="Level">The level played, from 0.</param>
/// <param name="Won">Whether the level was won.</param>
/// <param name="Kills">The opponents the player killed.</param>
/// <param name="Damage">The damage dealt, to the nearest whole point, as the damage line shows it.</param>
/// <param name="Headshots">The hits to the head.</param>
/// <param name="LevelCoin">The level's own line (nothing for a lost level).</param>
/// <param name="KillCoin">The kills' line.</param>
/// <param name="DamageCoin">The damage line.</param>
/// <param name="HeadshotCoin">The headshots' line.</param>
/// <param name="Total">The sum of the lines.</param>
public readonly record struct PayoutLines(
    int Level, bool Won, int Kills, int Damage, int Headshots,
    int LevelCoin, int KillCoin, int DamageCoin, int HeadshotCoin, int Total);

/// <summary>
/// What a finished quick-play level pays, from its coefficients in economy.json: a line per count, grown by
/// the level, a lost level paying the lost factor of each and nothing for the level itself. Products are taken
/// in 32-bit floats in a fixed order and rounded half to even, so a payout is the same on every machine.
/// </summary>
public sealed class LevelPayout(PayoutData coefficients)
{
    // A stored level far out of range makes the growth factor overflow: the lines then saturate instead of
    // wrapping into negative coins.
    const float MaxLine = 1e9f;

    static LevelPayout? shipped;

    /// <summary>The payout the game ships (economy.json, read and checked on first use).</summary>
    public static LevelPayout Shipped => shipped ??= new LevelPayout(EconomyDataLoader.Load().Payout!);

    public int MinMultiplier => coefficients.VideoMultiplierMin;
    public int MaxMultiplier => coefficients.VideoMultiplierMax;

    public PayoutLines For(int level, bool won, int kills, float damage, int headshots)
    {
        var c = coefficients;
        float m = won ? 1f : c.LostFactor;
        float g = MathF.Pow(c.LevelGrowth, level);
        int levelCoin = won ? Saturate(((long)level + 1) * c.PerLevel) : 0;
        int killCoin = Nearest(m * (float)(g * (float)((long)kills * c.PerKill)));
        int damageCoin = Nearest(m * (float)((float)(damage * c.PerDamage) * g));
        int headshotCoin = Nearest(m * (float)(g * (float)((long)headshots * c.PerHeadshot)));
        int total = Saturate((long)killCoin + levelCoin + damageCoin + headshotCoin);
        return new PayoutLines(level, won, kills, Nearest(damage), headshots, levelCoin, killCoin, damageCoin, headshotCoin, total);
    }

    /// <summary>The video offer's multiplier: a whole number from <see cref="MinMultiplier"/> to <see cref="MaxMultiplier"/>.</summary>
    public int DrawMultiplier(GameRandom random) => random.Range(MinMultiplier, MaxMultiplier + 1);

    /// <summary>What the video offer pays on top of a payout of <paramref name="total"/>.</summary>
    public static int VideoBonus(int total, int multiplier) => Saturate((long)total * multiplier);

    static int Nearest(float x) => float.IsNaN(x) ? 0 : (int)Math.Clamp(MathF.Round(x, MidpointRounding.ToEven), -MaxLine, MaxLine);

    static int Saturate(long n) => (int)Math.Clamp(n, int.MinValue, int.MaxValue);
}
