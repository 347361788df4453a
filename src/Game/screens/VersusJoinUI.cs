using System.Globalization;
using Stickbrawl.Content.Data;
using Stickbrawl.Engine;
using Stickbrawl.Engine.UI;
using Color = Stickbrawl.Engine.Color;

namespace Stickbrawl;

/// <summary>
/// The versus join screen, over the menu: four slot cards in the slot colours. A device's attack button
/// joins the first free slot and leaves it again; its left and right pick the slot's outfit among the owned
/// ones. An empty slot can take a computer fighter. Start counts three seconds down and begins the match if
/// at least two fighters are in by then; Esc or a gamepad's B goes back to the menu.
/// </summary>
public sealed class VersusJoinUI : GameUI
{
    public const float StartCountdown = 3f;

    /// <summary>A device's name on its card, in the player's language.</summary>
    public static string DeviceName(InputDevice device) => device switch
    {
        InputDevice.KeyboardLeft => Texts.Get(TextKey.VersusKeyboardLeft),
        InputDevice.KeyboardRight => Texts.Get(TextKey.VersusKeyboardRight),
        _ => Texts.Format(TextKey.VersusPad, (long)(device - InputDevice.Pad1) + 1),
    };

    public Game? game;

    /// <summary>The slots being filled; kept when a match goes back to this screen.</summary>
    public VersusMode mode = new();

    public UISprite?[] cardBacks = new UISprite?[VersusMode.SlotCount];
    public UILabel?[] lbState = new UILabel?[VersusMode.SlotCount];
    public UILabel?[] lbOutfit = new UILabel?[VersusMode.SlotCount];
    public Node?[] outfitRows = new Node?[VersusMode.SlotCount];
    public UIButton?[] btnComputer = new UIButton?[VersusMode.SlotCount];
    public UILabel?[] lbComputer = new UILabel?[VersusMode.SlotCount];
    public UILabel? lbRounds;
    public UILabel? lbMessage;
    public UILabel? lbStart;

    [NotCopied] float countdownLeft = -1f;

    // The message's key, so a change of language redraws it; empty for none.
    [NotCopied] string messageKey = "";
    [NotCopied] readonly List<int> ownedOutfits = new();

    public static readonly Color EmptyCard = new(0.35f, 0.38f, 0.48f, 0.85f);

    [NotCopied] readonly Action back;

    public VersusJoinUI()
    {
        back = Back;
    }

    public bool CountingDown => countdownLeft >= 0f;

    /// <summary>Opens the screen with <paramref name="slots"/> (none: every slot empty).</summary>
    public void Open(VersusMode? slots)
    {
        mode = slots ?? new VersusMode();
        countdownLeft = -1f;
        LoadOwnedOutfits();
        // An outfit no longer owned (or never) falls back to the first.
        foreach (var s in mode.slots)
        {
            if (!ownedOutfits.Contains(s.outfit))
                s.outfit = 0;
        }
        SetMessage("");
        Show();
        Refresh();
    }

    void LoadOwnedOutfits()
    {
        ownedOutfits.Clear();
        ownedOutfits.Add(0);
        if (Storage.instance?.outfits is not { } all)
            return;
        foreach (var o in all)
        {
            if (o.id != 0 && PersistenData.GetOutfitLevel(o.id) >= 0 && !ownedOutfits.Contains(o.id))
                ownedOutfits.Add(o.id);
        }
    }

    /// <summary>A device pressed its join button (the attack action).</summary>
    public void PressJoin(InputDevice device)
    {
        int slot = mode.PressJoin(device);
        if (slot >= 0)
            mode.slots[slot].outfit = 0;
        SetMessage("");
        Refresh();
    }

    public void ToggleComputer(int slot)
    {
        mode.ToggleComputer(slot);
        SetMessage("");
        Refresh();
    }

    /// <summary>A human slot's outfit steps through the owned ones.</summary>
    public void StepOutfit(int slot, int step)
    {
        if ((uint)slot >= VersusMode.SlotCount || mode.slots[slot].kind != VersusSlotKind.Human || ownedOutfits.Count == 0)
            return;
        int i = ownedOutfits.IndexOf(mode.slots[slot].outfit);
        i = ((i < 0 ? 0 : i + step) % ownedOutfits.Count + ownedOutfits.Count) % ownedOutfits.Count;
        mode.slots[slot].outfit = ownedOutfits[i];
        Refresh();
    }

    public void CycleRoundsToWin()
    {
        VersusMode.StoredRoundsToWin = VersusMode.NextRoundsToWin(VersusMode.StoredRoundsToWin);
        Refresh();
    }

    /// <summary>Start: the count-down begins (or stops again when it runs).</summary>
    public void PressStart()
    {
        if (CountingDown)
        {
            countdownLeft = -1f;
            SetMessage("");
            Refresh();
            return;
        }
        if (!mode.CanStart)
        {
            SetMessage(TextKey.VersusNeedTwo);
            return;
        }
        countdownLeft = StartCountdown;
        Refresh();
    }

