/*
 * Fills the engine's scene catalog by pairing each scene's name with the method that builds it,
 * passed as a delegate and not called here.
 */
using Wreckyard.Engine;

namespace Wreckyard.Content.Scenes;

/// <summary>Every scene the game can load, by name.</summary>
public static class SceneList
{
    public static void RegisterAll()
    {
        SceneCatalog.Register(MainMenu.MainMenuScene.Name, MainMenu.MainMenuScene.Build);
        SceneCatalog.Register(LoadingScene.Name, LoadingScene.Build);
        // The gameplay scenes go through their own Register method, so their names don't appear in
        // this list.
        Gameplay.GameplayScenes.Register();
        SceneCatalog.Register(DriveTest.Name, DriveTest.Build);
        SceneCatalog.Register(RenderDemo.Name, RenderDemo.Build);
        SceneCatalog.Register(AdsDemo.Name, AdsDemo.Build);
        SceneCatalog.Register(Props.PropsShowcase.Name, Props.PropsShowcase.Build);
        // One showcase class gives two entries, told apart by name and builder.
        SceneCatalog.Register(Props.PropsShowcase.NightName, Props.PropsShowcase.BuildNight);
    }
}
