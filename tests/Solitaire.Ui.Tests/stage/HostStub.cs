using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Tests.Stage;

/// <summary>One host that stage trees built without a screen attach to, so their objects count as live.</summary>
internal static class HostStub
{
    public static AppHost Instance { get; } = new(
        new HeadlessBackend(),
        new AppHostOptions(Path.Combine(Path.GetTempPath(), "solitaire-ui-tests", "stub-" + Environment.ProcessId), Path.GetTempPath()));
}
