/*
 * Runs small UI widgets frame by frame and checks the scale, colour, position, size or saved state
 * they reach. Each test creates its own WidgetRig, attaches a component to an element, sets its
 * fields and then steps the rig. The expected numbers assume frames of 1/60 second, so a changed
 * step length would break them. Component fields are set after AddComponent but before the next
 * step, and that order lets the first frame see them. The badge tests build their buttons through
 * one helper and observe presses through PlayerPrefs as well as the badge image.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Services;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Tests.ui;

public class SmallWidgetTests
{
    [Fact]
    public void Pulsing_button_starts_near_1_2_and_breathes_between_1_15_and_1_35_every_two_seconds()
    {
        using var rig = new WidgetRig(laidOut: false);
        var rt = rig.Element("Play", new Vector2(300, 120));
        rt.gameObject.AddComponent<PulsingButton>();
        // A paused clock keeps the game time at 0 for the first frame.
        Time.timeScale = 0;
        // With game time held at 0, this frame yields the scale for time zero: 1.196, which is
        // 0.054 below the middle of the 1.15 to 1.35 range.
        rig.Step();
        Assert.Equal(1.196f, rt.localScale.X, 0.001f);
        Assert.Equal(rt.localScale.X, rt.localScale.Y);
        Assert.Equal(1f, rt.localScale.Z);

        Time.timeScale = 1;
        var min = float.MaxValue;
        var max = float.MinValue;
        // 120 frames of 1/60 second cover one whole two-second cycle, so both extremes must turn
        // up wherever in the cycle the loop starts.
        for (var i = 0; i < 120; i++)
        {
            rig.Step();
            min = Math.Min(min, rt.localScale.X);
            max = Math.Max(max, rt.localScale.X);
        }
        Assert.Equal(1.15f, min, 0.002f);
        Assert.Equal(1.35f, max, 0.002f);
        var at = rt.localScale.X;
        // Another full cycle has to bring the scale back to the same value, which pins the period
        // as well as the range.
        rig.Step(120);
        Assert.Equal(at, rt.localScale.X, 0.001f);
    }

    /// <summary>
    /// Builds a button with a red badge and the ButtonNotification that controls it. The key
    /// doubles as object name, label and saved key, so buttons sharing a rig need different keys.
    /// The names matter for the Group type, where they list the keys to watch.
    /// </summary>
    private static (Button button, Image badge, ButtonNotification note) BadgedButton(WidgetRig rig, string key, NotificationType type = NotificationType.Individual, params string[] names)
    {
        var button = UiBuilder.CreateButton(key, rig.Canvas.transform, key, UiTheme.Default, Color.white, Color.black);
        // Side by side, so no button covers another.
        ((RectTransform)button.transform).Place(new Vector2(0, 300 * rig.Canvas.transform.childCount), new Vector2(400, 120));
        var badge = UiBuilder.CreateImage("Badge", button.transform, null, Color.red);
        var note = button.gameObject.AddComponent<ButtonNotification>();
        note.type = type;
        note.keyName = key;
        note.names.AddRange(names);
        note.notificationImage = badge;
        return (button, badge, note);
    }

    [Fact]
    public void Badge_stays_until_the_first_press_then_the_press_is_recorded_logged_and_run()
    {
        using var rig = new WidgetRig();
        var (button, badge, note) = BadgedButton(rig, "BotaoRunner");
        var ran = 0;
        note.OnClick.Add(() => ran++);
        // The badge must survive frames in which nothing was pressed.
        rig.Step(2);
        Assert.True(badge.enabled);

        Assert.True(button.ScriptClick());
        // The press is stored as 1 under the key during the click itself, before another frame
        // runs, whereas the badge is checked after the next step.
        Assert.Equal(1, PlayerPrefs.GetInt("BotaoRunner"));
        Assert.Equal(1, ran);
        rig.Step();
        Assert.False(badge.enabled);
        var events = ((LocalAnalytics)OnlineServices.For(rig.Host).Analytics).Recent.Select(e => e.Name);
        Assert.Contains("BotaoRunner", events);

        // A later press still runs the action, so the count reaches 2, and it doesn't bring the
        // badge back.
        button.ScriptClick();
        rig.Step();
        Assert.Equal(2, ran);
        Assert.False(badge.enabled);
    }

    [Fact]
    public void A_badge_without_a_key_still_runs_its_button_and_says_why_nothing_is_remembered()
    {
        using var rig = new WidgetRig();
        var (button, _, note) = BadgedButton(rig, "");
        var ran = 0;
        note.OnClick.Add(() => ran++);
        rig.Step();
        Assert.True(button.ScriptClick());
        Assert.Equal(1, ran);
        // The click handler goes on to its actions without a key, but it must not write an entry
        // under the empty name.
        Assert.False(PlayerPrefs.HasKey(""));
        Assert.Contains(rig.Warnings, w => w.Contains("ButtonNotification: no key set"));
    }

    [Fact]
    public void Group_badge_stays_until_every_button_of_the_group_was_pressed()
    {
        using var rig = new WidgetRig();
        // One of the two watched keys counts as pressed beforehand, leaving BotaoFaixa as the one
        // that holds the group badge.
        PlayerPrefs.SetInt("BotaoMascara", 1);
        var (second, _, _) = BadgedButton(rig, "BotaoFaixa");
        var (_, groupBadge, _) = BadgedButton(rig, "BotaoFantasias", NotificationType.Group, "BotaoMascara", "BotaoFaixa");
        rig.Step(2);
        Assert.True(groupBadge.enabled);

        // Pressing the last watched button is enough. The group button's own key, BotaoFantasias,
        // is never pressed here, yet its badge goes away.
        Assert.True(second.ScriptClick());
        rig.Step();
        Assert.False(groupBadge.enabled);
    }

    [Fact]
    public void Fade_panel_starts_visible_and_fades_away_in_ten_frames_unless_shown()
    {
        using var rig = new WidgetRig();
        var rt = rig.Element("Aviso", new Vector2(300, 100));
        var image = rt.gameObject.AddComponent<Image>();
        // The alpha of 0.2 must not survive: the widget starts from 1 and takes off 0.1 in the
        // first frame, giving 0.9. Red, green and blue have to stay as set.
        image.color = new Color(1, 0.5f, 0, 0.2f);
        var fade = rt.gameObject.AddComponent<FadeIn>();
        fade.currentType = FadeInType.Fade;
        rig.Step();
        Assert.Equal(0.9f, image.color.a, 0.001f);
        Assert.Equal((1f, 0.5f, 0f), (image.color.r, image.color.g, image.color.b));
        rig.Step(9);
        // Repeated subtraction of 0.1 in floats may end just above or below zero, so one step of
        // overshoot is allowed.
        Assert.InRange(image.color.a, -0.1f, 0.001f);
        // Extra frames prove that the fade has stopped and doesn't run further below zero.
        rig.Step(3);
        Assert.InRange(image.color.a, -0.1f, 0.001f);

        fade.ShowUp();
        // Eleven frames leave room for one step more than the ten needed from 0 to 1, hence the
        // upper limit of 1.1.
        rig.Step(11);
        Assert.InRange(image.color.a, 0.999f, 1.1f);
    }

    [Fact]
    public void Slide_panel_moves_500_units_a_second_to_its_place_and_back()
    {
        using var rig = new WidgetRig();
        var rt = rig.Element("Painel", new Vector2(300, 100));
        rt.anchoredPosition = new Vector2(40, 40);
        var slide = rt.gameObject.AddComponent<FadeIn>();
        slide.offScreenPosition = new Vector3(0, -1000, 0);
        slide.onScreenPosition = new Vector3(0, 0, 0);
        // Called before the first frame, so the request to show must outlast the placement off
        // screen that happens at start.
        slide.ShowUp();
        rig.Step();
        // Placed off screen at start, then one step of 500/60 units up in the same frame.
        Assert.Equal(new Vector2(0, -1000 + 500f / 60), rt.anchoredPosition);
        // Together with the first frame this makes 120 steps of 500/60 units, or 1000 units, the
        // whole way from -1000 to 0.
        rig.Step(119);
        Assert.Equal(0f, rt.anchoredPosition.Y, 0.01f);
        // The tolerance above allows for float error; after a few more frames the panel must sit
        // exactly on its place.
        rig.Step(10);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        slide.Hide();
        // 60 frames at 500 units a second take the panel halfway back, to -500.
        rig.Step(60);
        Assert.Equal(-500f, rt.anchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void Border_follows_the_bubble_size_plus_its_width()
    {
        using var rig = new WidgetRig();
        var bubble = rig.Element("Balao", new Vector2(300, 120));
        var border = rig.Element("Borda", new Vector2(10, 10));
        var script = border.gameObject.AddComponent<ImageBorderScript>();
        script.bubble = bubble.gameObject;
        script.borderWidth = 16;
        rig.Step();
        // The width is added once to each axis, not once for each side: 300 + 16 and 120 + 16.
        Assert.Equal(new Vector2(316, 136), border.rect.size);
        // Resizing the bubble afterwards shows that the border is recomputed while running, not
        // just at start: 500 + 16 and 80 + 16.
        bubble.sizeDelta = new Vector2(500, 80);
        rig.Step();
        Assert.Equal(new Vector2(516, 96), border.rect.size);
    }

    [Fact]
    public void Orange_icon_flies_to_the_top_right_counter_fades_and_is_gone_after_a_second()
    {
        using var rig = new WidgetRig();
        var rt = rig.Element("UIOrange", new Vector2(80, 80));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(1, 0.6f, 0);
        var orange = rt.gameObject.AddComponent<UIOrange>();
        rig.Step();
        var size = rig.Canvas.rectTransform.rect.size;
        // The target is derived from the canvas size, so it is compared with a formula, not fixed
        // numbers. It becomes available after the first frame.
        Assert.Equal(new Vector2((size.X - 100) / 2, (size.Y - 300) / 2), orange.target);
        rig.Step(40);
        // After 41 frames, about 0.68 seconds, the icon has to be within 2 percent of the target's
        // distance from the anchor point, while its alpha is still about half.
        Assert.True(Vector2.Distance(orange.target, rt.anchoredPosition) < 0.02f * orange.target.Length());
        Assert.InRange(image.color.a, 0.4f, 0.6f);
        // This brings the total to 66 frames, or 1.1 seconds, just past the one-second life.
        rig.Step(25);
        Assert.True(EngineObject.IsDestroyed(rt.gameObject));
    }
}
