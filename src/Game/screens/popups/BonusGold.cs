/*
 * Builds a small popup with a ribbon, a coin picture and one claim button, and closes it when that
 * button is clicked. The builder in Register fills buttonClaim, OnActive refreshes the keyed texts
 * at each opening, and OnShown attaches the click handler.
 */
using System.Numerics;
using Pibo.Engine;
using ZZ;

namespace Scenes.Popups;

/// <summary>A notice of bonus gold whose claim button only closes it; the opener grants the gold, for instance when it is hidden.</summary>
public class BonusGold : Controller
{
    public XButton? buttonClaim;

    public override string SceneName() => C.Scenes.Popups.BonusGold;

    public override void OnActive(ZZ.Data? data) => PopupLayout.RefreshTexts(this);

    public override void OnShown()
    {
        if (buttonClaim is not null) buttonClaim.OnClicked += close;
    }

    /// <summary>
    /// Pairs with OnShown, which adds the handler at each showing; without the removal, a reused
    /// popup would call Close several times per click.
    /// </summary>
    public override void OnHidden() => buttonClaim?.RemoveAllListeners();

    private static void close(XButton _) => SceneManager.Close(true);

    public static void Register() => PopupLayout.Register<BonusGold>(C.Scenes.Popups.BonusGold, new Vector2(820, 760), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "bonusgold.title");
        PopupLayout.Picture(panel, "Glow", PopupArt.Glow(PopupArt.GoldLight, 360), new Vector2(0, 90));
        PopupLayout.Picture(panel, "Coins", PopupArt.CoinPile(2), new Vector2(0, 70)).localScale = new Vector2(1.4f);
        popup.buttonClaim = PopupLayout.PillButton(panel, "buttonClaim", new Vector2(0, -240), new Vector2(440, 140), PopupArt.Green, 52);
        PopupLayout.Keyed(popup.buttonClaim.OptText!, "newreward.claim.button");
    });
}
