namespace Stickbrawl;

/// <summary>One attacker and the damage received from it since the last reset (kept by the computer opponent).</summary>
public sealed class DamageInfomation
{
    public CharacterInformation attacker;
    public float totalDamage;

    public DamageInfomation(CharacterInformation attacker)
    {
        this.attacker = attacker;
        totalDamage = 0f;
    }

    public void Reset() => totalDamage = 0f;
}
