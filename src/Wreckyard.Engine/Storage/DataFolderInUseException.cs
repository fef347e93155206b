namespace Wreckyard.Engine.Storage;

/// <summary>
/// Another running game holds the data folder. Only one game may use a data folder at a time,
/// or two processes would overwrite each other's progress.
/// </summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"The data folder '{folder}' is already in use by another running Wreckyard. "
               + "Close the other game, or start this one with a different --data-dir.", inner)
    {
        Folder = folder;
    }

    /// <summary>The data folder that is in use.</summary>
    public string Folder { get; }
}
