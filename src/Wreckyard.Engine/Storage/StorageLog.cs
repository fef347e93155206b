namespace Wreckyard.Engine.Storage;

/// <summary>Where the store's warnings go until the engine's log is wired in.</summary>
internal static class StorageLog
{
    public static Action<string> Warning = s => Console.Error.WriteLine(s);
}
