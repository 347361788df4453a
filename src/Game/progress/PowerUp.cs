/*
 * Ties a shop entry to its owned count by switching on the kind; reads and writes of the count
 * pass through PersistenData to the current scene's store, so two entries of one kind share it.
 */
namespace Stickbrawl;

/// <summary>A power-up the shop sells; the owned count lives in the store under the type's key.</summary>
public sealed class PowerUp
{
    public PowerUpType type;
    public string itemName = "";
    public int price;
    public string desc = "";
    public string sprName = "";

    public string PrefKey => type switch
    {
        PowerUpType.Heal => StoreKeys.HealPowerUps,
        PowerUpType.Immortal => StoreKeys.ImmoPowerUps,
        PowerUpType.Freeze => StoreKeys.FreezePowerUps,
        _ => throw new InvalidOperationException($"no store key for power-up {type}"),
    };

    /// <summary>
    /// An unknown kind reads 0 and drops writes, whereas PrefKey throws. PersistenData clamps
    /// negatives, so writing -2 stores 0; a missing key reads 3.
    /// </summary>
    public int Amount
    {
        get => type switch
        {
            PowerUpType.Heal => PersistenData.HealPowerUps,
            PowerUpType.Immortal => PersistenData.ImmoPowerUps,
            PowerUpType.Freeze => PersistenData.FreezePowerUps,
            _ => 0,
        };
        set
        {
            switch (type)
            {
                case PowerUpType.Heal: PersistenData.HealPowerUps = value; break;
                case PowerUpType.Immortal: PersistenData.ImmoPowerUps = value; break;
                case PowerUpType.Freeze: PersistenData.FreezePowerUps = value; break;
            }
        }
    }
}
