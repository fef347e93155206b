using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Game;

namespace Wreckyard.Content;

/// <summary>
/// The first thing every scene builder makes: the managers that live for the whole run. Each keeps the
/// first of its kind and removes later copies, so whichever scene the game starts in has them all and
/// a scene change never doubles them.
/// </summary>
public static class Boot
{
    // House-ad unit names; the real network's ids would go here.
    public const string BannerId = "wreckyard-house-banner";
    public const string InterstitialId = "wreckyard-house-interstitial";
    public const string RewardedId = "wreckyard-house-rewarded";
    public const string BigBannerId = "wreckyard-house-big-banner";

    public static void Add()
    {
        AddSoundManager();
        // Cars ask for their engine and crash sounds by name.
        Wreckyard.Vehicles.VehicleSounds.clipProvider = SoundBank.Find;

        var ads = new GameObject("GoogleAdMobController");
        var facade = ads.AddComponent<GoogleAdMobController>();
        facade.BannerID = BannerId;
        facade.InterstitialID = InterstitialId;
        facade.RewardedID = RewardedId;

        var bigBanner = new GameObject("AdmobBigBannerAd");
        bigBanner.AddComponent<AdmobBigBannerAd>().BigBannerId = BigBannerId;

        // The player's settings, read once a run; the screenshot works on every screen.
        new GameObject("SettingsKeeper").AddComponent<SettingsKeeper>();

        // The boot's own quality component sets the low-end flag before anything of the scene wakes.
        new GameObject("BootQuality").AddComponent<QualityHandler>();

        // The reward clocks measure once per run, whichever scene the game starts in.
        new GameObject("TimeManagement").AddComponent<TimeManagement>();
        new GameObject("HourlyBonusTimer").AddComponent<HourlyBonus>();

        // F5 and --watch: content read again while the game runs.
        ContentReloader.Add();
    }

    /// <summary>
    /// The sound manager with its four channels (music, effects, result, whoosh) and a listener; the id-driven
    /// manager rides on the same object with two sources of its own, so it lives and dies with the first.
    /// </summary>
    private static void AddSoundManager()
    {
        var root = new GameObject("SoundManager");
        // Children first: the manager finds its channels by index as soon as it wakes.
        Channel(root, "Music", loop: true);
        Channel(root, "Effects", loop: false);
        Channel(root, "Result", loop: false);
        Channel(root, "Whoosh", loop: false);
        var idSounds = Channel(root, "IdSounds", loop: false);
        var idMusic = Channel(root, "IdMusic", loop: true);
        root.AddComponent<AudioListener>();
        var sounds = root.AddComponent<SoundManager_Script>();
        sounds.mmSound = SoundBank.Get(SoundBank.MenuMusic);
        sounds.gpSound = SoundBank.Get(SoundBank.GameplayMusic);
        sounds.buttonClick = SoundBank.Get(SoundBank.ButtonClick);
        sounds.levelFail = SoundBank.Get(SoundBank.LevelFail);
        sounds.levelComplete = SoundBank.Get(SoundBank.LevelComplete);
        sounds.coins = SoundBank.Get(SoundBank.CoinTick);
        sounds.powersound = SoundBank.Get(SoundBank.PowerUp);
        sounds.levelunlockedSound = SoundBank.Get(SoundBank.LevelUnlocked);
        sounds.whooshClip = SoundBank.Get(SoundBank.Whoosh);
        sounds.boostSound = SoundBank.Get(SoundBank.Boost);

        var byId = root.AddComponent<SoundManager>();
        byId.SoundAudioSource = idSounds;
        byId.MusicAudioSource = idMusic;
        byId.levelSuccessSound = sounds.levelComplete;
        byId.levelFailSound = sounds.levelFail;
        byId.levelFail2Sound = SoundBank.Get(SoundBank.LevelFailAlt);
        byId.buttonClickSound = sounds.buttonClick;
        byId.TypingSound = SoundBank.Get(SoundBank.TypingTick);
        byId.menuMusic = sounds.mmSound;
        byId.gamePlayMusic = sounds.gpSound;
    }

    private static AudioSource Channel(GameObject manager, string name, bool loop)
    {
        var channel = new GameObject(name);
        channel.transform.SetParent(manager.transform, false);
        var source = channel.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = loop;
        return source;
    }
}
