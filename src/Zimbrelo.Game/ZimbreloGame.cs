using Zimbrelo.Engine;
using Zimbrelo.Game.Content.Sounds;

namespace Zimbrelo.Game;

/// <summary>Puts the game into a host: every scene by name. The game starts by loading <see cref="FirstScene"/>.</summary>
public static class ZimbreloGame
{
    public const string FirstScene = MainMenuScene.Name;

    public static void Install(GameHost host)
    {
        // The labels the UI's bulk translation rewrites.
        TextTranslation.Register<Zimbrelo.Engine.UI.Text>(static t => t.text, static (t, v) => t.text = v);
        var scenes = host.Scenes;
        scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        scenes.Register(AvatarScene.Name, AvatarScene.Build);
        scenes.Register(AvatarARScene.Name, AvatarARScene.Build);
        scenes.Register(FaceARScene.Name, FaceARScene.Build);
        scenes.Register(RunnerScene.Name, RunnerScene.Build);
        scenes.Register(RunnerEditorScene.Name, RunnerEditorScene.Build);
        scenes.Register(DatabaseScene.Name, DatabaseScene.Build);
        scenes.Register(InterSceneScene.Name, InterSceneScene.Build);
        scenes.Register(UIScene.Name, UIScene.Build);
        GameSounds.Register(host);
        LeaderboardsOverlay.Install(host);
    }
}
