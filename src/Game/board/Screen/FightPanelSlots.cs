using FortuneMerge.Engine;
using Microsoft.Extensions.Logging;

namespace FortuneMerge.Game.Board.Screen;

/// <summary>
/// The places of the board screen that features coming later fill with their own buttons: a named slot
/// each (the boosts, the coin bank, the turn table, the star bank) and items of the side menu. A feature
/// registers once at start-up, before the screen is built; until then its slot stays empty, so the screen
/// never shows a button that does nothing.
/// </summary>
public sealed class FightPanelSlots
{
    public const string SpeedUp = "Slot_SpeedUp";
    public const string AutoMerge = "Slot_AutoMerge";
    public const string CoinBank = "Slot_CoinBank";
    public const string TurnTable = "Slot_TurnTable";
    public const string StarBank = "Slot_StarBank";
    /// <summary>The star balance button (cash-out) and the rank bar.</summary>
    public const string Balance = "Slot_Balance";
    public const string RankBar = "Slot_RankBar";

    /// <summary>Every slot of the screen.</summary>
    public static readonly IReadOnlyList<string> All = [SpeedUp, AutoMerge, CoinBank, TurnTable, StarBank, Balance, RankBar];

    /// <summary>An item of the side menu: its picture, its label (a language key) and what a tap does; optionally
    /// when it is shown (asked each time the menu opens and after a reconnection) and when it carries a red dot
    /// (asked every second).</summary>
    public sealed record MenuItem(string Name, string Icon, string LabelKey, Action<GameObject> OnClick, int Order,
        Func<bool>? Visible = null, Func<bool>? Dot = null);

    private sealed record SlotFill(Action<GameObject> Build, Action<GameObject>? Init);

    private readonly Dictionary<string, SlotFill> Fills = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MenuItem> Items = new(StringComparer.Ordinal);
    private readonly object Gate = new();
    private readonly ILogger _log;

    /// <summary>Made once per run by the run's container: the registrations go with its host.</summary>
    public FightPanelSlots(Host host) => _log = host.Logger<FightPanelSlots>();

    public static FightPanelSlots Of(Host host) => host.Get<FightPanelSlots>();

    /// <summary>
    /// Gives a slot its content: build runs when the screen is built (put the button under the slot object),
    /// init when the screen's Init runs. A second call for the same slot replaces the first.
    /// </summary>
    public void Fill(string slot, Action<GameObject> build, Action<GameObject>? init = null)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (!All.Contains(slot)) throw new ArgumentException("No such slot on the board screen: " + slot, nameof(slot));
        lock (Gate) Fills[slot] = new SlotFill(build, init);
    }

    /// <summary>Adds (or replaces, by name) an item of the side menu; items sort by order, then by name.</summary>
    public void AddMenuItem(string name, string icon, string labelKey, Action<GameObject> onClick, int order = 100,
        Func<bool>? visible = null, Func<bool>? dot = null)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        lock (Gate) Items[name] = new MenuItem(name, icon, labelKey, onClick, order, visible, dot);
    }

    public void RemoveMenuItem(string name)
    {
        lock (Gate) Items.Remove(name);
    }

    public IReadOnlyList<MenuItem> MenuItems()
    {
        lock (Gate) return Items.Values.OrderBy(i => i.Order).ThenBy(i => i.Name, StringComparer.Ordinal).ToArray();
    }

    /// <summary>True when a feature has filled the slot.</summary>
    public bool IsFilled(string slot)
    {
        lock (Gate) return Fills.ContainsKey(slot);
    }

    /// <summary>Runs the build of every filled slot under the screen's slot objects.</summary>
    internal void BuildAll(GameObject screen)
    {
        foreach (var (slot, fill) in Snapshot())
        {
            var holder = screen.FindDeep(slot);
            if (holder == null) continue;
            try { fill.Build(holder); }
            catch (Exception e) { _log.Error("界面位置填充失败 " + slot + ": " + e); }
        }
    }

    /// <summary>Runs the init of every filled slot (the screen's Init).</summary>
    internal void InitAll(GameObject screen)
    {
        foreach (var (slot, fill) in Snapshot())
        {
            if (fill.Init == null) continue;
            var holder = screen.FindDeep(slot);
            if (holder == null) continue;
            try { fill.Init(holder); }
            catch (Exception e) { _log.Error("界面位置初始化失败 " + slot + ": " + e); }
        }
    }

    private KeyValuePair<string, SlotFill>[] Snapshot()
    {
        lock (Gate) return Fills.ToArray();
    }

    /// <summary>Forgets every registration (tests).</summary>
    public void Clear()
    {
        lock (Gate)
        {
            Fills.Clear();
            Items.Clear();
        }
    }
}
