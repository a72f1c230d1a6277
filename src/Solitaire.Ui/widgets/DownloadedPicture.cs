namespace Solitaire.Ui.Widgets;

/// <summary>The outcome of a picture download: the encoded picture, or the error text of a failed request.</summary>
public sealed record DownloadedPicture(byte[]? Bytes, string? Error)
{
    public static DownloadedPicture Failed(string error) => new(null, error);

    public static DownloadedPicture Of(byte[] bytes) => new(bytes, null);
}
