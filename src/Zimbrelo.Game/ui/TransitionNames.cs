/*
 * Holds the texts by which UIController's CallTransition picks a transition, so the code that
 * authors one and the code that starts it must agree on them exactly. The capture code passes the
 * screenshot and start-recording names as plain literals, so changing one of those values here
 * means changing it there too.
 */
namespace Zimbrelo.Game;

/// <summary>The names of the game's named transitions, for the code that authors them, the code that starts them and the tests.</summary>
public static class TransitionNames
{
    public const string SceneShowLoading = "SceneShowLoading";
    public const string MainMenuShow = "MainMenuShow";
    public const string MainMenuHide = "MainMenuHide";
    public const string ScreenshotShow = "ScreenshotShow";
    public const string ScreenshotHide = "ScreenshotHide";

    public const string RunningMenu = "RunningMenu";
    public const string RunningTutorial = "RunningTutorial";
    public const string RunningComingFromContinue = "RunningComingFromContinue";
    public const string RunningPlaying = "RunningPlaying";
    public const string RunningContinue = "RunningContinue";
    public const string RunningGameOver = "RunningGameOver";

    public const string AvatarLoading = "AvatarLoading";
    public const string AvatarSpawned = "AvatarSpawned";
    public const string AvatarCountdownToFight = "AvatarCountdownToFight";
    public const string AvatarFighting = "AvatarFighting";
    public const string AvatarGameOver = "AvatarGameOver";
    public const string AvatarFightingGameOver = "AvatarFightingGameOver";
    /// <summary>
    /// Started by the record button both when a recording begins and when it stops or fails;
    /// FaceARStartRecording does the same in face mode.
    /// </summary>
    public const string AvatarStartRecording = "AvatarStartRecording";

    public const string FaceARShowButtons = "FaceARShowButtons";
    public const string FaceARHideButtons = "FaceARHideButtons";
    public const string FaceARStartRecording = "FaceARStartRecording";
}
