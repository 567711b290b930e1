/*
 * Turns the other registered toggles off when NotifyOn reports one as on. The group stores no
 * active toggle: ActiveToggle and IsOnlyOneOn read IsOn from the registered toggles at each call.
 * Its methods don't consult AllowSwitchOff, so SetAllTogglesOff clears the group whatever that
 * setting.
 */
using Mergefall.Platform.Scene;

namespace Mergefall.Platform.UI;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> cleared, one always stays on once chosen.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
            {
                if (t.IsOn)
                {
                    return t;
                }
            }

            return null;
        }
    }

    public void SetAllTogglesOff()
    {
        // Loops over a copy: a toggle that registers or unregisters during the call would
        // otherwise make the enumeration throw.
        foreach (var t in _toggles.ToArray())
        {
            t.SetFromGroup(false);
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                t.SetFromGroup(false);
            }
        }
    }

    /// <summary>
    /// With A on and B off, true for A and false for B; with both on, false for either.
    /// </summary>
    internal bool IsOnlyOneOn(Toggle toggle)
    {
        foreach (var t in _toggles)
        {
            if (t != toggle && t.IsOn)
            {
                return false;
            }
        }

        return toggle.IsOn;
    }
}
