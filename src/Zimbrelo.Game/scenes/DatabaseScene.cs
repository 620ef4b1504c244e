using Zimbrelo.Engine;
using Zimbrelo.Game.Content.Sounds;

namespace Zimbrelo.Game;

/// <summary>"Database": shared and additive; the player database and the audio controller, there as soon as the scene is loaded.</summary>
public static class DatabaseScene
{
    public const string Name = "Database";

    public static void Build(Scene s)
    {
        var database = new GameObject("Database");
        database.AddComponent<GameDatabaseController>();
        database.AddComponent<StoreNotice>();
        // Every mode loads this scene, so the sounds are reachable from all of them.
        var audio = AudioController.CreateIn(null);
        // The player's settings, before anything reads them: the volumes and the language.
        Settings.CreateIn(null);
        // In the order of MenuTrack, RunnerTrack and AvatarTrack.
        audio.AddTrack(MusicSynth.MenuTheme);
        audio.AddTrack(MusicSynth.RunnerTheme);
        audio.AddTrack(MusicSynth.AvatarTheme);
    }
}
