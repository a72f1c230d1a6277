namespace Solitaire.Core.Data;

/// <summary>Why progress cannot be saved, in words a player can act on; the technical reason goes to the log.</summary>
public enum SaveFailure
{
    /// <summary>The save files cannot be written for another reason.</summary>
    Other,

    /// <summary>The data folder or a save file may not be written (permissions, a read-only disk).</summary>
    ReadOnly,

    /// <summary>The disk holding the data folder is full.</summary>
    DiskFull,

    /// <summary>A save file is there but cannot be read, so it is kept and not written.</summary>
    Unreadable,
}
