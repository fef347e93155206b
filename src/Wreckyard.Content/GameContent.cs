using Wreckyard.Engine;
using Wreckyard.Engine.Hosting;

namespace Wreckyard.Content;

/// <summary>The game's content as the host sees it: the scene catalogue and where a run starts.</summary>
public sealed class GameContent : IGameContent
{
    public const string DefaultFirstScene = "MainMenu";

    public void RegisterScenes() => Scenes.SceneList.RegisterAll();

    public void OnBoot(HostOptions options)
    {
        GameSettings.LoadAndApply(warn: static message => Debug.LogWarning(message));
    }

    public void LoadFirstScene(HostOptions options)
    {
        var scene = options.StartScene ?? DefaultFirstScene;
        if (!SceneCatalog.Contains(scene))
        {
            Debug.LogError($"There is no scene named '{scene}'; starting in {DefaultFirstScene}. Scenes: {string.Join(", ", SceneCatalog.Names)}");
            scene = DefaultFirstScene;
        }
        SceneManager.LoadSceneImmediate(scene);
    }
}
