namespace Engine.Platform;

/// <summary>What became of taking the data folder at start.</summary>
public enum DataFolderState
{
    /// <summary>The folder is there and this copy of the game holds it.</summary>
    Locked,

    /// <summary>Another copy of the game holds the folder: this one must not touch it.</summary>
    InUse,

    /// <summary>The folder is not there and cannot be made (a file in its place, a read-only disk).</summary>
    NotMade,

    /// <summary>The folder is there but no lock can be made in it (a read-only disk): nothing can be saved over anyway.</summary>
    Unlocked,
}
