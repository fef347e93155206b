/*
 * Fills the menu's rows from the saved replays and turns a press on a row into opening, renaming
 * or deleting the file behind it. Refresh takes a new list from ReplayFile, and from then on row i
 * stands for listed[i], so the numbers given to Open, Delete and StartRename index that list. A
 * rename is a state held in editing and typed: StartRename enters it, Update feeds it keys, and
 * FinishRename or Back leaves it. While it lasts, Open and Delete do nothing.
 */
using System.Globalization;
using System.Text;
using Wreckyard.Engine;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// The menu's REPLAYS list: the saved replays newest first, each with its level, date and length, to open,
/// rename or delete. A file that cannot be read shows the line that says why, and is left as it is.
/// Renaming types into the row: letters, digits, space, '-' and '_'; Return keeps the name, Escape drops it.
/// </summary>
public sealed class ReplaysList : MonoBehaviour
{
    public sealed class Row
    {
        public GameObject? root;
        public Text? label;
        public GameObject? open, rename, delete;
    }

    public readonly List<Row> rows = new();
    public Text? message;
    public GameObject? panel;

    private List<ReplayListing> listed = new();
    /// <summary>
    /// Index, in both rows and listed, of the replay being renamed; -1 when there is none.
    /// </summary>
    private int editing = -1;
    private readonly StringBuilder typed = new(40);

    /// <summary>What the list shows now, newest first (at most one row each).</summary>
    public IReadOnlyList<ReplayListing> Listed => listed;
    public bool Editing => editing >= 0;

    public void Show()
    {
        MainMenuScript.Click();
        if (panel.Exists()) panel!.SetActive(true);
        Refresh();
    }

    /// <summary>The back key: a rename is dropped first, then the list closes.</summary>
    public void Back()
    {
        if (editing >= 0)
        {
            // The typed text stands only in the row's label, so Refresh is enough to bring the old
            // name back; the file was not touched.
            editing = -1;
            Refresh();
            return;
        }
        if (panel.Exists()) panel!.SetActive(false);
    }

    public void Refresh()
    {
        listed = ReplayFile.List();
        // With 8 rows and 11 replays the first 8 show and the message gives both counts; with 3
        // replays, rows 3 to 7 are hidden.
        int shown = Math.Min(rows.Count, listed.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool on = i < shown;
            if (row.root.Exists()) row.root!.SetActive(on);
            if (!on) continue;
            var entry = listed[i];
            bool readable = entry.Problem is null;
            if (row.label.Exists()) row.label!.text = readable ? Describe(entry) : entry.Problem!;
            if (row.label.Exists()) row.label!.color = readable ? UiStyle.TextColor : new Color(1f, 0.55f, 0.45f, 1f);
            Show(row.open, readable);
            Show(row.rename, readable);
            Show(row.delete, readable);
        }
        if (message.Exists())
            message!.text = listed.Count == 0 ? "No replays saved yet: SAVE in the replay theatre keeps one here."
                : listed.Count > rows.Count ? $"The {rows.Count} newest of {listed.Count} replays." : "";
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go.Exists() && go!.activeSelf != on) go.SetActive(on);
    }

    /// <summary>
    /// Only for an entry whose Problem is null, as Header is used unchecked. A mode that GameModes
    /// does not know shows by number, such as MODE 7.
    /// </summary>
    public static string Describe(ReplayListing entry)
    {
        var h = entry.Header!;
        string mode = GameModes.Get(h.Mode)?.DisplayName.ToUpperInvariant() ?? "MODE " + h.Mode.ToString(CultureInfo.InvariantCulture);
        return $"{entry.Name.ToUpperInvariant()} · {mode} LEVEL {h.Level} · {h.Date.ToString("d MMM HH:mm", CultureInfo.InvariantCulture)} · {ReplayTheatre.Clock(h.Steps)}";
    }

    public void Open(int row)
    {
        if (row < 0 || row >= listed.Count || editing >= 0) return;
        MainMenuScript.Click();
        if (!ReplayTheatre.StartSaved(listed[row].Path, out var problem)) Say(problem!);
    }

    public void Delete(int row)
    {
        if (row < 0 || row >= listed.Count || editing >= 0) return;
        MainMenuScript.Click();
        // Refresh rewrites the message line, so it runs only on success; after a failure the
        // reason stays on show.
        if (!ReplayFile.Delete(listed[row].Path, out var problem)) Say(problem!);
        else Refresh();
    }

    public void StartRename(int row)
    {
        if (row < 0 || row >= listed.Count || listed[row].Problem is not null) return;
        MainMenuScript.Click();
        editing = row;
        typed.Clear();
        // The current name goes in whole; the limit of 40 in Type holds back added characters
        // only.
        typed.Append(listed[row].Name);
        ShowTyped();
    }

    private void ShowTyped()
    {
        if (editing >= 0 && rows[editing].label is { } label && label) label.text = "NAME: " + typed + "_   (RETURN keeps it, ESC drops it)";
    }

    /// <summary>Keeps the typed name (what Return does).</summary>
    public void FinishRename()
    {
        if (editing < 0) return;
        // The path must be read before editing is cleared, since editing is its index.
        var path = listed[editing].Path;
        editing = -1;
        if (ReplayFile.Rename(path, typed.ToString(), out var problem) is null) Say(problem!);
        else Refresh();
    }

    /// <summary>Types into the name being edited (the keys a rename takes).</summary>
    public void Type(string text)
    {
        // Unwanted characters are skipped one by one and the rest still go in: "a/b" adds "ab".
        foreach (char c in text)
            if ((char.IsLetterOrDigit(c) || c is ' ' or '-' or '_') && typed.Length < 40) typed.Append(c);
        ShowTyped();
    }

    private void Say(string line)
    {
        if (message.Exists()) message!.text = line;
    }

    protected override void Update()
    {
        if (editing < 0) return;
        // Returns at once, so no other key pressed in this frame is typed after the name is kept.
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) { FinishRename(); return; }
        if (Input.GetKeyDown(KeyCode.Backspace) && typed.Length > 0) { typed.Length--; ShowTyped(); }
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // The key's distance from A is added to the first letter of the wanted case: Shift with C
        // gives 'A' + 2, which is 'C'.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++)
            if (Input.GetKeyDown(k)) Type(((char)((shift ? 'A' : 'a') + (k - KeyCode.A))).ToString());
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
            if (Input.GetKeyDown(k)) Type(((char)('0' + (k - KeyCode.Alpha0))).ToString());
        if (Input.GetKeyDown(KeyCode.Space)) Type(" ");
        if (Input.GetKeyDown(KeyCode.Minus)) Type(shift ? "_" : "-");
    }
}
