namespace Solitaire.Core.Data;

/// <summary>The settings record, stored as "settings.xml". Written by every save and never read back.</summary>
public class Settings
{
    public bool OptOutOfEmail { get; set; }

    public int DrawCount { get; set; } = 3;

    public bool AutoCompleteGame { get; set; } = true;
}
