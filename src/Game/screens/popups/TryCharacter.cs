using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Utils;
using ZTask;
using ZZ;
using Object = Pibo.Engine.Object;

namespace Scenes.Popups;

/// <summary>
/// Offers one locked hero for the next game in exchange for a rewarded video. A watched video lends the
/// hero, runs the opener's play action and closes the popup on top; a video closed early keeps the offer.
/// </summary>
public class TryCharacter : Controller
{
    public class TryCharacterData : ZZ.Data
    {
        /// <summary>"Home" or "GameOver": which tap names are tracked.</summary>
        public string SceneOpen = C.Scenes.Popups.GameOver;
        public Action? OnPlayGame;
    }

    public const float NoButtonDelay = 3f;
    /// <summary>The hero of the very first offer.</summary>
    public const int FirstOfferHero = (int)MainCharacter.Skin.Qoli_Wizard;

    public Action? OnPlayGameNow;
    public Transform? iconParent;
    /// <summary>The icon of hero id at index id − 1, for heroes 1 to 5.</summary>
    public Template[] listIconCharacter = Array.Empty<Template>();
    public XButton? YeahButton;
    public XButton? NoButton;

    private TryCharacterData? _data;
    private GameObject? _icon;
    public int idCharacterTrial = -1;

    public override string SceneName() => C.Scenes.Popups.TryCharacter;

    public override void OnActive(ZZ.Data? data)
    {
        PopupLayout.RefreshTexts(this);
        _data = (TryCharacterData?)data;
        idCharacterTrial = chooseHero(idCharacterTrial);
        showIcon(idCharacterTrial);
        TaskManager.DoSecondsAfter(() =>
        {
            if (NoButton is not null && Object.Alive(NoButton)) NoButton.gameObject.SetActive(true);
        }, NoButtonDelay);
    }

    public override void OnShown()
    {
        if (YeahButton is not null) YeahButton.OnClicked += _ => Yeah();
        if (NoButton is not null) NoButton.OnClicked += _ => No();
    }

    public override void OnHidden()
    {
        YeahButton?.RemoveAllListeners();
        NoButton?.RemoveAllListeners();
    }

    public void No()
    {
        TrackingManager.TrackTapButton(fromHome ? "btn_not_try_cha_popup_home" : "btn_not_try_cha_popup");
        SceneManager.Close(true);
    }

    public void Yeah()
    {
        TrackingManager.TrackTapButton(fromHome ? "btn_try_cha_popup_home" : "btn_try_cha_popup");
        var helper = AdsRewardHelper.Instance;
        if (helper is null)
        {
            Log.Warning("TryCharacter: no rewarded-video helper; the offer stays open");
            return;
        }
        helper.OnWatchAdsSuccess = onWatchAdsSuccess;
        helper.OnWatchAdsFailed = onWatchAdsFailed;
        helper.ShowVideoAds();
    }

    private bool fromHome => _data?.SceneOpen == C.Scenes.Home;

    /// <summary>
    /// The first offer is the wizard, as long as it is still locked: a video for a hero already owned would
    /// give nothing. Later offers draw among the locked heroes; with none locked the last offer stands.
    /// </summary>
    private static int chooseHero(int previous)
    {
        var profile = G.ProfileService;
        var locked = profile?.GetListCharacterLocked() ?? new List<int>();
        if (PlayerPrefs.GetInt(C.PlayerPrefKeys.FirstTryCharacter, 0) == 0)
        {
            PlayerPrefs.SetInt(C.PlayerPrefKeys.FirstTryCharacter, UserHelper.GetGameOverCount());
            PlayerPrefs.Save();
            if (locked.Contains(FirstOfferHero) || locked.Count == 0) return FirstOfferHero;
        }
        return locked.Count > 0 ? locked[XRandom.Range(0, locked.Count)] : previous;
    }

    private void showIcon(int hero)
    {
        // One icon at a time: the reused popup would otherwise stack one per opening.
        if (_icon is not null && Object.Alive(_icon)) Object.DestroyImmediate(_icon);
        _icon = null;
        if (hero < 1 || hero > listIconCharacter.Length || iconParent is null) return;
        _icon = listIconCharacter[hero - 1].Instantiate(iconParent);
        _icon.transform.localPosition = Vector2.Zero;
        _icon.transform.localScale = Vector2.One;
    }

    /// <summary>The hero on offer now, for tests and the smoke run.</summary>
    public GameObject? Icon => _icon;

    private void onWatchAdsSuccess()
    {
        AdsRewardHelper.Instance?.ClearAllEvents();
        if (idCharacterTrial != -1) G.ProfileService?.SetChacracterSkinTrial(idCharacterTrial);
        OnPlayGameNow?.Invoke();
        SceneManager.Close(true);
    }

    private static void onWatchAdsFailed() => AdsRewardHelper.Instance?.ClearAllEvents();

    public static void Register() => PopupLayout.Register<TryCharacter>(C.Scenes.Popups.TryCharacter, new Vector2(880, 1180), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "trycharacter.title");
        PopupLayout.Picture(panel, "Glow", PopupArt.Glow(PopupArt.GoldLight, 480), new Vector2(0, 200));
        var icons = GameObject.CreateUI("iconParent", panel).rectTransform!;
        icons.anchoredPosition = new Vector2(0, -10);
        icons.sizeDelta = Vector2.Zero;
        popup.iconParent = icons;
        var templates = new Template[5];
        for (int id = 1; id <= 5; id++)
        {
            var skin = (MainCharacter.Skin)id;
            templates[id - 1] = new Template("Popups/TryCharacter/Icon" + id, parent =>
            {
                var holder = GameObject.CreateUI("Icon" + id, parent);
                holder.rectTransform!.sizeDelta = Vector2.Zero;
                MainCharacterBuilder.Portrait(holder.transform, skin).transform.localScale = new Vector2(0.55f);
                return holder;
            });
        }
        popup.listIconCharacter = templates;
        var content = PopupLayout.Text(panel, "Content", new Vector2(0, -120), new Vector2(760, 150), 42);
        PopupLayout.Keyed(content, "trycharacter.content.text");
        popup.YeahButton = PopupLayout.PillButton(panel, "YeahButton", new Vector2(0, -300), new Vector2(520, 150), PopupArt.Green, 56);
        PopupLayout.Keyed(popup.YeahButton.OptText!, "trycharacter.try.button");
        popup.YeahButton.OptText!.rectTransform!.anchoredPosition = new Vector2(45, 4);
        popup.YeahButton.OptText.rectTransform.sizeDelta = new Vector2(390, 130);
        var play = PopupLayout.Disc(popup.YeahButton.transform as RectTransform ?? panel, "Video", -195, 0, 90, PopupArt.Orange);
        PopupLayout.Picture(play, "Play", new Sprite("popup_play_small", 44, 44, new VectorArt().Polygon(Color.white, new(10, 4), new(10, 40), new(40, 22))), Vector2.Zero);
        popup.NoButton = PopupLayout.PillButton(panel, "NoButton", new Vector2(0, -470), new Vector2(360, 100), PopupArt.Grey, 40);
        PopupLayout.Keyed(popup.NoButton.OptText!, "common.no_thanks.button");
        popup.NoButton.gameObject.SetActive(false);
    });
}
