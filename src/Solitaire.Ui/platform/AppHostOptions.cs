namespace Solitaire.Ui.Platform;

/// <summary>Where the host keeps its files and finds its resources.</summary>
public sealed record AppHostOptions(string DataFolder, string ResourceFolder)
{
    /// <summary>The version text the device reports; the entry assembly's version when null.</summary>
    public string? VersionText { get; init; }
}
