namespace Solitaire.Ui.Widgets;

/// <summary>Toggles of which at most one is on; with <see cref="AllowSwitchOff"/> false, pressing the one that is on keeps it on.</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> toggles = [];

    public string Name { get; set; } = "";

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggle that is on, or null when none is.</summary>
    public Toggle? ActiveToggle => toggles.FirstOrDefault(toggle => toggle.IsOn);

    public bool AnyTogglesOn => toggles.Any(toggle => toggle.IsOn);

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void NotifyOn(Toggle toggle)
    {
        foreach (var other in toggles)
        {
            if (!ReferenceEquals(other, toggle))
            {
                other.IsOn = false;
            }
        }
    }
}
