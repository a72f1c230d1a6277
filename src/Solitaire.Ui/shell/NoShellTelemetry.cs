using Solitaire.Core.Tasks;

namespace Solitaire.Ui.Shell;

/// <summary>Telemetry that reports nothing, for tests and for runs without the services.</summary>
public sealed class NoShellTelemetry : IShellTelemetry
{
    public static readonly NoShellTelemetry Instance = new();

    public void SetDeviceId(string? deviceId)
    {
    }

    public FrameTask StartSession() => new(_ => Task.CompletedTask, "StartSession");

    public FrameTask LogScreenView(string screen) => new(_ => Task.CompletedTask, "LogScreenView");
}
