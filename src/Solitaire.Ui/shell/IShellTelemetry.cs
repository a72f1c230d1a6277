using Solitaire.Core.Tasks;

namespace Solitaire.Ui.Shell;

/// <summary>
/// What the app shell reports to the telemetry services: the device identifier of the session, the
/// session start and a screen view for every screen that opens. The reports are tasks the shell starts
/// and never waits for.
/// </summary>
public interface IShellTelemetry
{
    void SetDeviceId(string? deviceId);

    FrameTask StartSession();

    FrameTask LogScreenView(string screen);
}
