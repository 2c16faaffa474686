/*
 * Builds the Home screen in code instead of loading it from a scene asset. Register ties the scene
 * name to Build and the effect path to BuildChangeEffect; when the scene is made, Build creates
 * the widgets under one canvas and stores them in the fields of the Home component it is given.
 * Picker adds the hero panel and calls Card once per skin. Nothing here reacts to a tap: the code
 * only places, sizes and links objects. Register has to run before Build, which loads the effect
 * template by the path registered there.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Scenes.Popups;
using UI;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Scenes;

/// <summary>
/// The screen "Home": the room with the hero on its rug, the top strip with the rank bar and the two
/// currencies, the best score, round buttons on both sides, the lucky-draw button, the play button and the
/// hero picker that slides up from below.
/// </summary>
public static class HomeScene
{
    public const string ChangeCharacterEffectPath = "Prefabs/ChangeCharacterEffect";
    /// <summary>
    /// Shared by the panel's size, its drawn sprite and its shown position, so one change here
    /// keeps the three in step.
    /// </summary>
    public const float PickerHeight = 1480;
    /// <summary>
    /// The width is also the scroll's page width, so one snap step moves by exactly one card.
    /// </summary>
    private static readonly Vector2 CardSize = new(520, 640);

    /// <summary>
    /// The effect is registered under the same constant that Build later passes to Resources.Load,
    /// so both must go on using it.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(ChangeCharacterEffectPath, BuildChangeEffect);
        SceneManagement.Register(C.Scenes.Home, _ => SceneRoot.Create<Home>(C.Scenes.Home, Build));
    }

    private static void Build(Home home)
    {
        var root = SceneRoot.AddCanvas(home, "Canvas").rectTransform!;
        var room = GameObject.CreateUI("Room", root);
        room.rectTransform!.Stretch();
        var roomImage = room.AddComponent<Image>();
        roomImage.sprite = HomeArt.Room();
        // The background fills the whole canvas, so it must not count as a target for touches.
        roomImage.raycastTarget = false;

        PopupLayout.Picture(root, "TopStrip", PopupArt.TopStrip(), new Vector2(0, 835));
        home.rankProcess = RankProcess.Create(root, "rankProcess", new Vector2(-346, 817));
        // The bool picks the currency: false for the silver counter, true for the gold one. Home
        // keeps the XText wrapper rather than the raw label.
        home.SliverText = XTextOf(PopupLayout.Counter(root, "SliverText", false, new Vector2(110, 817)));
        home.GoldText = XTextOf(PopupLayout.Counter(root, "GoldText", true, new Vector2(375, 817)));
        home.GoldBtn = MetaKit.Button(root, "GoldBtn", HomeArt.IconButton(HomeArt.Icon.Plus), new Vector2(488, 817));
        // Icon buttons are drawn for the side columns; half size lets this one sit beside the gold
        // counter.
        home.GoldBtn.transform.localScale = new Vector2(0.5f);

        var best = MetaKit.Picture(root, "BestScore", HomeArt.BestPlate(), new Vector2(0, 640));
        home.BestScoreText = MetaKit.OneLine(MetaKit.XLabel(best.transform, "BestScoreText", new Vector2(30, 2), new Vector2(340, 80), 48, PopupArt.Ink, bold: true));

        var hero = MainCharacterBuilder.Create(root, "MainCharacter");
        var heroRect = hero.rectTransform!;
        heroRect.anchoredPosition = new Vector2(0, 570);
        heroRect.localScale = new Vector2(0.75f);
        home.mainCharacter = hero;
        // Only the template is fetched here; no sparkle is created until something instantiates
        // it.
        home._changeCharacterEffect = Resources.Load<Template>(ChangeCharacterEffectPath);
        home.boardPopup = MetaKit.Picture(root, "BoardPopup", HomeArt.HeartBubble(), new Vector2(240, 320)).gameObject;

        home.MenuBtn = MetaKit.Button(root, "MenuBtn", HomeArt.IconButton(HomeArt.Icon.Menu), new Vector2(-430, 560));
        home.ScoreBtn = MetaKit.Button(root, "ScoreBtn", HomeArt.IconButton(HomeArt.Icon.Score), new Vector2(-430, 400));
        home.RateBtn = MetaKit.Button(root, "RateBtn", HomeArt.IconButton(HomeArt.Icon.Rate), new Vector2(-430, 240));
        var lucky = LuckyDrawButtonBuilder.Create(root, "LuckyDrawBtnUI", new Vector2(420, 560));
        // Home keeps both the widget, which decides when the button is enabled, and the inner
        // button, which receives the tap.
        home.LuckyDrawBtnUI = lucky;
        home.LuckyDrawBtn = lucky.LuckyDrawBtn;
        home.OpenSpecialCharacterBtn = MetaKit.Button(root, "OpenSpecialCharacterBtn", HomeArt.IconButton(HomeArt.Icon.Heroes), new Vector2(430, 390));
        home.NoAdsBtn = MetaKit.Button(root, "NoAdsBtn", HomeArt.IconButton(HomeArt.Icon.NoAds), new Vector2(430, 230));

        home.PlayBtn = MetaKit.Pill(root, "PlayBtn", new Vector2(0, -560), new Vector2(580, 180), PopupArt.Green, "home.play.button", 80);

        home.CharacterSelect = Picker(root);
    }

    /// <summary>
    /// Wraps an existing label by adding an XText to the label's own object, so later writes
    /// through the XText reach that same label.
    /// </summary>
    private static XText XTextOf(Text label) => label.gameObject.AddComponent(new XText { Text = label });

    /// <summary>
    /// Builds the sliding hero panel and returns it deactivated and placed at its hidden position.
    /// The pivot is the middle of the top edge, so every Y given to the panel is the height of its
    /// top, not of its centre.
    /// </summary>
    private static CharacterSelect Picker(RectTransform root)
    {
        var panel = GameObject.CreateUI("CharacterSelect", root).rectTransform!;
        panel.pivot = new Vector2(0.5f, 1);
        panel.sizeDelta = new Vector2(1040, PickerHeight);
        panel.gameObject.AddComponent<Image>().sprite = PopupArt.Panel(1040, PickerHeight);
        // Its art is held only while it is out: hidden, the panel is inactive.
        panel.gameObject.AddComponent<ArtHold>();
        var picker = panel.gameObject.AddComponent<CharacterSelect>();
        // Local Y counts from the middle of the root. With a root 1920 high this gives 1480 - 960
        // - 20 = 500, so the panel's bottom lies at -980, 20 below the screen's edge at -960, and
        // no gap shows under it.
        picker.ShownLocalY = PickerHeight - RectTransform.RootSize.Y / 2 - 20;
        // World X runs from the left edge, so half the root's width centres the panel; the hidden
        // height comes from the picker itself.
        panel.position = new Vector2(RectTransform.RootSize.X / 2, picker.HiddenWorldY);

        var top = MetaKit.Box(panel, "Top", Vector2.Zero, panel.sizeDelta);
        PopupLayout.Keyed(PopupLayout.Ribbon(top, "Title"), "character.title");
        picker.CloseBt = PopupLayout.CloseButton(top, "CloseBt");

        var view = MetaKit.Box(top, "SnapScroll", new Vector2(0, 260), new Vector2(1000, 700));
        view.gameObject.AddComponent<RectMask2D>();
        var hit = view.gameObject.AddComponent<Image>();
        // A clear image draws nothing but still gives the whole scroll area a surface to receive
        // drags, including the gaps around the cards.
        hit.color = Color.clear;
        var content = MetaKit.Box(view, "Content", Vector2.Zero, new Vector2(1000, 700));
        var snap = view.gameObject.AddComponent<HorizontalScrollSnap>();
        snap.content = content;
        snap.pageWidth = CardSize.X;
        picker.SnapScroll = snap;
        // The array index is the skin's enum value, so item i must stay the card of skin i. The
        // length of Items decides how many cards are made.
        for (int i = 0; i < picker.Items.Length; i++) picker.Items[i] = Card(content, (MainCharacter.Skin)i);

        picker.Desc = MetaKit.XLabel(top, "Desc", new Vector2(0, -160), new Vector2(900, 110), 44, PopupArt.Ink);
        // Descriptions differ in length, so the text shrinks to stay inside its 900 by 110 box.
        picker.Desc.Text!.resizeTextForBestFit = true;
        picker.SelectBt = MetaKit.Pill(top, "SelectBt", new Vector2(0, -360), new Vector2(480, 150), PopupArt.Green, "character.select.button", 56);
        // Both state sprites have the button's own size, 480 by 150, so swapping them changes the
        // colour and not the shape.
        picker.SelectBt.OptSpriteNormal = PopupArt.Pill(480, 150, PopupArt.Green);
        picker.SelectBt.OptSpriteDisable = PopupArt.Pill(480, 150, PopupArt.Grey);

        // Buy spans X from -440 to -20 and Try from 20 to 440, while Select spans -240 to 240 at
        // the same height. Select therefore overlaps both and has to take turns with them.
        picker.BuyBt = PopupLayout.PillButton(top, "BuyBt", new Vector2(-230, -360), new Vector2(420, 150), PopupArt.Orange, 56);
        PopupLayout.Picture((RectTransform)picker.BuyBt.transform, "Fish", PopupArt.Fish(true), new Vector2(-130, 4)).localScale = new Vector2(0.6f);
        // Makes room for the fish at X -130: the label, 240 wide around X 40, covers -80 to 160.
        picker.BuyBt.OptText!.rectTransform!.anchoredPosition = new Vector2(40, 4);
        picker.BuyBt.OptText.rectTransform.sizeDelta = new Vector2(240, 80);

        picker.TryBt = MetaKit.Pill(top, "TryBt", new Vector2(230, -360), new Vector2(420, 150), PopupArt.Plum, "trycharacter.try.button", 52);

        var bubble = MetaKit.Picture(top, "PopupNoAds", MetaArt.Bubble(), new Vector2(230, -220));
        PopupLayout.Keyed(MetaKit.Fit(MetaKit.Label(bubble.transform, "Text", new Vector2(0, 14), new Vector2(340, 90), 36)), "luckydraw.adsnotavailable");
        // The bubble sits just above the Try button and starts hidden; the picker gets the object
        // so that it can show it.
        bubble.gameObject.SetActive(false);
        picker.popupNoAds = bubble.gameObject;
        panel.gameObject.SetActive(false);
        return picker;
    }

    /// <summary>
    /// Makes one page of the scroll: board, portrait, lock and tick, all linked to the
    /// CharacterPanel. Lock and tick are both left active here, so the panel has to choose which of
    /// them a given hero shows.
    /// </summary>
    private static CharacterPanel Card(RectTransform content, MainCharacter.Skin skin)
    {
        var card = MetaKit.Box(content, "Card_" + skin, Vector2.Zero, CardSize);
        var panel = card.gameObject.AddComponent<CharacterPanel>();
        var board = card.gameObject.AddComponent<Image>();
        board.sprite = HomeArt.HeroCard();
        // Touches go through the board to the scroll area behind it, so a drag can begin on a
        // card.
        board.raycastTarget = false;
        panel.board = board;
        var portrait = MainCharacterBuilder.Portrait(card, skin);
        portrait.rectTransform!.anchoredPosition = new Vector2(0, 70);
        portrait.rectTransform.localScale = new Vector2(0.62f);
        panel.Character = portrait;
        panel.iconLock = MetaKit.Picture(card, "IconLock", HomeArt.Padlock(), new Vector2(170, 230)).gameObject;
        panel.stick = MetaKit.Picture(card, "Stick", MetaArt.Tick(), new Vector2(-190, 250)).gameObject;
        panel.stick.transform.localScale = new Vector2(1.4f);
        return panel;
    }

    // Sparkles around the hero as the new costume goes on; the effect removes itself.
    private static GameObject BuildChangeEffect(Transform? parent)
    {
        var burst = MetaKit.Picture(parent!, "ChangeCharacterEffect", MetaArt.OpenBurst(), new Vector2(0, 400));
        var rect = burst.rectTransform!;
        // The picture is created relative to its parent's centre; moving both anchors to the
        // bottom middle changes what the position means, so it is set again on the next line, now
        // 380 above the parent's bottom edge.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0);
        rect.anchoredPosition = new Vector2(0, 380);
        rect.localScale = new Vector2(0.5f);
        rect.DOScale(3f, 0.45f).SetEase(Ease.OutQuad);
        burst.DOFade(0, 0.5f).SetEase(Ease.InQuad);
        // Growth ends at 0.45 s and the fade at 0.5 s, so at 0.55 s the object is already
        // invisible and no tween is still using it. Lengthen this along with the tweens.
        Pibo.Engine.Object.Destroy(burst.gameObject, 0.55f);
        return burst.gameObject;
    }
}
