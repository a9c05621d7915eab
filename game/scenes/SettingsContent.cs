using Rockfall.Game.Flow;
using Rockfall.Game.Links;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The settings panel: sound, music and notification switches, the comfort switches (reduce motion, mute in
/// background), the privacy policy, the store page for rating, the progress reset (asked
/// twice, so a stray tap loses nothing), a testers' preset and the small debug text.
/// </summary>
internal static class SettingsContent
{
    public static void Build(Scene scene, UIController ui)
    {
        var canvas = Canvas(scene, "SettingsScreen", 50);
        var panel = Node(canvas, "settingPanel", UiRect.Stretch());
        ui.settingPanel = panel;
        Backdrop(panel);
        // Testers get a taller card: their preset sits under the reset question, which opens in place of its control.
        var dev = scene.Host.Options.Dev;
        var card = CardWithTitle(panel, "SettingsCard", 470, dev ? 930 : 860, -10, "SETTINGS", Color.White, out _);
        var close = IconButton(card, "settingsOffControl", UiRect.At(1f, 1f, 60, 60, -40, -40), Sprites.Close, Red, ui.settingsOffControl, out _);
        close.BacksOut = true;

        ui.sfxBtn = Switch(card, "sfxVolToggle", "SOUND", -132, ui.sfxOn, ui.sfxVolToggle);
        ui.musicBtn = Switch(card, "bgmVolToggle", "MUSIC", -204, ui.musicOn, ui.bgmVolToggle);
        ui.noticeBtn = Switch(card, "notificationToggle", "NOTIFICATIONS", -276, ui.noticeOn, ui.notificationToggle);

        var comfort = card.Add(new ComfortSwitches());
        comfort.reduceMotionBtn = Switch(card, "reduceMotionToggle", "REDUCE MOTION", -348, comfort.switchOff, comfort.reduceMotionToggle);
        comfort.muteInBackgroundBtn = Switch(card, "muteInBackgroundToggle", "MUTE IN BACKGROUND", -420, comfort.switchOn, comfort.muteInBackgroundToggle);

        Button(card, "policyLink", UiRect.At(0.5f, 1f, 186, 62, -97, -502), "PRIVACY", Blue, ui.policyLink, fontSize: 28f);
        var rate = Button(card, "AppRating", UiRect.At(0.5f, 1f, 186, 62, 97, -502), "RATE US", Orange, null, fontSize: 28f);
        // The first start's hints come back on the next level played (at once, when asked from the pause).
        var hints = Button(card, "replayHints", UiRect.At(0.5f, 1f, 380, 62, 0, -574), "SHOW THE HINTS AGAIN", Green, null, fontSize: 28f);
        var hintsCaption = hints.Obj.Find("Label")!.Get<UiText>()!;
        hints.AddClick(() =>
        {
            scene.Host.Shared<FirstLevelShared>().replayHints = true;
            hintsCaption.Text = "HINTS ARE ON";
        });
        rate.AddClick(rate.Obj.Add(new AppRating()).Open);

        var ask = Button(card, "ResetAsk", UiRect.At(0.5f, 1f, 380, 62, 0, -646), "RESET PROGRESS", Red, null, fontSize: 28f);
        var confirm = Panel(card, "ResetConfirm", UiRect.At(0.5f, 1f, 430, 150, 0, -680), Ink, corner: 24f);
        confirm.Border = 3f;
        confirm.BorderColor = Red;
        confirm.RaycastTarget = true;
        var question = Label(confirm.Obj, "ResetQuestion", UiRect.At(0.5f, 1f, 410, 50, 0, -32), "Start again from level 1?", 28f);
        question.Outline = 2f;
        Button(confirm.Obj, "resetControl", UiRect.At(0.5f, 0f, 180, 62, -100, 44), "RESET", Red, ui.resetControl, fontSize: 28f);
        var keep = Button(confirm.Obj, "ResetCancel", UiRect.At(0.5f, 0f, 180, 62, 100, 44), "KEEP", Green, null, fontSize: 28f);
        // While the question is open, keys land on KEEP first and backing out keeps the progress.
        keep.FocusOrder = -1;
        keep.BacksOut = true;
        confirm.Obj.SetActive(false);
        ask.AddClick(() =>
        {
            ask.Obj.SetActive(false);
            confirm.Obj.SetActive(true);
        });
        void Collapse()
        {
            confirm.Obj.SetActive(false);
            ask.Obj.SetActive(true);
        }
        keep.AddClick(Collapse);
        close.AddClick(Collapse); // the question does not wait behind a closed panel

        if (dev)
            Button(card, "resetControl2", UiRect.At(0.5f, 0f, 380, 56, 0, 98), "TEST PRESET: LVL 81", Orange, ui.resetControl2, fontSize: 24f);

        var debug = Label(card, "deepTXT", UiRect.At(0.5f, 0f, 430, 56, 0, 36), "", 16f, new Color(0.75f, 0.72f, 0.85f, 0.8f));
        debug.Outline = 0f;
        debug.Wrap = true;
        debug.Obj.Add(new HideWhenBlank());
        ui.deepTXT = debug;
    }

    /// <summary>One row: the setting's name and its round on/off switch, which shows the matching picture.</summary>
    private static UiImage Switch(SceneObject card, string control, string caption, float y, string sprite, Action toggle)
    {
        var row = Panel(card, control + "Row", UiRect.At(0.5f, 1f, 400, 62, 0, y), Ink, corner: 20f);
        var label = Label(row.Obj, "Label", UiRect.At(0f, 0.5f, 280, 50, 160, 0), caption, 30f, Color.White, TextAlign.Left);
        label.Outline = 2.5f;
        IconButton(row.Obj, control, UiRect.At(1f, 0.5f, 56, 56, -40, 0), sprite, Blue, toggle, out var picture);
        return picture;
    }
}
