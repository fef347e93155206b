namespace Wreckyard.Engine.Storage;

/// <summary>The store's warnings go to the engine's log.</summary>
internal static class StorageLog
{
    public static Action<string> Warning = static s => Debug.LogWarning(s);
    public static Action<string> Info = static s => Debug.Log(s);
}
