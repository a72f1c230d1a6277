namespace Solitaire.Core.Data;

/// <summary>
/// The storage through which the global state reads and writes its records: save files in the
/// player's private data folder and read-only content packaged with the game. Every failure is
/// raised to the caller with its message; nothing is logged here.
/// </summary>
public interface IPlatform
{
    /// <summary>Reads the save file of that name as a <typeparamref name="T"/>; fails if it is missing or holds no record.</summary>
    T LoadFile<T>(string fileName);

    /// <summary>Reads a packaged content document ("Data/levels.xml") as a <typeparamref name="T"/>; absent when it holds no record.</summary>
    T? LoadContentFile<T>(string contentName);

    /// <summary>Writes the record as the save file of that name, replacing the old file; does nothing for an absent record.</summary>
    void SaveFile<T>(string fileName, T? record);
}
