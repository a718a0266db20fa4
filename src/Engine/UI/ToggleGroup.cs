/*
 * Toggles register when enabled and leave when disabled, so only listed ones count. A toggle
 * turning on calls NotifyToggleOn to switch the others off, and one turning off first asks
 * IsOnlyOneOn.
 */
namespace Brawlor.Engine;

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    private List<Toggle> _toggles = new();

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            // The new toggle has already stored its on state, so IsOnlyOneOn returns false for the
            // others and they may go off even without allowSwitchOff.
            if (t != on && t != null && t.isOn) t.Set(false, notify && true);
        }
    }

    internal bool IsOnlyOneOn(Toggle t)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != t && _toggles[i] != null && _toggles[i].isOn) return false;
        return true;
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i] != null && _toggles[i].isOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i] != null && _toggles[i].isOn) return _toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Lifted during the loop, as otherwise the last toggle on would refuse to go off.
        allowSwitchOff = true;
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].Set(false, sendCallback);
        allowSwitchOff = old;
    }

    /// <summary>
    /// A fresh list keeps the clone from holding the source's toggles.
    /// </summary>
    protected internal override void OnCloned(Component source) => _toggles = new List<Toggle>();
}
