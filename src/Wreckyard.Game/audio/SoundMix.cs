using Wreckyard.Engine;
using Wreckyard.Engine.Audio;

namespace Wreckyard.Game;

/// <summary>The families the game's sounds are mixed in; each has one loudness in the mix and one player volume.</summary>
public enum SoundFamily
{
    UI,
    Music,
    Engine,
    Crowd,
    Hits,
    Explosions,
    Jingles,
}

/// <summary>
/// The mix of the game, one table: where each family sits, which families make room for which. Crashes,
/// explosions and jingles sit on top and push the music down while they sound; the engine sits above the
/// music and the crowd, so the player hears their car over the tune; interface sounds sit with the
/// countdown in the middle, never above a medium crash. Sources keep the volumes the game sets them to;
/// this table is applied after them, per family.
/// </summary>
public static class SoundMix
{
    private readonly record struct Row(SoundFamily Family, float LevelDb, float DuckDepth, bool Ducks);

    private static readonly Row[] Table =
    {
        new(SoundFamily.UI, -7f, 0f, false),
        new(SoundFamily.Music, -12f, 0.55f, false),
        new(SoundFamily.Engine, -5f, 0.2f, false),
        new(SoundFamily.Crowd, -3f, 0.3f, false),
        new(SoundFamily.Hits, 0f, 0f, true),
        new(SoundFamily.Explosions, 0f, 0f, true),
        new(SoundFamily.Jingles, -1f, 0f, true),
    };

    private static readonly AudioMixerGroup[] groups = MakeGroups();

    private static AudioMixerGroup[] MakeGroups()
    {
        var made = new AudioMixerGroup[Table.Length];
        foreach (var row in Table)
            made[(int)row.Family] = new AudioMixerGroup(row.Family.ToString(), Decibels(row.LevelDb))
            {
                duckDepth = row.DuckDepth,
                ducksOthers = row.Ducks,
            };
        return made;
    }

    public static float Decibels(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>The mixer group of a family.</summary>
    public static AudioMixerGroup Group(SoundFamily family) => groups[(int)family];

    /// <summary>The player's volume for a family, 0..1 (1 until a setting changes it).</summary>
    public static float GetVolume(SoundFamily family) => Group(family).volume;

    public static void SetVolume(SoundFamily family, float volume) => Group(family).volume = volume;

    [StaticReset]
    private static void ResetStatics()
    {
        foreach (var g in groups) g.volume = 1f;
    }
}
