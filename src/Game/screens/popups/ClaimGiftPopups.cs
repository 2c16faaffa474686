using Pibo.Engine;
using ZZ;
using static C.GameplayConfig;

namespace Scenes.Popups;

/// <summary>The first-time explanation of a gift block's reward; yes claims it with a video, no keeps it.</summary>
public class ClaimGiftPopups : Controller
{
    public class Data : ZZ.Data
    {
        public Reward? Reward;
        public Action? OnYes;
        public Action? OnNo;
    }

    private Data? _data;

    public override string SceneName() => C.Scenes.Popups.ClaimGift;

    public override void OnActive(ZZ.Data? data) => _data = data as Data;

    /// <summary>Claims with a video; the opener closes the popup.</summary>
    public void Yes() => _data?.OnYes?.Invoke();

    /// <summary>Keeps the gift for later; the opener closes the popup.</summary>
    public void No() => _data?.OnNo?.Invoke();

    public static void Register() => PopupLayout.Register<ClaimGiftPopups>(C.Scenes.Popups.ClaimGift, (popup, panel) =>
    {
        PopupLayout.Label(panel, "Title", "A gift!", 250, 72);
        PopupLayout.Button(panel, "Yes", "Claim", -190, popup.Yes);
        PopupLayout.Button(panel, "No", "Later", 190, popup.No);
    });
}
