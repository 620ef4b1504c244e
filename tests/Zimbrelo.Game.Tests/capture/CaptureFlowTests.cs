/*
 * Plays through photos, video recording and sharing by pressing the real UI in a headless game.
 * Game boots the menu and enters the face filter with a fake recorder and face source; the avatar
 * tests set up GameTestHost themselves. A test presses a button, steps frames so the work can
 * finish, then checks the UI state, the notifications and the files under a temporary folder.
 * WatchingCapture stands in for the screen reader and notes whether the HUD was showing at that
 * moment.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.Capture;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Tests.Capture;

/// <summary>Photos, recordings and sharing in the face filter, as a player presses the buttons, with the headless recorder and share sheet.</summary>
public sealed class CaptureFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has a folder of its own. The
    /// games are disposed at the end of the test method, before Dispose deletes the folder beneath
    /// them.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("zimbrelo-capture-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>Remembers whether the face HUD was on when each photo was read.</summary>
    private sealed class WatchingCapture(Func<bool> hudOn) : IScreenCapture
    {
        /// <summary>
        /// Gains one entry per photo, so its length shows how many were taken and its values
        /// whether the HUD was in them.
        /// </summary>
        public readonly List<bool> HudOnAtCapture = new();

        public Texture2D? Capture()
        {
            HudOnAtCapture.Add(hudOn());
            // The 40 pixel width is the mark by which the photo test recognises this picture in
            // the preview.
            var t = new Texture2D(40, 80, TextureFormat.RGB24, false);
            t.Fill(Color.red);
            return t;
        }
    }

    private sealed class Game : IDisposable
    {
        public readonly GameTestHost G;
        public readonly FakeScreenRecorder Recorder = new();
        public readonly FakeFaceSource Face = new();
        public readonly List<string> Log = new();

        /// <summary>
        /// The recorder and face source are put in place before the menu boots, so the UI meets
        /// them from its first frame. A null dataDir gives a game with nowhere to keep files. The
        /// constructor returns only once the face filter is the current mode and has run for 30
        /// frames.
        /// </summary>
        public Game(string? dataDir, FakeScreenRecorder? recorder = null)
        {
            G = new GameTestHost(dataDir: dataDir);
            if (recorder is not null) Recorder = recorder;
            G.Host.Log.AddSink(e => Log.Add(e.Message));
            CaptureSystem.Of(G.Host).recorder = Recorder;
            FaceTrackingSystem.Of(G.Host).Use(Face);
            G.BootMenu();
            using (G.Host.Enter()) G.Get<UIController>().StateStartFaceAR();
            G.WaitForMode(FaceARScene.Name);
            G.Host.StepFrames(30);
        }

        public UIController Ui => G.Get<UIController>();

        public CaptureSystem Capture => CaptureSystem.Of(G.Host);

        /// <summary>
        /// Single throws when no active button, or more than one, has the name. The press happens
        /// inside the host's scope and the step after it, so the caller sees the state one frame
        /// after the click.
        /// </summary>
        public void Click(string name)
        {
            using (G.Host.Enter())
            {
                var b = G.Host.Scenes.FindObjectsOfType<Button>(false).Single(x => x.name == name);
                Assert.True(b.ScriptClick(), $"{name} could not be pressed");
            }
            G.Host.Step();
        }

        public IEnumerable<string> Notifications => Ui.notification!.lines;

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void APhotoLeavesTheHudOutShowsThePreviewAndSharingKeepsACopyInPictures()
    {
        using var game = new Game(_data);
        var ui = game.Ui;
        var watch = new WatchingCapture(() => ui.FaceAvatarMode!.activeSelf);
        RenderSystem.Of(game.G.Host).ScreenCapture = watch;

        // Share before any photo does nothing.
        using (game.G.Host.Enter()) ui.ScreenshotShareImage();
        // With no photo taken yet, the share sheet must not be reached at all.
        Assert.Empty(((RecordingShareSheet)game.Capture.shareSheet).shared);

        // Two presses in the same frame take one photo.
        using (game.G.Host.Enter())
        {
            // Both calls fall between two steps, which is what puts them in the same frame.
            ui.ScreenshotButtonClicked();
            ui.ScreenshotButtonClicked();
        }
        game.G.Host.StepFrames(30);
        // One entry proves that the second press was dropped, and its value that the HUD was
        // hidden while the screen was read. The next line checks that the HUD came back.
        Assert.Equal([false], watch.HudOnAtCapture);
        Assert.True(ui.FaceAvatarMode!.activeSelf);
        Assert.True(ui.screenshotCanvas.enabled);
        Assert.Equal(Path.Combine(_data, "VumboPhoto", "VumboPhoto.jpg"), ui.screenshotPath);
        Assert.True(File.Exists(ui.screenshotPath));
        // Shows that the preview holds the captured picture and not some other sprite.
        Assert.Equal(40, ui.screenshotImage!.sprite!.texture.width);

        // The preview slides in; its buttons answer once it is there.
        Assert.True(game.G.Host.StepUntil(() => game.G.Host.Scenes.FindObjectsOfType<Button>(false).Single(b => b.name == "ScreenshotShareImage").interactable, 120));
        game.Click("ScreenshotShareImage");
        // Shared twice on purpose: each share must write its own copy under Pictures, so the two
        // paths have to differ.
        game.Click("ScreenshotShareImage");
        var shared = ((RecordingShareSheet)game.Capture.shareSheet).shared;
        Assert.Equal(2, shared.Count);
        var pictures = Path.Combine(_data, "Pictures", "Zimbrelo");
        Assert.All(shared, s => Assert.StartsWith(pictures, s.path));
        Assert.NotEqual(shared[0].path, shared[1].path);
        Assert.Equal(("image/jpeg", "Zimbrelo", "Olha essa foto aqui, talkei!"), (shared[0].mime, shared[0].subject, shared[0].text));
        Assert.Contains(game.Log, l => l.StartsWith("Share result: ", StringComparison.Ordinal));
        Assert.Contains(game.Notifications, n => n.StartsWith("Foto salva: " + pictures, StringComparison.Ordinal));

        game.Click("ScreenshotCloseSnapshotView");
        game.G.Host.StepFrames(40);
        Assert.False(ui.screenshotCanvas.enabled);
    }

    [Fact]
    public void ARecordingStartsStopsAndIsSavedUnderItsOwnNameInVideos()
    {
        using var game = new Game(_data);
        var ui = game.Ui;
        game.Click("VideoRecordButtonPressed");
        Assert.True(ui.recording);
        Assert.Equal(RecorderState.Recording, game.Recorder.state);
        Assert.True(ui.recordTimer!.gameObject.activeInHierarchy);
        // 130 frames are about 2.17 seconds at 60 a second, and the timer shows whole seconds
        // only: 0:02.
        game.G.Host.StepFrames(130);
        Assert.Equal("0:02", ui.recordTimer.text);

        // A second start while recording is ignored by the bridge.
        using (game.G.Host.Enter()) Assert.False(ui.androidUtils!.StartRecording());
        // Counts the starts that reached the recorder, so a refused second call leaves it at one.
        Assert.Equal(1, game.Recorder.starts);

        game.Click("VideoRecordButtonPressed");
        // Stopping takes more than the click: the recorder is still finishing one frame later, and
        // the saved path is read only once the video reports done.
        Assert.Equal(RecorderState.Stopping, game.Recorder.state);
        Assert.True(game.G.Host.StepUntil(() => game.Capture.video is { done: true }, 30));
        var saved = game.Capture.video!.saved!;
        Assert.StartsWith(Path.Combine(_data, "Videos", "Zimbrelo", "Video_"), saved);
        Assert.True(File.Exists(saved));
        // The pattern matches names that begin with a dot, so no hidden working file may be left
        // beside the finished video.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(saved)!, ".*"));
        game.G.Host.StepFrames(70);
        Assert.False(ui.recording);
        Assert.Contains(game.Notifications, n => n == "Vídeo salvo: " + saved);

        // The next recording in the same second does not overwrite it.
        game.Click("VideoRecordButtonPressed");
        game.G.Host.StepFrames(5);
        game.Click("VideoRecordButtonPressed");
        // Capture.video can still be the first recording here, which is already done. Waiting for
        // a path that differs from the first is what ties the wait to the second one.
        Assert.True(game.G.Host.StepUntil(() => game.Capture.video is { done: true, saved: not null } v && v.saved != saved, 30));
        Assert.True(File.Exists(saved));
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(saved)!, "Video_*.mp4").Length);
    }

    [Fact]
    public void ARecorderThatFailsToStartOrDiesLeavesTheButtonIdleAndSaysSo()
    {
        using var game = new Game(_data);
        var ui = game.Ui;
        // Spoils a single start: the second click below records without this being reset.
        game.Recorder.failStartWith = "ffmpeg could not start: broken";
        game.Click("VideoRecordButtonPressed");
        Assert.False(ui.recording);
        Assert.Contains(game.Notifications, n => n == "Não foi possível gravar");

        game.Click("VideoRecordButtonPressed");
        Assert.True(ui.recording);
        game.G.Host.StepFrames(20);
        // The recorder ends by itself with no button pressed, so the UI has to notice during the
        // next two frames, go idle and hide its timer.
        game.Recorder.Die("ffmpeg stopped while recording");
        game.G.Host.StepFrames(2);
        Assert.False(ui.recording);
        Assert.False(ui.recordTimer!.gameObject.activeInHierarchy);
        Assert.Contains(game.Notifications, n => n == "A gravação falhou");
    }

    [Fact]
    public void WithoutAFolderOrAnEncoderTheRecordButtonIsOffWithTheReason()
    {
        // The recorder's reason is technical English; the label must show the player a Portuguese
        // sentence instead.
        var off = new FakeScreenRecorder { available = false, unavailableReason = "ffmpeg is not installed (it is not on the PATH)" };
        using var game = new Game(_data, off);
        var ui = game.Ui;
        Assert.False(ui.FaceARCameraButton!.interactable);
        Assert.True(ui.recordUnavailableLabel!.gameObject.activeInHierarchy);
        Assert.Equal("Instale o ffmpeg para gravar vídeos", ui.recordUnavailableLabel.text);
        // Calls the handler directly, since a button that is off would not pass the press on. The
        // handler must refuse by itself, and the recorder must see no start.
        using (game.G.Host.Enter()) ui.VideoRecordButtonPressed();
        Assert.False(ui.recording);
        Assert.Equal(0, off.starts);

        // A headless run without --data-dir has nowhere to keep a video, and takes photos without writing them.
        using var nowhere = new Game(null);
        // This game has the default fake recorder, which the other tests record with, so the
        // missing folder alone turns the button off. That is why its label differs from the ffmpeg
        // one.
        Assert.False(nowhere.Ui.FaceARCameraButton!.interactable);
        Assert.Equal("Gravação indisponível", nowhere.Ui.recordUnavailableLabel!.text);
        using (nowhere.G.Host.Enter()) nowhere.Ui.ScreenshotButtonClicked();
        nowhere.G.Host.StepFrames(5);
        // An empty path means that no file was written; the preview opens all the same.
        Assert.Equal("", nowhere.Ui.screenshotPath);
        Assert.True(nowhere.Ui.screenshotCanvas.enabled);
    }

    [Fact]
    public void InAvatarModeThePhotoLeavesTheAvatarHudOutAndTheRecordButtonRecords()
    {
        using var g = new GameTestHost(dataDir: _data);
        var recorder = new FakeScreenRecorder();
        // Set before the menu boots, as the Game helper does for the face filter.
        CaptureSystem.Of(g.Host).recorder = recorder;
        g.BootMenu();
        using (g.Host.Enter()) g.Get<UIController>().MenuShowAvatarMode();
        g.WaitForMode(AvatarScene.Name);
        g.Host.StepFrames(120);
        var ui = g.Get<UIController>();
        // Watches the avatar's own HUD object, not the face filter's, because each mode hides a
        // different one.
        var watch = new WatchingCapture(() => ui.AvatarMode!.activeSelf);
        RenderSystem.Of(g.Host).ScreenCapture = watch;

        // The result of the press is not checked here, but a press that failed would leave
        // HudOnAtCapture empty and break the comparison below.
        using (g.Host.Enter()) ui.transform.FindDeep("ScreenshotButtonClicked")!.GetComponent<Button>()!.ScriptClick();
        g.Host.StepFrames(10);
        Assert.Equal([false], watch.HudOnAtCapture);
        Assert.True(ui.AvatarMode!.activeSelf);
        Assert.True(File.Exists(ui.screenshotPath));

        Assert.True(ui.AvatarARCameraButton!.gameObject.activeInHierarchy, "the avatar's record button is shown once the avatar is up");
        using (g.Host.Enter()) ui.VideoRecordButtonPressed();
        Assert.True(ui.recording);
        g.Host.StepFrames(70);
        Assert.True(ui.avatarRecordTimer!.gameObject.activeInHierarchy);
        // 70 frames are about 1.17 seconds at 60 a second, shown as 0:01.
        Assert.Equal("0:01", ui.avatarRecordTimer.text);
        using (g.Host.Enter()) ui.VideoRecordButtonPressed();
        // Checked without a step in between, so the timer has to be hidden within the stop call
        // itself and not a frame later.
        Assert.False(ui.avatarRecordTimer.gameObject.activeSelf);
        Assert.True(g.Host.StepUntil(() => CaptureSystem.Of(g.Host).video is { done: true }, 30));
        Assert.StartsWith(Path.Combine(_data, "Videos", "Zimbrelo", "Video_"), CaptureSystem.Of(g.Host).video!.saved);
    }

    [Fact]
    public void InAvatarModeTheSwitchedOffRecordButtonSaysWhy()
    {
        using var g = new GameTestHost(dataDir: _data);
        // The game has a data folder, so the encoder is the only thing missing and the label must
        // name it.
        CaptureSystem.Of(g.Host).recorder = new FakeScreenRecorder { available = false, unavailableReason = "ffmpeg is not installed (it is not on the PATH)" };
        g.BootMenu();
        using (g.Host.Enter()) g.Get<UIController>().MenuShowAvatarMode();
        g.WaitForMode(AvatarScene.Name);
        g.Host.StepFrames(120);
        var ui = g.Get<UIController>();
        Assert.True(ui.AvatarARCameraButton!.gameObject.activeInHierarchy);
        // The button stays visible but cannot be pressed, which leaves the label beside it to
        // explain why.
        Assert.False(ui.AvatarARCameraButton.interactable);
        Assert.True(ui.avatarRecordUnavailableLabel!.gameObject.activeInHierarchy);
        Assert.Equal("Instale o ffmpeg para gravar vídeos", ui.avatarRecordUnavailableLabel.text);
    }

    [Fact]
    public void APhotoThatCannotBeWrittenSaysSo()
    {
        // The photo's folder is taken by a file.
        File.WriteAllText(Path.Combine(_data, "VumboPhoto"), "in the way");
        using var game = new Game(_data);
        using (game.G.Host.Enter()) game.Ui.ScreenshotButtonClicked();
        game.G.Host.StepFrames(5);
        // The failed write must leave the path empty, so that nothing later takes it for a saved
        // photo.
        Assert.Equal("", game.Ui.screenshotPath);
        Assert.Contains(game.Notifications, n => n == "A foto não pôde ser salva");
    }
}
