using Pibo.Engine;
using ZZ;
using static C.GameplayConfig;

namespace Scenes.Popups;

/// <summary>Shows a reward with a title and a claim button and closes itself; it grants nothing.</summary>
public class RewardReceive : Controller
{
    public class RewardReceiveData : ZZ.Data
    {
        public string Title = "";
        public string ButtonTitle = "";
        public Reward? Reward;
    }

    private Text? _title;
    private Text? _button;

    public override string SceneName() => C.Scenes.Popups.RewardReceive;

    public override void OnActive(ZZ.Data? data)
    {
        if (data is not RewardReceiveData reward) return;
        if (_title is not null) _title.text = reward.Title;
        if (_button is not null) _button.text = reward.ButtonTitle;
    }

    /// <summary>The claim button: the popup closes itself; the opener grants the reward when it is hidden.</summary>
    public void Claim() => SceneManager.Close(true);

    public static void Register() => PopupLayout.Register<RewardReceive>(C.Scenes.Popups.RewardReceive, (popup, panel) =>
    {
        popup._title = PopupLayout.Label(panel, "Title", "", 250, 64);
        // The layout runs on an inactive scene root, so the label is looked up among inactive objects too.
        popup._button = PopupLayout.Button(panel, "Claim", "", 0, popup.Claim).GetComponentInChildren<Text>(true);
    });
}
