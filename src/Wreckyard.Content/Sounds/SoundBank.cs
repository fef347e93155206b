using Wreckyard.Content.Sounds;
using Wreckyard.Engine.Audio;
using Wreckyard.Game;

namespace Wreckyard.Content;

/// <summary>
/// Every sound of the game, made in code and known by a stable clip name. A clip is synthesised the
/// first time it is asked for and kept for the life of the process.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = Synth.Rate;

    public const string MenuMusic = "music_menu";
    public const string GameplayMusic = "music_gameplay";
    public const string ButtonClick = "ui_click";
    public const string CoinTick = "coin_tick";
    public const string PowerUp = "powerup";
    public const string LevelUnlocked = "level_unlocked";
    public const string Boost = "boost";
    public const string BoostStop = "boost_stop";
    public const string Whoosh = "whoosh";
    public const string LevelComplete = "jingle_level_complete";
    public const string LevelFail = "jingle_level_fail";
    public const string LevelFailAlt = "jingle_level_fail_alt";
    public const string CountdownBeep = "countdown_beep";
    public const string CountdownGo = "countdown_go";
    public const string EngineLoop = "engine_loop";
    public const string CrashLight = "crash_light";
    public const string CrashMedium = "crash_medium";
    public const string CrashHeavy = "crash_heavy";
    public const string MetalHitLight = "metal_hit_light";
    public const string MetalHitMedium = "metal_hit_medium";
    public const string MetalHitHeavy = "metal_hit_heavy";
    public const string Explosion = "explosion";
    public const string CrowdLoop = "crowd_loop";
    public const string CrowdCheer = "crowd_cheer";
    public const string TypingTick = "typing_tick";

    /// <summary>Clips made to repeat without a seam.</summary>
    public static bool IsLoop(string name) => name is MenuMusic or GameplayMusic or EngineLoop or CrowdLoop;

    private static readonly Dictionary<string, (Func<float[]> make, SoundFamily family)> recipes = new(StringComparer.Ordinal)
    {
        [MenuMusic] = (Music.Menu, SoundFamily.Music),
        [GameplayMusic] = (Music.Gameplay, SoundFamily.Music),
        [ButtonClick] = (Effects.Click, SoundFamily.UI),
        [CoinTick] = (Effects.CoinTick, SoundFamily.UI),
        [PowerUp] = (Effects.PowerUp, SoundFamily.UI),
        [LevelUnlocked] = (Effects.LevelUnlocked, SoundFamily.UI),
        [Boost] = (Effects.Boost, SoundFamily.UI),
        [BoostStop] = (Effects.BoostStop, SoundFamily.UI),
        [Whoosh] = (Effects.Whoosh, SoundFamily.UI),
        [LevelComplete] = (Effects.LevelComplete, SoundFamily.Jingles),
        [LevelFail] = (Effects.LevelFail, SoundFamily.Jingles),
        [LevelFailAlt] = (Effects.LevelFailAlt, SoundFamily.Jingles),
        [CountdownBeep] = (() => Effects.Beep(go: false), SoundFamily.UI),
        [CountdownGo] = (() => Effects.Beep(go: true), SoundFamily.UI),
        [EngineLoop] = (Effects.EngineLoop, SoundFamily.Engine),
        [CrashLight] = (() => Effects.Crash(0.15f, metal: false, seed: 101), SoundFamily.Hits),
        [CrashMedium] = (() => Effects.Crash(0.5f, metal: false, seed: 103), SoundFamily.Hits),
        [CrashHeavy] = (() => Effects.Crash(1f, metal: false, seed: 107), SoundFamily.Hits),
        [MetalHitLight] = (() => Effects.Crash(0.15f, metal: true, seed: 109), SoundFamily.Hits),
        [MetalHitMedium] = (() => Effects.Crash(0.5f, metal: true, seed: 113), SoundFamily.Hits),
        [MetalHitHeavy] = (() => Effects.Crash(1f, metal: true, seed: 127), SoundFamily.Hits),
        [Explosion] = (Effects.Explosion, SoundFamily.Explosions),
        [CrowdLoop] = (Crowd.Murmur, SoundFamily.Crowd),
        [CrowdCheer] = (Crowd.Cheer, SoundFamily.Crowd),
        [TypingTick] = (Effects.TypingTick, SoundFamily.UI),
    };

    /// <summary>The family a clip of the bank is mixed in.</summary>
    public static SoundFamily FamilyOf(string name) => recipes.TryGetValue(name, out var r) ? r.family : SoundFamily.UI;

    private static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, float[]> samples = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> made = new(StringComparer.Ordinal);
    private static int prewarmStarted;

    public static IReadOnlyCollection<string> Names => recipes.Keys;

    public static bool Contains(string name) => recipes.ContainsKey(name);

    /// <summary>The clip of that name, made on first use (from the samples made in advance, if they are ready).</summary>
    public static AudioClip Get(string name)
    {
        if (clips.TryGetValue(name, out var known) && known) return known;
        var pcm = samples.TryGetValue(name, out var ready) ? ready : samples.GetOrAdd(name, Render(name));
        var clip = AudioClip.Create(name, pcm.Length, 1, SampleRate, false);
        clip.SetData(pcm, 0);
        clip.mixerGroup = SoundMix.Group(FamilyOf(name));
        clips[name] = clip;
        // The clip holds its own copy: keeping the bank's too would hold every sound twice.
        made.TryAdd(name, 0);
        samples.TryRemove(name, out _);
        return clip;
    }

    /// <summary>The clip of that name, or null when the bank has none (for callers that ask by convention).</summary>
    public static AudioClip? Find(string name) => Contains(name) ? Get(name) : null;

    /// <summary>The samples of a clip (mono, <see cref="SampleRate"/>), freshly synthesised.</summary>
    public static float[] Render(string name)
    {
        if (!recipes.TryGetValue(name, out var recipe)) throw new ArgumentException($"The sound bank has no clip named '{name}'. Clips: {string.Join(", ", recipes.Keys)}");
        var pcm = recipe.make();
        Synth.RemoveDc(pcm, IsLoop(name));
        return pcm;
    }

    /// <summary>
    /// Starts making every clip's samples on worker threads, once per process, so the first scenes find
    /// them ready. The samples are the same whichever thread makes them; clips are still made on the
    /// main loop, by <see cref="Get"/>.
    /// </summary>
    public static void Prewarm()
    {
        if (Interlocked.Exchange(ref prewarmStarted, 1) == 1) return;
        var names = recipes.Keys.ToArray();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
            Parallel.ForEach(names, name =>
            {
                if (made.ContainsKey(name)) return;
                samples.TryAdd(name, Render(name));
                // A clip made meanwhile keeps its own samples: these are not needed.
                if (made.ContainsKey(name)) samples.TryRemove(name, out float[]? _);
            }), null);
    }

    /// <summary>Crash clips from a light knock to a heavy smash.</summary>
    public static AudioClip[] Crashes() => new[] { Get(CrashLight), Get(CrashMedium), Get(CrashHeavy) };

    public static AudioClip[] MetalHits() => new[] { Get(MetalHitLight), Get(MetalHitMedium), Get(MetalHitHeavy) };
}
