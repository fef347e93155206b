using Wreckyard.Backend.Raylib.Audio;
using Wreckyard.Content;
using Wreckyard.Engine;
using Wreckyard.Engine.Audio;
using Wreckyard.Engine.Hosting;

namespace Wreckyard.Visual.Tests;

/// <summary>
/// Run as a child process (this assembly's own entry point, <c>sound-check DIR</c>): the real host with the
/// real content, no window, and the raylib sound device. Every clip of the sound bank is played in turn on
/// a source of its own (looping ones looping), then a one-shot; each must get real, non-silent samples to
/// the device (a meter on the device's mix counts them), and a looping clip must still be playing when it
/// is stopped. Prints one line per clip and a summary; exit code 0 only when every clip was heard and
/// nothing was logged as an error.
/// </summary>
public static class SoundCheck
{
    public const string Command = "sound-check";
    public const string SceneName = "SoundCheck";

    public static int Run(string dataDirectory)
    {
        int errors = 0;
        Debug.AddSink((type, line) =>
        {
            if (type is LogType.Error or LogType.Exception) Interlocked.Increment(ref errors);
            Console.WriteLine(type == LogType.Log ? line : $"[{type}] {line}");
        });
        var backend = new AudioOnlyBackend();
        using var host = new GameHost(backend, new Content(), new HostOptions
        {
            DataDirectory = dataDirectory,
            StartScene = SceneName,
            FixedFrameSeconds = 1.0 / 60,
            Seed = 1,
        });
        host.Boot();
        if (backend.Audio is null)
        {
            Console.WriteLine("sound check: no device");
            return 3;
        }
        RaylibAudio.StartMetering();
        for (int frame = 0; frame < 4000 && !Player.Done; frame++) host.RunFrame();

        int heard = 0;
        foreach (var line in Player.Results)
        {
            if (line.StartsWith("heard ", StringComparison.Ordinal)) heard++;
            Console.WriteLine(line);
        }
        int expected = SoundBank.Names.Count + 1;
        Console.WriteLine($"sound check: {heard} of {expected} heard, {errors} errors");
        return heard == expected && errors == 0 ? 0 : 1;
    }

    private sealed class Content : IGameContent
    {
        private readonly GameContent game = new();

        public void RegisterScenes()
        {
            game.RegisterScenes();
            SceneCatalog.Register(SceneName, () => new GameObject("SoundCheck").AddComponent<Player>());
        }

        public void OnBoot(HostOptions options) => game.OnBoot(options);

        public void LoadFirstScene(HostOptions options) => SceneManager.LoadSceneImmediate(SceneName);
    }

    /// <summary>Plays the bank's clips one after another, listening for each at the device.</summary>
    public sealed class Player : MonoBehaviour
    {
        public static readonly List<string> Results = new();
        public static bool Done;

        private readonly List<string> names = new();
        private AudioSource? source;
        private int index = -1, waited;
        private long meterAtStart;

        protected override void Start()
        {
            gameObject.AddComponent<AudioListener>();
            names.AddRange(SoundBank.Names);
            source = new GameObject("SoundCheckSource").AddComponent<AudioSource>();
            source.playOnAwake = false;
        }

        protected override void Update()
        {
            if (Done || source is null) return;
            if (index >= 0)
            {
                bool oneShot = index == names.Count;
                bool sounded = RaylibAudio.AudibleFrames > meterAtStart;
                if (!sounded && ++waited < 120) return;
                string name = oneShot ? "one-shot " + SoundBank.CoinTick : names[index];
                bool looping = !oneShot && source.loop;
                bool stillPlaying = !looping || (AudioOnlyBackend.Device is { } device && device.IsHeard(source));
                Results.Add(sounded && stillPlaying ? $"heard {name}" : sounded ? $"LOOP STOPPED {name}" : $"SILENT {name}");
                source.Stop();
                if (oneShot) { Done = true; return; }
            }
            index++;
            waited = 0;
            meterAtStart = RaylibAudio.AudibleFrames;
            if (index < names.Count)
            {
                source.clip = SoundBank.Get(names[index]);
                source.loop = SoundBank.IsLoop(names[index]);
                source.volume = 0.8f;
                source.Play();
            }
            else source.PlayOneShot(SoundBank.Get(SoundBank.CoinTick));
        }
    }

    /// <summary>The headless host with the real sound device plugged in.</summary>
    private sealed class AudioOnlyBackend : IBackend, IFrameSystem
    {
        private readonly HeadlessBackend headless = new();
        public RaylibAudio? Audio { get; private set; }
        public static RaylibAudio? Device { get; private set; }
        public string Name => "sound check";
        public bool CloseRequested => false;
        public FramePhase Phase => FramePhase.Render;

        public void Start(HostOptions options)
        {
            headless.Start(options);
            Audio = Device = RaylibAudio.TryOpen();
            // The device pulls the mix; the headless recorder must not mix it too.
            AudioOutput.Current = AudioOutput.None;
            PlayerLoop.AddSystem(this);
        }

        void IFrameSystem.OnRender() => Audio?.Update();

        public double WaitForNextFrame()
        {
            // Real time passes, so the device really plays while the frames run.
            Thread.Sleep(16);
            return headless.WaitForNextFrame();
        }

        public bool SaveScreenshot(string path) => false;

        public void Dispose()
        {
            Audio?.Dispose();
            Audio = Device = null;
        }
    }
}
