namespace Wreckyard.Engine.Storage;

/// <summary>
/// The data folder cannot hold the game's files: it is a file, it cannot be created or written, or there is
/// no place for it at all (no home folder). The run cannot keep progress, so it does not start.
/// </summary>
public sealed class DataFolderUnusableException : IOException
{
    public DataFolderUnusableException(string folder, string problem, Exception? inner = null)
        : base(folder.Length > 0 ? $"the data folder '{folder}' cannot be used: {problem}" : $"there is no data folder: {problem}", inner)
    {
        Folder = folder;
        Problem = problem;
    }

    /// <summary>The folder (full path), or "" when none could be worked out.</summary>
    public string Folder { get; }

    public string Problem { get; }
}
