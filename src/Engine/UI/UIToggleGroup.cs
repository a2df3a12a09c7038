namespace FortuneMerge.Engine.UI;

/// <summary>Keeps at most one of its toggles on (tabs, choices).</summary>
public sealed class UIToggleGroup : Component
{
    private readonly List<UIToggle> _toggles = new();

    /// <summary>Whether a click may turn the only toggle that is on off.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UIToggle> Toggles => _toggles;

    public UIToggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
                if (t.IsOn) return t;
            return null;
        }
    }

    internal void Register(UIToggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(UIToggle t) => _toggles.Remove(t);

    internal void TurnOthersOff(UIToggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on) t.IsOn = false;
    }
}
