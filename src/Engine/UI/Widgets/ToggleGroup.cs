/*
 * Keeps a list of toggles that register themselves while enabled, and switches the rest off when
 * one reports that it is on. Toggle.Set asks AnyOtherOn before it turns off, and NotifyToggleOn
 * and SetAllTogglesOff get past that refusal by lifting AllowSwitchOff for a moment.
 */
namespace Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Turns the group's other toggles off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // An index is used because a listener may register or remove toggles during the loop,
        // which would make a foreach throw.
        for (var i = 0; i < _toggles.Count; i++)
        {
            var other = _toggles[i];
            if (ReferenceEquals(other, toggle) || !other.IsOn)
            {
                continue;
            }

            // Lifted for each toggle so that its Set cannot refuse, then put back; listeners
            // called in between see it as true.
            var allow = AllowSwitchOff;
            AllowSwitchOff = true;
            if (sendCallback)
            {
                other.IsOn = false;
            }
            else
            {
                other.SetIsOnWithoutNotify(false);
            }

            AllowSwitchOff = allow;
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(static t => t.IsOn);

    internal bool AnyOtherOn(Toggle toggle) => _toggles.Exists(t => !ReferenceEquals(t, toggle) && t.IsOn);

    /// <summary>
    /// Evaluated only while being enumerated, so it reflects the toggles at that time, and
    /// registering or removing one meanwhile makes it throw.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(static t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        // Works on a copy, since listeners may change the list.
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }

        AllowSwitchOff = allow;
    }
}