    public void Back()
    {
        countdownLeft = -1f;
        Hide();
        game?.LoadMenu(false);
    }

    protected override void OnFrame()
    {
        if (Panel is { } p && !p.ActiveInHierarchy)
            return;
        var devices = LiveScene.GetSingleton<DeviceInputs>();
        var global = LiveScene.GetSingleton<ActionInput>();
        bool back = global is not null && global.GetDown(GameAction.Back);
        bool start = LiveScene.Input.GetKeyDown(Key.Enter);
        if (devices is not null)
        {
            // In device order: two devices pressing in the same frame take two slots, one after the other.
            for (int d = 0; d < DeviceInputs.Count; d++)
            {
                var device = (InputDevice)d;
                if (!devices.IsConnected(device))
                    continue;
                var input = devices[device];
                if (input.GetDown(GameAction.Attack))
                    PressJoin(device);
                int slot = mode.SlotOf(device);
                if (slot >= 0 && input.GetDown(GameAction.MoveLeft))
                    StepOutfit(slot, -1);
                if (slot >= 0 && input.GetDown(GameAction.MoveRight))
                    StepOutfit(slot, 1);
                if (DeviceInputs.IsPad(device))
                {
                    back |= input.GetDown(GameAction.Back);
                    start |= input.GetDown(GameAction.Pause);
                }
            }
        }
        if (back)
        {
            // After every screen's frame: the menu must not be up yet when the menu reads the same Esc as "quit?".
            Invoke(this.back, 0f);
            return;
        }
        if (start)
            PressStart();
        if (CountingDown)
        {
            int shown = (int)MathF.Ceiling(countdownLeft);
            countdownLeft -= Time.unscaledDeltaTime;
            if (countdownLeft <= 0f)
            {
                countdownLeft = -1f;
                // Joins and leaves during the count-down count: the slots as they are now decide.
                if (mode.CanStart)
                    game?.StartVersus(mode);
                else
                    SetMessage(TextKey.VersusNeedTwo);
                Refresh();
            }
            else if ((int)MathF.Ceiling(countdownLeft) != shown)
            {
                Refresh();
            }
        }
    }

    /// <summary>The message under the cards: the key of a text, or empty for none.</summary>
    public string MessageKey => messageKey;

    void SetMessage(string key)
    {
        messageKey = key;
        string text = key.Length == 0 ? "" : Texts.Get(key);
        if (lbMessage.IsPresent() && lbMessage.text != text)
            lbMessage.text = text;
    }

    protected override void OnLanguageChange(int language)
    {
        SetMessage(messageKey);
        Refresh();
    }

    // A catalogue outfit's name in the player's language; one the tables do not know keeps its own.
    static string OutfitName(int id)
    {
        if (Texts.Tables.TryGet(Texts.Current, Texts.OutfitKey(id), out var text))
            return text;
        return Storage.OutfitOrDefault(id)?.name ?? "";
    }

    void Refresh()
    {
        for (int i = 0; i < VersusMode.SlotCount; i++)
        {
            var s = mode.slots[i];
            var color = game.IsPresent() && i < game.playerColors.Length ? game.playerColors[i] : Color.White;
            if (cardBacks[i] is { } back && back.IsPresent())
                back.color = s.kind == VersusSlotKind.Empty ? EmptyCard : color;
            if (lbState[i] is { } state && state.IsPresent())
            {
                state.text = s.kind switch
                {
                    VersusSlotKind.Human => DeviceName(s.device),
                    VersusSlotKind.Computer => Texts.Get(TextKey.VersusComputer),
                    _ => Texts.Get(TextKey.VersusJoin),
                };
            }
            outfitRows[i]?.SetActive(s.kind == VersusSlotKind.Human);
            if (s.kind == VersusSlotKind.Human && lbOutfit[i] is { } outfit && outfit.IsPresent())
                outfit.text = OutfitName(s.outfit);
            btnComputer[i]?.Node.SetActive(s.kind != VersusSlotKind.Human);
            if (lbComputer[i] is { } lc && lc.IsPresent())
                lc.text = Texts.Get(s.kind == VersusSlotKind.Computer ? TextKey.VersusRemoveComputer : TextKey.VersusAddComputer);
        }
        if (lbRounds.IsPresent())
            lbRounds.text = Texts.Format(TextKey.VersusRounds, VersusMode.StoredRoundsToWin);
        if (lbStart.IsPresent())
        {
            lbStart.text = CountingDown
                ? ((int)MathF.Ceiling(countdownLeft)).ToString(CultureInfo.InvariantCulture)
                : Texts.Get(TextKey.VersusStart);
        }
    }
}
