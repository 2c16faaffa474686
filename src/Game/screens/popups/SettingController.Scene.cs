/*
 * Builds the settings popup's objects in code and stores them in the controller's fields. Register
 * hands PopupLayout a build callback, which lays the switches and entry buttons first and the
 * covering panels after them, so that the panels lie on top. Almost no behaviour is attached here:
 * OnActive wires the buttons and switches each time the popup opens, and only the small overlays
 * carry their own closing tap. The language arrays filled here are read by index in
 * SetEnableLanguage, so the build and the handlers must keep one language order.
 */
using System.Numerics;
using Pibo.Engine;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

// The settings popup's scene: the two switches, the entries as pill buttons, the version line with the hidden
// test-screen spot, and the language, more-apps, credits, about and purchase panels over the panel.
public partial class SettingController
{
    /// <summary>
    /// Sheet draws its panels at this same size, which is why the language and more-apps panels
    /// cover the popup completely.
    /// </summary>
    private static readonly Vector2 PanelSize = new(920, 1600);
    /// <summary>
    /// Position links a language's label, its button name, its place in Languages and its click
    /// handler: index 2 is Japanese in all four. Reordering this table alone would make a button
    /// choose another language than the one it names.
    /// </summary>
    private static readonly string[] LanguageKeys =
    {
        "language.english", "language.russian", "language.japanese", "language.chinese", "language.french", "language.german", "language.korean",
    };
    private static readonly string[] LanguageButtons = { "EnglishBt", "RusianBt", "JapanBt", "ChineseBt", "FrenchBt", "GermanBt", "KoreanBt" };

