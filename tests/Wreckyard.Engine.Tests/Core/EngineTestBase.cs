/*
 * Gives engine tests a clean static world, a captured log and frames of a chosen length. The
 * constructor resets the engine's statics and the journal, and Dispose unhooks the log and resets
 * again; xUnit makes a new instance for each test, so both run around each one. That state belongs
 * to the whole process, so tests running side by side would disturb each other.
 */
namespace Wreckyard.Engine.Tests.Core;

/// <summary>A fresh engine world for each test, with the log captured and frames run by hand.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly List<string> log = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly Action<LogType, string> sink;

    protected EngineTestBase()
    {
        StaticResetRegistry.ResetAll();
        Journal.Entries.Clear();
        sink = (_, line) => log.Add(line);
        Debug.AddSink(sink);
    }

    protected static void Frame(double seconds = 1.0 / 60) => PlayerLoop.RunFrame(seconds);

    protected static void Frames(int n, double seconds = 1.0 / 60)
    {
        for (int i = 0; i < n; i++) Frame(seconds);
    }

    public void Dispose()
    {
        Debug.RemoveSink(sink);
        StaticResetRegistry.ResetAll();
    }
}

/// <summary>Writes every callback it receives into a shared journal, as "name.Callback".</summary>
public class Journal : MonoBehaviour
{
    public static readonly List<string> Entries = new();

    /// <summary>
    /// One list for all objects keeps the order of callbacks between them, which is what the
    /// lifecycle tests compare.
    /// </summary>
    protected void Note(string what) => Entries.Add($"{name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
