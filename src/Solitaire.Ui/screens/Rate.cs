using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Screens;

/// <summary>Opens the application's page in the store, where the player can rate it.</summary>
public sealed class Rate : Behaviour
{
    public string PromptText { get; set; } = "Would you mind rating Solitaire?";

    public string URL_Android { get; set; } = StoreLinks.Android;

    public string URL_iOS { get; set; } = StoreLinks.Ios;

    public string URL_Windows { get; set; } = StoreLinks.Windows;

    public string URL_WebGL { get; set; } = StoreLinks.WebGl;

    public void Show() => Host.Device.OpenLink(URL_Android);
}
