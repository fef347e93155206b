/*
 * Exercises the static PlayerPrefs facade, first in memory and then backed by a folder. Its state
 * outlives a test, so Dispose resets it after each one. Opening a folder holds it until Close or
 * ResetStatics, after which another store can take it.
 */
using Wreckyard.Engine.Storage;

namespace Wreckyard.Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    public void Dispose() => PlayerPrefs.ResetStatics();

    [Fact]
    public void Without_a_folder_the_facade_keeps_values_in_memory_until_reset()
    {
        PlayerPrefs.ResetStatics();
        Assert.False(PlayerPrefs.Store.IsPersistent);
        PlayerPrefs.SetInt("Coins", 10);
        PlayerPrefs.SetFloat("Coins", 1.5f);
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("Coins"));
        // The float replaced the int under the same key, so the int read falls back to 0.
        Assert.Equal(0, PlayerPrefs.GetInt("Coins"));

        PlayerPrefs.ResetStatics();
        Assert.False(PlayerPrefs.HasKey("Coins"));
    }

    [Fact]
    public void An_opened_folder_keeps_values_across_close_and_reopen_and_close_releases_it()
    {
        using var dir = new TempFolder();
        PlayerPrefs.Open(dir.Path);
        Assert.True(PlayerPrefs.Store.IsPersistent);
        PlayerPrefs.SetString("SelectedCarName", "Ram");
        PlayerPrefs.Save();
        PlayerPrefs.Close();

        Assert.False(PlayerPrefs.HasKey("SelectedCarName"));
        using (var other = new PreferenceStore(dir.Path)) // the folder is free again
            Assert.Equal("Ram", other.GetString("SelectedCarName"));

        PlayerPrefs.Open(dir.Path);
        Assert.Equal("Ram", PlayerPrefs.GetString("SelectedCarName"));
        PlayerPrefs.DeleteAll();
        // The Open that follows relies on ResetStatics letting go of the folder, as Close does.
        PlayerPrefs.ResetStatics();
        PlayerPrefs.Open(dir.Path);
        Assert.False(PlayerPrefs.HasKey("SelectedCarName"));
    }
}
