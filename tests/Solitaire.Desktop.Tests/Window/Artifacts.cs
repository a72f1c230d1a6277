/*
 * Finds the folder once, when the class is first used, and creates it if needed, so callers can
 * write to PathOf straight away.
 */
namespace Solitaire.Desktop.Tests.Window;

/// <summary>Where the window tests keep their screenshots: TestResults/artifacts at the top of the repository.</summary>
internal static class Artifacts
{
    public static string Folder { get; } = Find();

    public static string PathOf(string fileName) => Path.Combine(Folder, fileName);

    private static string Find()
    {
        // Climbs from the program folder towards the root until a folder holds the solution file.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Solitaire.slnx")))
            {
                return Directory.CreateDirectory(Path.Combine(folder.FullName, "TestResults", "artifacts")).FullName;
            }
        }

        // Outside a repository the pictures go to the temporary folder.
        return Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "solitaire-artifacts")).FullName;
    }
}
