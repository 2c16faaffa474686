namespace Pibo.Engine;

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false, also at least one.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Turns every other toggle off, each with its notification.</summary>
    internal void NotifyToggleOn(Toggle on, bool sendCallback)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var other = _toggles[i];
            if (other == on || !other.isOn) continue;
            if (sendCallback) other.isOn = false; else other.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => CountOn() > 0;

    internal int CountOn()
    {
        int n = 0;
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn) n++;
        return n;
    }

    public IEnumerable<Toggle> ActiveToggles()
    {
        var on = new List<Toggle>();
        foreach (var t in _toggles)
            if (t.isOn) on.Add(t);
        return on;
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn) return _toggles[i];
        return null;
    }

    /// <summary>Turns all off; with switch-off disallowed this is how a group is emptied on purpose.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (sendCallback) _toggles[i].isOn = false; else _toggles[i].SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }

    /// <summary>A group that may not be empty starts with its first toggle on.</summary>
    public void EnsureValidState()
    {
        if (allowSwitchOff || AnyTogglesOn() || _toggles.Count == 0) return;
        _toggles[0].isOn = true;
    }

    protected override void Start() => EnsureValidState();
}
