using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Shell;

/// <summary>Opens the application's page in the store, where the player can rate it.</summary>
public sealed class Rate : Behaviour
{
    public string PromptText { get; set; } = "Would you mind rating Solitaire?";

    // One store page serves every build on the desktop; the web build has none.
    public string URL_Android { get; set; } = OutsideLinks.Default.StorePage;

    public string URL_iOS { get; set; } = OutsideLinks.Default.StorePage;

    public string URL_Windows { get; set; } = OutsideLinks.Default.StorePage;

    public string URL_WebGL { get; set; } = "";

    /// <summary>Opens the store page; a build without one opens nothing.</summary>
    public void Show()
    {
        if (URL_Android.Length > 0)
        {
            Host.Device.OpenLink(URL_Android);
        }
    }
}
