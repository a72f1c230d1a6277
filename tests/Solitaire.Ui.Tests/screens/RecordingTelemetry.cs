using Solitaire.Core.Tasks;
using Solitaire.Ui.Shell;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>Telemetry that writes down what the shell reported, when the report's task ran.</summary>
public sealed class RecordingTelemetry : IShellTelemetry
{
    public List<string> Reports { get; } = [];

    public void SetDeviceId(string? deviceId) => Reports.Add("device " + deviceId);

    public FrameTask StartSession() => Report("session");

    public FrameTask LogScreenView(string screen) => Report("view " + screen);

    private FrameTask Report(string what) => new(_ =>
    {
        Reports.Add(what);
        return Task.CompletedTask;
    });
}
