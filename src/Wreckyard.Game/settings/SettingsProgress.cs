/*
 * Fills a fixed set of text rows from the store's backups each time the page is enabled, and acts
 * on the row whose button is pressed. Refresh records the backups it put in the rows, and
 * RestorePressed looks its row number up in that record, so Refresh has to run first. Restoring
 * goes through a question in ProgressDialogs, while exporting runs at once and reports in the
 * status text.
 */
using System.Globalization;
using Wreckyard.Engine;
using Wreckyard.Engine.Storage;
using Wreckyard.Engine.UI;

namespace Wreckyard.Game;

/// <summary>
/// SETTINGS → PROGRESS: the backups, newest first, each with when it was made and what it holds, and a
/// RESTORE button that asks first; EXPORT writes the progress to a file and says where.
/// </summary>
public class SettingsProgress : MonoBehaviour
{
    public Text[] rows = Array.Empty<Text>();
    public GameObject[] restoreButtons = Array.Empty<GameObject>();
    public Text? status;

    /// <summary>
    /// Index i is the backup in row i; unreadable ones are added too, or later rows would restore
    /// the wrong backup.
    /// </summary>
    private readonly List<StoreBackup> shown = new();

    protected override void OnEnable() => Refresh();

    /// <summary>Reads the backups again (each is a small file; only while the page opens).</summary>
    public void Refresh()
    {
        shown.Clear();
        var all = PlayerPrefs.Store.Backups;
        for (int i = 0; i < rows.Length; i++)
        {
            // With 3 backups and 5 rows, rows 3 and 4 go blank and lose their buttons; backups
            // beyond the last row are not listed.
            bool used = i < all.Count;
            if (used) shown.Add(all[i]);
            string line = "";
            bool readable = false;
            if (used)
            {
                var values = PreferenceStore.ReadBackup(all[i].Path, out _);
                readable = values != null;
                line = When(all[i]) + "     " + (values != null ? ProgressTransfer.Summarise(values).ToString() : "cannot be read");
            }
            else if (i == 0) line = "No backups yet: one is made at every start.";
            if (rows[i].Exists()) rows[i].text = line;
            if (i < restoreButtons.Length && restoreButtons[i].Exists()) restoreButtons[i].SetActive(used && readable);
        }
    }

    private static string When(StoreBackup b) => b.MadeUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    public void RestorePressed(int row)
    {
        if (row < 0 || row >= shown.Count || ProgressDialogs.instance is not { } dialogs) return;
        var backup = shown[row];
        var values = PreferenceStore.ReadBackup(backup.Path, out _);
        string holds = values != null ? ProgressTransfer.Summarise(values).ToString() : "";
        dialogs.Ask($"Restore the backup of {When(backup)} ({holds})?\nThe progress you have now is kept as a backup.", () =>
        {
            // The callback holds the backup itself, not its row, so a Refresh while the question
            // is open cannot switch which one is restored.
            if (!ProgressTransfer.Restore(backup, out string problem))
            {
                Debug.LogWarning($"The backup '{backup.Path}' could not be restored: {problem}.");
                dialogs.Tell($"That backup cannot be restored ({problem}). Nothing was changed.");
            }
        });
    }

    public void ExportPressed()
    {
        string words;
        // Only file and access errors become a message; any other exception passes to the caller.
        try { words = "Exported to " + ProgressTransfer.Export(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The progress could not be exported: {e.Message}");
            words = "The progress could not be exported: " + e.Message;
        }
        if (status.Exists()) status.text = words;
    }
}
