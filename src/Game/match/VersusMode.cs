using Stickbrawl.Engine;

namespace Stickbrawl;

/// <summary>Who fights in a versus slot.</summary>
public enum VersusSlotKind
{
    Empty,
    Human,
    Computer,
}

/// <summary>One slot of a versus match: who holds it, the outfit a human picked, and the match's figures.</summary>
public sealed class VersusSlot
{
    public VersusSlotKind kind;

    /// <summary>The device driving a human slot.</summary>
    public InputDevice device;

    /// <summary>The outfit id a human slot wears (computer slots draw one).</summary>
    public int outfit;

    public int wins;
    public int kills;
    public int deaths;
    public float damage;
    public int headShots;

    public bool IsFighter => kind != VersusSlotKind.Empty;

    public void ClearFigures()
    {
        wins = 0;
        kills = 0;
        deaths = 0;
        damage = 0f;
        headShots = 0;
    }
}

/// <summary>
/// The rules of a local versus match, apart from the scene: who holds which of the four slots (a device
/// joins the first free slot with its attack button and leaves with it again; an empty slot can take a
/// computer fighter), the start rule, round wins up to the stored target, draws and the per-fighter figures.
/// </summary>
public sealed class VersusMode
{
    public const int SlotCount = Game.SlotCount;
    public const int MinFighters = 2;
    public const string RoundsToWinKey = "VersusRoundsToWin";
    public const int DefaultRoundsToWin = 5;

    /// <summary>The round wins a match can be played to.</summary>
    public static readonly int[] RoundsToWinChoices = [3, 5, 10];

    public readonly VersusSlot[] slots = new VersusSlot[SlotCount];

    /// <summary>Rounds played in this match, draws included.</summary>
    public int rounds;

    public int draws;

    /// <summary>The slot that took the match, or −1 while it runs.</summary>
    public int matchWinner = -1;

    public VersusMode()
    {
        for (int i = 0; i < SlotCount; i++)
            slots[i] = new VersusSlot();
    }

    /// <summary>The stored target; anything the store holds that is not one of the choices reads as the default.</summary>
    public static int StoredRoundsToWin
    {
        get
        {
            int n = PersistenData.Store.GetInt(RoundsToWinKey, DefaultRoundsToWin);
            return Array.IndexOf(RoundsToWinChoices, n) >= 0 ? n : DefaultRoundsToWin;
        }
        set
        {
            if (Array.IndexOf(RoundsToWinChoices, value) >= 0)
                PersistenData.Store.SetInt(RoundsToWinKey, value);
        }
    }

    /// <summary>The choice after the stored one, round and round.</summary>
    public static int NextRoundsToWin(int current)
    {
        int i = Array.IndexOf(RoundsToWinChoices, current);
        return RoundsToWinChoices[(i + 1) % RoundsToWinChoices.Length];
    }

    /// <summary>Round wins that take this match; fixed when the match begins.</summary>
    public int RoundsToWin { get; private set; } = DefaultRoundsToWin;

    public int FighterCount
    {
        get
        {
            int n = 0;
            foreach (var s in slots)
            {
                if (s.IsFighter)
                    n++;
            }
            return n;
        }
    }

    public int HumanCount
    {
        get
        {
            int n = 0;
            foreach (var s in slots)
            {
                if (s.kind == VersusSlotKind.Human)
                    n++;
            }
            return n;
        }
    }

    public bool CanStart => FighterCount >= MinFighters;

    /// <summary>The slot a device holds, or −1.</summary>
    public int SlotOf(InputDevice device)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            if (slots[i].kind == VersusSlotKind.Human && slots[i].device == device)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// A device's join button: it leaves the slot it holds, or takes the first empty slot (else the first
    /// computer slot). Returns the slot it now holds, or −1 (it left, or every slot has a human).
    /// </summary>
    public int PressJoin(InputDevice device)
    {
        if (!DeviceInputs.IsValid(device))
            return -1;
        int held = SlotOf(device);
        if (held >= 0)
        {
            slots[held].kind = VersusSlotKind.Empty;
            slots[held].outfit = 0;
            return -1;
        }
        int free = FirstSlot(VersusSlotKind.Empty);
        if (free < 0)
            free = FirstSlot(VersusSlotKind.Computer);
        if (free < 0)
            return -1;
        slots[free].kind = VersusSlotKind.Human;
        slots[free].device = device;
        slots[free].outfit = 0;
        return free;
    }

    int FirstSlot(VersusSlotKind kind)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            if (slots[i].kind == kind)
                return i;
        }
        return -1;
    }

    /// <summary>An empty slot takes a computer fighter, a computer slot empties; a human slot is left alone.</summary>
    public void ToggleComputer(int slot)
    {
        if ((uint)slot >= SlotCount)
            return;
        var s = slots[slot];
        if (s.kind == VersusSlotKind.Empty)
            s.kind = VersusSlotKind.Computer;
        else if (s.kind == VersusSlotKind.Computer)
            s.kind = VersusSlotKind.Empty;
    }

    /// <summary>A human slot's fighter goes on as a computer fighter (its device was unplugged or it left mid-match).</summary>
    public void HandToComputer(int slot)
    {
        if ((uint)slot < SlotCount && slots[slot].kind == VersusSlotKind.Human)
            slots[slot].kind = VersusSlotKind.Computer;
    }

    /// <summary>Figures back to 0 for a new match with the same slots, played to <paramref name="roundsToWin"/> (a choice, else the default).</summary>
    public void BeginMatch(int roundsToWin)
    {
        RoundsToWin = Array.IndexOf(RoundsToWinChoices, roundsToWin) >= 0 ? roundsToWin : DefaultRoundsToWin;
        rounds = 0;
        draws = 0;
        matchWinner = -1;
        foreach (var s in slots)
            s.ClearFigures();
    }

    /// <summary>A death in a running round: the victim's death, and the killer's kill unless it was its own doing.</summary>
    public void CountDeath(int victim, int killer)
    {
        if ((uint)victim < SlotCount)
            slots[victim].deaths++;
        if ((uint)killer < SlotCount && killer != victim)
            slots[killer].kills++;
    }

    /// <summary>The round is over: <paramref name="winner"/> is the last slot standing, −1 a draw. True when that took the match.</summary>
    public bool EndRound(int winner)
    {
        if (matchWinner >= 0)
            return true;
        rounds++;
        if ((uint)winner >= SlotCount || !slots[winner].IsFighter)
        {
            draws++;
            return false;
        }
        slots[winner].wins++;
        if (slots[winner].wins >= RoundsToWin)
            matchWinner = winner;
        return matchWinner >= 0;
    }
}
