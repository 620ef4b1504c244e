/*
 * Exercises MessageDialog and NotificationList on a fixture's canvas. A dialog reports the index
 * of the pressed button to its callback, and the tests collect these answers in a list to see how
 * often and in what order they come. A request made while another is open waits in a queue.
 * Notification lines need no answer and leave as frames pass, so their test steps the host and
 * watches them go.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

public class DialogTests
{
    private static readonly Vector2 Centre = new(562.5f, 1218f);

    /// <summary>
    /// Looks in the current host, so a UiFixture must be alive. It throws when no active object has
    /// the name, which fails the test at that point.
    /// </summary>
    private static GameObject Find(string name) => GameHost.Current.Scenes.AllObjects(false).First(g => g.name == name && g.activeInHierarchy);

    [Fact]
    public void ItsFirstButtonAnswersZeroExactlyOnceAndClosesTheDialog()
    {
        using var ui = new UiFixture();
        var dialog = MessageDialog.Create(ui.Canvas.transform);
        var answers = new List<int>();
        dialog.Show("Sair", "Tem certeza que deseja sair ?", null, ["Sim", "Não"], answers.Add);
        ui.Host.StepFrames(3);
        Assert.True(dialog.IsOpen);
        Assert.Equal(["Sim", "Não"], dialog.Buttons);

        var yes = Find("DialogButton0");
        Assert.Equal("Sim", yes.GetComponentInChildren<Text>()!.text);
        // Taken before the first click, because the button is gone once it has answered. The
        // second click goes to the same spot and must not add another 0.
        var at = UiFixture.ScreenCentreOf(yes);
        ui.ClickAt(at);
        ui.ClickAt(at);
        ui.Host.StepFrames(3);
        Assert.Equal([0], answers);
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void WhileOpenNothingBehindItCanBePressedAndLaterRequestsWaitTheirTurn()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        // Spans 12.5 to 1112.5 across and 18 to 2418 up, so it lies under the point (40, 40) and
        // would catch a click that got past the dimmer.
        var behind = ui.AddButton("Behind", ui.Canvas.transform, Vector2.Zero, new Vector2(1100, 2400), clicks);
        var dialog = MessageDialog.Create(ui.Canvas.transform);
        var answers = new List<string>();
        dialog.Show("Ops", "Erro de conexão", null, ["OK"], i => answers.Add("first " + i));
        dialog.Show("Atenção", "Você ganhou", null, ["Sim", "Não"], i => answers.Add("second " + i));
        ui.Host.StepFrames(2);

        ui.ClickAt(new Vector2(40, 40));       // on the dimmer, over the big button
        Assert.False(behind.ScriptClick());
        Assert.Empty(clicks);
        // The open dialog is not counted: of two requests, one waits.
        Assert.Equal(1, dialog.queuedCount);
        Assert.Equal("Ops", dialog.Title);

        Assert.True(Find("DialogButton0").GetComponent<Button>()!.ScriptClick());
        ui.Host.Step();
        Assert.Equal("Atenção", dialog.Title);
        Assert.Equal("Você ganhou", dialog.Message);
        ui.ClickAt(UiFixture.ScreenCentreOf(Find("DialogButton1")));
        Assert.Equal(["first 0", "second 1"], answers);

        // Closed: the button behind works again.
        ui.ClickAt(Centre);
        Assert.Equal(["Behind"], clicks);
    }

    [Fact]
    public void NotificationLinesFadeInStayAndDropOutByThemselves()
    {
        using var ui = new UiFixture();
        var list = NotificationList.Create(ui.Canvas.transform);
        list.maxLines = 2;
        list.AddLine("Foto salva");
        ui.Host.StepFrames(30);
        list.AddLine("<b>Recorde!</b>");
        list.AddLine("Sem conexão");
        Assert.Equal(["<b>Recorde!</b>", "Sem conexão"], list.lines);   // the oldest made room

        // At 60 steps to the second this is one second, enough to be past the fade-in but not yet
        // in the fade-out.
        ui.Host.StepFrames(60);
        var line = ui.Host.Scenes.AllObjects(false).First(g => g.name == "NotificationLine" && g.activeInHierarchy);
        Assert.Equal(1f, line.GetComponent<CanvasGroup>()!.alpha);
        // A line lives for one fade in, the hold and one fade out. Times 60 gives the steps, with
        // 5 to spare.
        var total = list.holdSeconds + list.fadeSeconds * 2;
        Assert.True(ui.Host.StepUntil(() => list.lineCount == 0, (int)(total * 60) + 5));
        ui.Host.Step();
        Assert.DoesNotContain(ui.Host.Scenes.AllObjects(false), g => g.name == "NotificationLine");
    }
}
