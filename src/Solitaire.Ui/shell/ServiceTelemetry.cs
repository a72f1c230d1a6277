using Solitaire.Core.Tasks;
using Solitaire.Core.Telemetry;

namespace Solitaire.Ui.Shell;

/// <summary>The shell's reports sent to the event-logging service and the analytics collector.</summary>
public sealed class ServiceTelemetry : IShellTelemetry
{
    public static readonly ServiceTelemetry Instance = new();

    public void SetDeviceId(string? deviceId) => LogEventServer.DeviceUniqueID = deviceId;

    public FrameTask StartSession() => LogEventServer.StartSession();

    public FrameTask LogScreenView(string screen) => AnalyticsGA.LogScreenView(screen);
}
