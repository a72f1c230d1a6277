using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// Picture downloads answered from a script: each address gets a picture or an error, at once or, when
/// held, in the frame after the test releases it.
/// </summary>
internal sealed class ScriptedDownloads
{
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DownloadedPicture> answers = new(StringComparer.Ordinal);

    public List<string> Requested { get; } = [];

    public void Answer(string address, DownloadedPicture answer) => answers[address] = answer;

    public void Hold(string address) => held.Add(address);

    public void Release(string address, DownloadedPicture answer)
    {
        answers[address] = answer;
        held.Remove(address);
    }

    public async Task<DownloadedPicture> Download(string address, CancellationToken cancellationToken)
    {
        Requested.Add(address);
        while (held.Contains(address))
        {
            // Each yield waits one frame of the runner the download was started on.
            await Task.Yield();
            cancellationToken.ThrowIfCancellationRequested();
        }

        return answers.TryGetValue(address, out var answer) ? answer : DownloadedPicture.Failed("404 Not Found");
    }
}
