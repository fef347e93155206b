using Wreckyard.Content.Data;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;
using Wreckyard.Game;
using TextComponent = Wreckyard.Engine.UI.Text;

namespace Wreckyard.Content;

/// <summary>
/// Content while the game runs: F5 in a level (and, with <c>--watch</c>, any change to a content file) reads
/// every file again into a new snapshot; when all of it passes, the level in play starts again through the
/// loading scene with what changed. A file with an error keeps the last good content and says what is wrong
/// on screen and in the log; play goes on.
/// </summary>
public sealed class ContentReloader : MonoBehaviour
{
    /// <summary>Editors save through a temporary file and a rename: the reload waits for the folder to be quiet this long.</summary>
    public const float QuietSeconds = 0.4f;
    public const float ErrorSeconds = 10f;

    /// <summary>Set by the command line's <c>--watch</c> before the first scene.</summary>
    public static bool watch;
    public static ContentReloader? instance;

    /// <summary>What the last reload said: null after one that went in.</summary>
    public string? lastError;
    public TextComponent? errorText;
    public GameObject? errorBox;

    private readonly List<FileSystemWatcher> watchers = new();
    // Written by the watchers' threads, read on the main thread.
    private volatile bool changed;
    private bool pending;
    private float quietFrom;
    private float errorUntil;

    [StaticReset]
    public static void ResetStatics()
    {
        watch = false;
        instance = null;
    }

    /// <summary>The one reloader of the run; a scene that makes another keeps the first.</summary>
    public static void Add()
    {
        if (instance.Exists()) return;
        var go = new GameObject("ContentReloader");
        var reloader = go.AddComponent<ContentReloader>();
        var canvas = Ui.Canvas("ContentErrorCanvas", sortingOrder: 900).Scaled(1920, 1080);
        canvas.transform.SetParent(go.transform, false);
        // Over the top of the screen, clear of the level's own dialogs' buttons; a long message takes two lines.
        var box = Ui.Panel("ContentError", new Color(0.45f, 0.08f, 0.08f, 0.94f)).Anchored(Anchor.Top, 0, -12, 1840, 150);
        var text = Ui.Text("ContentErrorText", "", UiStyle.BodySize).Anchored(Anchor.Center, 0, 0, 1800, 140);
        text.GetComponent<TextComponent>()!.resizeTextForBestFit = true;
        box.With(text);
        canvas.With(box);
        box.SetActive(false);
        reloader.errorBox = box;
        reloader.errorText = text.GetComponent<TextComponent>();
    }

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (!watch) return;
        foreach (var folder in ContentSnapshot.Sources())
        {
            if (!Directory.Exists(folder)) continue;
            var watcher = new FileSystemWatcher(folder)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.DirectoryName | NotifyFilters.Size,
            };
            watcher.Changed += OnChanged;
            watcher.Created += OnChanged;
            watcher.Deleted += OnChanged;
            watcher.Renamed += OnChanged;
            watcher.EnableRaisingEvents = true;
            watchers.Add(watcher);
        }
        if (watchers.Count > 0) Debug.Log("Content: watching " + string.Join(" and ", ContentSnapshot.Sources()) + " for changes");
    }

    private void OnChanged(object sender, FileSystemEventArgs e) => changed = true;

    protected override void Update()
    {
        if (changed)
        {
            changed = false;
            pending = true;
            quietFrom = Time.unscaledTime;
        }
        // The replay theatre shows a level that has ended and keeps F5 for saving what it shows: a reload would
        // start the level again under it and lose the recording, so a change seen meanwhile waits for it to close.
        if (ReplayTheatre.current is not { IsOpen: true })
        {
            bool inLevel = GameModes.OfScene(SceneManager.GetActiveScene().name) is not null;
            if (inLevel && Input.GetKeyDown(ControlBindings.ContentReloadKey)) Reload();
            else if (pending && Time.unscaledTime - quietFrom >= QuietSeconds) Reload();
        }

        if (errorBox.Exists() && errorBox.activeSelf && Time.unscaledTime >= errorUntil) errorBox.SetActive(false);
    }

    /// <summary>Reads the content again; restarts the level in play when it went in, shows the error when not.</summary>
    public void Reload()
    {
        pending = false;
        var error = ContentSnapshot.Reload();
        if (error is not null)
        {
            lastError = error.Message;
            Debug.LogError("Content: not reloaded, the last good content stays: " + error.Message);
            if (errorText.Exists()) errorText.text = "Content not reloaded: " + error.Message;
            if (errorBox.Exists()) errorBox.SetActive(true);
            errorUntil = Time.unscaledTime + ErrorSeconds;
            return;
        }
        lastError = null;
        if (errorBox.Exists()) errorBox.SetActive(false);
        var scene = SceneManager.GetActiveScene().name;
        if (GameModes.OfScene(scene) is null)
        {
            Debug.Log("Content: reloaded");
            return;
        }
        Debug.Log($"Content: reloaded; level {Constant.Selected_Level} of {scene} starts again");
        Time.timeScale = 1f;
        Constant.CurrentScene = scene;
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    protected override void OnDestroy()
    {
        foreach (var w in watchers) w.Dispose();
        watchers.Clear();
        if (instance == this) instance = null;
    }
}
