using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The menu's questions and word about the player's progress: the one-time word that a damaged progress
/// file was restored, the question before a restore, and what a file dropped on the window (or given with
/// --import) holds before it replaces the progress — or why it cannot.
/// </summary>
public class ProgressDialogs : MonoBehaviour
{
    public static ProgressDialogs? instance;

    public GameObject? dialog;
    public Text? message;
    public GameObject? yesButton;
    public Text? noLabel;

    private Action? onYes;

    public bool IsOpen => dialog.Exists() && dialog.activeSelf;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        var store = PlayerPrefs.Store;
        if (store.RecoveryNotice is { } notice)
        {
            store.RecoveryNotice = null;
            Tell(notice);
        }
    }

    protected override void Update()
    {
        // One file at a time: a second one dropped waits until this question is answered.
        if (!IsOpen && DroppedFiles.TryTake(out string path)) OfferImport(path);
    }

    /// <summary>Shows what an export holds and asks before it replaces the progress; a file that cannot be used is refused, saying why.</summary>
    public void OfferImport(string path)
    {
        string name = Path.GetFileName(path);
        var values = ProgressTransfer.ReadImport(path, out string problem);
        if (values == null)
        {
            Debug.LogWarning($"The progress file '{path}' cannot be imported: {problem}. Nothing was changed.");
            Tell($"{name} cannot be imported: {problem}. Nothing was changed.");
            return;
        }
        Ask($"{name} holds {ProgressTransfer.Summarise(values)} ({values.Count.ToString(CultureInfo.InvariantCulture)} values in all).\n"
            + "Replace your progress with it? The progress you have now is kept as a backup.",
            () => ProgressTransfer.Import(values, path));
    }

    public void Ask(string question, Action yes)
    {
        onYes = yes;
        Show(question, asking: true);
    }

    public void Tell(string words)
    {
        onYes = null;
        Show(words, asking: false);
    }

    public void Yes()
    {
        var act = onYes;
        Close();
        act?.Invoke();
    }

    public void Close()
    {
        onYes = null;
        if (dialog.Exists()) dialog.SetActive(false);
    }

    private void Show(string words, bool asking)
    {
        if (message.Exists()) message.text = words;
        if (yesButton.Exists()) yesButton.SetActive(asking);
        if (noLabel.Exists()) noLabel.text = asking ? "NO" : "OK";
        if (dialog.Exists()) dialog.SetActive(true);
    }

    [StaticReset]
    private static void ResetStatics() => instance = null;
}
