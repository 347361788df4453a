using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>
/// The catalogue: the weapons, power-ups and outfits on offer, in shop order. Ownership lives in the store;
/// this only lists what exists.
/// </summary>
public sealed class Storage : Component
{
    public List<Weapon> weapons = new();
    public List<PowerUp> powerUps = new();

    /// <summary>Outfits by id: an outfit's position in the list is its id.</summary>
    public List<OutfitData> outfits = new();

    /// <summary>The catalogue of the scene being run: the registered one, else the first one in the scene.</summary>
    public static Storage? instance
    {
        get
        {
            var scene = Scene.Current;
            if (scene is null)
                return null;
            var s = scene.GetSingleton<Storage>();
            if (s.IsPresent())
                return s;
            var found = scene.FindFirst<Storage>();
            return found.IsPresent() ? found : null;
        }
    }

    protected override void OnCreate()
    {
        var existing = LiveScene.GetSingleton<Storage>();
        if (existing.IsPresent() && existing != this)
        {
            LiveScene.Destroy(Node);
            return;
        }
        LiveScene.SetSingleton(this);
        LiveScene.KeepAcrossLoads(Node);
    }

    protected override void OnDestroyed()
    {
        if (Scene?.GetSingleton<Storage>() == this)
            Scene.ClearSingleton(this);
    }

    /// <summary>
    /// The outfit with the id, or outfit 0 when the id names none (a stored choice from a longer list must
    /// not leave a fighter undressed); null only when the catalogue has no outfit at all.
    /// </summary>
    public static OutfitData? OutfitOrDefault(int id)
    {
        var list = instance?.outfits;
        if (list is null || list.Count == 0)
            return null;
        return (uint)id < (uint)list.Count ? list[id] : list[0];
    }
}
