/*
 * Checks how the desktop program treats its data folder at start-up. The theory starts the real
 * program in a child process with a folder that cannot exist and reads its exit code and error
 * text. The other test calls Program.DataFolderProblem directly, where null means the folder is
 * usable. Both work inside a temporary folder of their own, removed by Dispose.
 */
using System.Diagnostics;
using Solitaire.Core.Data;
using Solitaire.Desktop.Tests.Window;

namespace Solitaire.Desktop.Tests;

/// <summary>A data folder the save files cannot live in stops the program with a usage error, never a crash.</summary>
public sealed class DataFolderStartUpTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("option", "", "--data-dir names a file, not a folder")]
    [InlineData("option", "inside", "could not be made")]
    [InlineData("environment", "", "The data folder names a file, not a folder")]
    public async Task DataFolderThatIsAFileEndsWithExitCodeTwoAndAClearMessage(string given, string below, string message)
    {
        var file = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(file, "kept");
        // An empty second value uses the file itself as the data folder. "inside" asks for a
        // folder below the file, which the file system cannot create.
        var dataFolder = below.Length == 0 ? file : Path.Combine(file, below);
        var start = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Solitaire.dll"));
        if (given == "option")
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataFolder);
        }
        else
        {
            start.Environment[PlatformHost.DataFolderVariable] = dataFolder;
        }

        // No display: the program must stop before it opens a window.
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        // One limit covers reading and waiting together, so a program that hangs fails the test
        // after a minute instead of blocking the run.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Standard output is drained while standard error is being read. If it were left unread, a
        // full pipe could block the child, and the error stream would never end.
        var output = process.StandardOutput.ReadToEndAsync(patience.Token);
        var errors = await process.StandardError.ReadToEndAsync(patience.Token);
        await output;
        await process.WaitForExitAsync(patience.Token);

        Assert.Equal(2, process.ExitCode);
        Assert.Contains(message, errors, StringComparison.Ordinal);
        Assert.Contains("--data-dir DIR", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", errors, StringComparison.Ordinal);
        // The file that was in the way must survive with its content unchanged.
        Assert.Equal("kept", File.ReadAllText(file));
    }

    [Fact]
    public void MissingDataFolderIsMadeAndAnExistingOneIsFine()
    {
        var fresh = Path.Combine(folder, "a", "b");

        // Neither "a" nor "b" exists yet, so this call has to make the parent too. The second call
        // below then meets an existing folder.
        Assert.Null(Program.DataFolderProblem(fresh));
        Assert.True(Directory.Exists(fresh));
        Assert.Null(Program.DataFolderProblem(fresh));
    }
}
