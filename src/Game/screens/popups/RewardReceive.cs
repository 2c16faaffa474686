using System.Numerics;
using Pibo.Engine;
using ZZ;
using static C.GameplayConfig;

namespace Scenes.Popups;

/// <summary>
/// Shows one reward with a title and a claim button, and closes itself on the claim; it grants nothing:
/// the opener grants when it is hidden. A hero the player already owns is shown as 60 gold instead, and
/// the opener grants what was shown.
/// </summary>
public class RewardReceive : Controller
{
    public class RewardReceiveData : ZZ.Data
    {
        public string Title = "";
        public string ButtonTitle = "";
        public Reward? Reward;
    }

    /// <summary>The panel's height for currency rewards, which have no description.</summary>
    public const float CurrencyPanelHeight = 820;
    public static readonly Reward OwnedHeroGold = new(60, RewardType.Gold);

    public XText? Title;
    public Text? ButtonTitleText;
    public UI.Rewards.RewardPanel? RwPanel;
    public RectTransform? Panel;
    public GameObject? TextReward;
    public XButton? ClaimBt;

    private RewardReceiveData? _data;
    private Vector2 deltaSizePanelOrigin;

    public override string SceneName() => C.Scenes.Popups.RewardReceive;

    public override void OnActive(ZZ.Data? data)
    {
        if (Panel is not null) deltaSizePanelOrigin = Panel.sizeDelta;
        PopupLayout.RefreshTexts(this);
        var payload = (RewardReceiveData?)data ?? throw new ArgumentNullException(nameof(data), "The reward popup needs its payload.");
        var reward = payload.Reward ?? throw new InvalidOperationException("The reward popup was opened without a reward.");
        _data = payload;
        if (reward.Type == RewardType.Robinhood && (G.ProfileService?.IsCharacterUnlocked(1) ?? false))
            payload.Reward = reward = OwnedHeroGold;
        RwPanel?.SetData(reward);
        if (Title is not null) Title.Value = payload.Title;
        if (ButtonTitleText is not null) ButtonTitleText.text = payload.ButtonTitle;
        if (reward.Type is RewardType.Gold or RewardType.Silver or RewardType.Welcome && Panel is not null)
            Panel.sizeDelta = new Vector2(Panel.sizeDelta.X, CurrencyPanelHeight);
        if (reward.Type == RewardType.Welcome) TextReward?.SetActive(false);
    }

    public override void OnShown()
    {
        if (ClaimBt is not null) ClaimBt.OnClicked += _ => Claim();
    }

    public override void OnHidden()
    {
        RwPanel?.Clear();
        if (Panel is not null) Panel.sizeDelta = deltaSizePanelOrigin;
        TextReward?.SetActive(true);
        ClaimBt?.RemoveAllListeners();
    }

    /// <summary>The claim button: the popup closes; the opener grants the reward when it is hidden.</summary>
    public void Claim() => SceneManager.Close(true);

    /// <summary>The reward shown, after an owned hero has become gold.</summary>
    public Reward? ShownReward => _data?.Reward;

    public static void Register() => PopupLayout.Register<RewardReceive>(C.Scenes.Popups.RewardReceive, new Vector2(880, 1000), (popup, panel) =>
    {
        popup.Panel = panel;
        var title = PopupLayout.Ribbon(panel, "Title");
        PopupLayout.AnchorTop(title.transform.parent as RectTransform, -10);
        popup.Title = title.gameObject.AddComponent(new XText { Text = title });

        var caption = PopupLayout.Text(panel, "TextReward", Vector2.Zero, new Vector2(760, 70), 40);
        PopupLayout.Keyed(caption, "newreward.content.text");
        PopupLayout.AnchorTop(caption.rectTransform!, -125);
        popup.TextReward = caption.gameObject;

        var holder = GameObject.CreateUI("RewardPanel", panel).rectTransform!;
        holder.sizeDelta = new Vector2(700, 560);
        // Pinned to the bottom, so the card keeps clear of the claim button when a currency shrinks the panel.
        PopupLayout.AnchorBottom(holder, 470);
        var rewards = holder.gameObject.AddComponent<UI.Rewards.RewardPanel>();
        rewards._prefabs = UI.Rewards.RewardPanel.Templates();
        rewards._root = holder;
        popup.RwPanel = rewards;

        var claimButton = PopupLayout.PillButton(panel, "Claim", Vector2.Zero, new Vector2(440, 140), PopupArt.Green, 52);
        PopupLayout.AnchorBottom(claimButton.transform as RectTransform, 110);
        popup.ClaimBt = claimButton;
        popup.ButtonTitleText = claimButton.OptText;
    });
}
