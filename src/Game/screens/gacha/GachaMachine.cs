using Pibo.Engine;
using Utils;
using ZZ;

namespace Gacha;

/// <summary>
/// The view "Gacha": for now the machine as the bundle draws it, its title and the player's silver, and a
/// back button. The draw itself comes with the gacha screen.
/// </summary>
public class GachaMachine : Controller
{
    public Text? Title;
    public Text? lbSliverFish;
    public Button? ButtonBack;

    public override string SceneName() => C.Scenes.GachaMachine;

    public override void OnActive(ZZ.Data? data) => refresh();

    public override void OnShown()
    {
        if (ButtonBack is not null)
        {
            ButtonBack.onClick.RemoveAllListeners();
            ButtonBack.onClick.AddListener(back);
        }
    }

    public override void OnHidden() => ButtonBack?.onClick.RemoveAllListeners();

    private void refresh()
    {
        if (Title is not null) Title.text = TextHelper.GetTextByKey("gacha.title");
        if (lbSliverFish is not null) lbSliverFish.text = (G.ProfileService?.Silver ?? 0).ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    private void back() => SceneManager.Close(true);
}