    public static void Register() => PopupLayout.Register<SettingController>(C.Scenes.Popups.Settings, PanelSize, (popup, panel) =>
    {
        var title = PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "setting.title");
        popup.BackBtn = PopupLayout.CloseButton(panel, "BackBtn");
        (popup.MusicToggle, popup.lbMusic) = SwitchRow(panel, "Music", "music", "menu.music.text", 560);
        (popup.SoundToggle, popup.lbSound) = SwitchRow(panel, "Sound", "sound", "menu.sound.text", 420);

        popup.LanguageBt = Entry(panel, "LanguageBt", "setting.language.button", new Vector2(-210, 250), PopupArt.Plum);
        popup.SupportBt = Entry(panel, "SupportBt", "menu.support.button", new Vector2(210, 250), PopupArt.Plum);
        popup.HowToPlayBt = Entry(panel, "HowToPlayBt", "menu.howtoplay.button", new Vector2(-210, 100), PopupArt.Orange);
        popup.OpenRedeemBt = Entry(panel, "OpenRedeemBt", "setting.redeem.button", new Vector2(210, 100), PopupArt.Orange);
        popup.RestoreGameProgressBt = PopupLayout.PillButton(panel, "RestoreGameProgressBt", new Vector2(0, -50), new Vector2(820, 120), PopupArt.Green, 44);
        PopupLayout.Keyed(popup.RestoreGameProgressBt.OptText!, "setting.restore_progress.button");
        popup.TermOfUseBt = Entry(panel, "TermOfUseBt", "setting.terms.button", new Vector2(-210, -200), PopupArt.Grey);
        popup.PolicyBt = Entry(panel, "PolicyBt", "setting.privacy.button", new Vector2(210, -200), PopupArt.Grey);
        popup.MoreAppBt = PopupLayout.PillButton(panel, "MoreAppBt", new Vector2(0, -350), new Vector2(820, 120), PopupArt.Teal, 44);
        PopupLayout.Keyed(popup.MoreAppBt.OptText!, "setting.moreapps.button");

        var version = PopupLayout.Text(panel, "lbVersion", new Vector2(0, -700), new Vector2(600, 60), 34, PopupArt.Grey);
        // This text gets no key, because it joins a translated word to the version number;
        // writeVersion fills it on opening and again after a change of language.
        popup.lbVersion = PopupWidgets.Keep(version);
        // The tap spot shares its centre and width with the version line but is 90 high instead of
        // 60, and it is created later, so it lies over the text. Its image is all but transparent,
        // which leaves the version readable.
        var spot = GameObject.CreateUI("TestSuiteBt", panel).rectTransform!;
        spot.anchoredPosition = new Vector2(0, -700);
        spot.sizeDelta = new Vector2(600, 90);
        var spotImage = spot.gameObject.AddComponent<Image>();
        spotImage.color = Color.white.WithAlpha(0.001f);
        // The click sound is switched off for this button, so taps on the spot do not give it
        // away.
        popup.TestSuiteBt = spot.gameObject.AddComponent(new XButton { OptButton = spot.gameObject.AddComponent<Button>(), OptImage = spotImage, IsSoundEnable = false });

        LayLanguages(popup, panel);
        LayMoreApps(popup, panel);
        popup.CreditsPopup = Overlay(panel, "CreditsPopup", "setting.credits.text", out _);
        popup.AboutPopup = Overlay(panel, "AboutPopup", "setting.about.text", out _);
        // The purchase panel has no key, since its message is written when the panel is opened;
        // that is why its text is kept in a field, while the credits and about texts are left to
        // their keys.
        popup.PurchasePopup = Overlay(panel, "PurchasePopup", null, out var purchaseText);
        popup.messageResultPurchase = PopupWidgets.Keep(purchaseText);
        // The sheets cover the panel; the title ribbon straddles its top edge and stays whole above them.
        title.transform.parent!.SetAsLastSibling();
    });

    /// <summary>
    /// Lays one switch row and returns the toggle with its on/off label. The name prefixes the
    /// object names, and the key translates only the caption. The state label stays without a key,
    /// because its wording depends on the toggle and is written by updateTextButtonMusic or
    /// updateTextButtonSound.
    /// </summary>
    private static (XToggle Toggle, XText State) SwitchRow(RectTransform panel, string name, string icon, string key, float y)
    {
        PopupLayout.Picture(panel, name + "Icon", PopupArt.SwitchIcon(icon), new Vector2(-340, y));
        var label = PopupLayout.Text(panel, name + "Label", new Vector2(-110, y), new Vector2(320, 80), 46, PopupArt.Ink, bold: true);
        label.alignment = TextAnchor.MiddleLeft;
        PopupLayout.Keyed(label, key);
        var state = PopupLayout.Text(panel, "lb" + name, new Vector2(130, y), new Vector2(140, 70), 40, PopupArt.PlumDeep, bold: true);
        var toggle = PopupLayout.Switch(panel, name + "Toggle", new Vector2(310, y));
        return (toggle, PopupWidgets.Keep(state));
    }

    /// <summary>
    /// Lays a pill 400 wide with a translated caption. Two of them side by side at x -210 and 210
    /// end at -10 and 10, which leaves a gap of 20 between them.
    /// </summary>
    private static XButton Entry(RectTransform panel, string name, string key, Vector2 at, Color fill)
    {
        var button = PopupLayout.PillButton(panel, name, at, new Vector2(400, 120), fill, 40);
        PopupLayout.Keyed(button.OptText!, key);
        return button;
    }

    /// <summary>
    /// Creates one plate per language and files its tick, label and plate image under the same
    /// index in the controller's arrays. Those arrays hold seven elements, so an eighth key needs
    /// larger arrays, another button name, another field and another handler as well.
    /// </summary>
    private static void LayLanguages(SettingController popup, RectTransform panel)
    {
        var sheet = Sheet(panel, "LanguagePopup");
        PopupLayout.Keyed(PopupLayout.Text(sheet, "LanguageTitle", new Vector2(0, 600), new Vector2(700, 90), 56, PopupArt.PlumDeep, bold: true), "setting.language.button");
        var buttons = new XButton[LanguageKeys.Length];
        for (int i = 0; i < LanguageKeys.Length; i++)
        {
            // Plates are 150 apart and 120 high, so 30 stays free between them; index 0 sits at
            // 450 and index 6 at 450 - 900 = -450.
            var at = new Vector2(0, 450 - i * 150);
            var plate = PopupLayout.Picture(sheet, LanguageButtons[i], PopupArt.Pill(640, 120, Color.white), at);
            var plateImage = plate.GetComponent<Image>()!;
            // The plate is a picture that serves as a button, so its image has to receive taps.
            plateImage.raycastTarget = true;
            // The pill is drawn white and takes its look from the image colour, which
            // SetEnableLanguage later switches between this brown and black.
            plateImage.color = UnselectedOutline;
            var label = PopupLayout.Text(plate, "Label", new Vector2(0, 4), new Vector2(520, 90), 46, UnselectedText, bold: true);
            PopupLayout.Keyed(label, LanguageKeys[i]);
            var tick = PopupLayout.Text(plate, "Tick", new Vector2(260, 4), new Vector2(80, 90), 56, PopupArt.Gold, bold: true);
            tick.text = "✓";
            // No language is marked at build time; onChangeLang sets the ticks from the current
            // language when the panel opens.
            tick.gameObject.SetActive(false);
            popup.listTicks[i] = tick.gameObject;
            popup.listTextButton[i] = label;
            popup.listOutlines[i] = plateImage;
            buttons[i] = plate.gameObject.AddComponent(new XButton { OptButton = plate.gameObject.AddComponent<Button>(), OptImage = plateImage });
        }
        (popup.EnglishBt, popup.RusianBt, popup.JapanBt, popup.ChineseBt, popup.FrenchBt, popup.GermanBt, popup.KoreanBt) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6]);
        popup.CloseLanguageBt = PopupLayout.CloseButton(sheet, "CloseLanguageBt");
        popup.LanguagePopup = sheet.gameObject;
    }

    private static void LayMoreApps(SettingController popup, RectTransform panel)
    {
        var sheet = Sheet(panel, "MoreAppPopup");
        PopupLayout.Keyed(PopupLayout.Text(sheet, "MoreAppsTitle", new Vector2(0, 600), new Vector2(700, 90), 56, PopupArt.PlumDeep, bold: true), "setting.moreapps.button");
        popup.OpenApp1Bt = Entry(sheet, "OpenApp1Bt", "setting.moreapps.app1", new Vector2(0, 350), PopupArt.Plum);
        popup.OpenApp2Bt = Entry(sheet, "OpenApp2Bt", "setting.moreapps.app2", new Vector2(0, 180), PopupArt.Plum);
        popup.OpenApp3Bt = Entry(sheet, "OpenApp3Bt", "setting.moreapps.app3", new Vector2(0, 10), PopupArt.Plum);
        popup.CloseMoreAppBt = PopupLayout.CloseButton(sheet, "CloseMoreAppBt");
        popup.MoreAppPopup = sheet.gameObject;
    }

    /// <summary>A panel that covers the popup's own, hidden until its entry opens it.</summary>
    private static RectTransform Sheet(RectTransform panel, string name)
    {
        var sheet = PopupLayout.Picture(panel, name, PopupArt.Panel(PanelSize.X, PanelSize.Y), Vector2.Zero);
        // The sheet takes the taps that land on it, so the entries it covers are not pressed
        // through it.
        sheet.GetComponent<Image>()!.raycastTarget = true;
        sheet.gameObject.SetActive(false);
        return sheet;
    }

    /// <summary>A small panel with a line of text; a tap anywhere on it closes it.</summary>
    private static GameObject Overlay(RectTransform panel, string name, string? key, out Text text)
    {
        var box = PopupLayout.Picture(panel, name, PopupArt.Panel(760, 420), Vector2.Zero);
        var image = box.GetComponent<Image>()!;
        image.raycastTarget = true;
        text = PopupLayout.Text(box, "Text", Vector2.Zero, new Vector2(660, 300), 40, PopupArt.Ink);
        if (key is not null) PopupLayout.Keyed(text, key);
        var button = box.gameObject.AddComponent(new XButton { OptButton = box.gameObject.AddComponent<Button>(), OptImage = image });
        var go = box.gameObject;
        // This handler is attached once, during the build. OnHidden does not clear this button, so
        // the overlay still closes on a tap after the popup has been closed and OnActive has run
        // again.
        button.OnClicked += _ => go.SetActive(false);
        go.SetActive(false);
        return go;
    }
}
