using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Sdks.Purchasing;
using Profile;
using Utils;
using Scenes.Popups;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Shop;

/// <summary>
/// A returning player's game after the real start-up, with the balances and profile a test asks for, and the
/// store stand-in answering "Buy" without its dialog unless the test scripts it otherwise, and the promotion
/// window shut unless asked for. Every message box
/// the game opens is noted in <see cref="Boxes"/> with the title and message it showed.
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    private readonly Action<Controller> _noteBox;

    public ShopFixture(int gold = 0, int silver = 0, Action<ProfileData>? profile = null, string locale = RealGameFixture.DefaultLocale,
        SystemLanguage language = SystemLanguage.English, Action<RealGameFixture>? beforeStart = null, bool promotion = false)
    {
        Game = new RealGameFixture(locale);
        Game.WriteReturningPlayer(language);
        Game.WriteProfile(p =>
        {
            p.Gold = gold;
            p.Silver = silver;
            profile?.Invoke(p);
        });
        beforeStart?.Invoke(Game);
        Game.RunToFirstScreen();
        // A returning player opened this version a day ago, in the promotion window; most tests want it shut.
        if (!promotion) UserHelper.UpdateLastTimeEndIAPPromotion();
        Store.Script.AnswerWithoutDialog = StoreAnswer.Buy;
        _noteBox = c =>
        {
            if (c is MessageBox box) Boxes.Add((box.Title?.Value ?? "", box.Msg?.Value ?? ""));
        };
        ControllerSupporter.OnOpen += _noteBox;
    }

    public RealGameFixture Game { get; }
    public HeadlessEngine Engine => Game.Engine;
    public ProfileService Profile => G.ProfileService!;
    public static DesktopStore Store => DesktopStore.Instance;
    public List<(string Title, string Message)> Boxes { get; } = new();

    /// <summary>Opens a popup as a view over the screen, animated, and waits until it is shown.</summary>
    public T Open<T>(string scene, ZZ.Data? data = null, bool fullScreen = false) where T : Controller
    {
        SceneManager.View(scene, fullScreen, true, data ?? new ZZ.Data(), true);
        return (T)Game.WaitForScene(scene);
    }

    public void Tap(string name) => Game.Tap(name);

    /// <summary>Lets real time pass until the frame has settled: answers delivered, boxes open.</summary>
    public void Settle(float seconds = 1f) => Game.RealSeconds(seconds);

    /// <summary>Closes the top popup without its animation and lets it go.</summary>
    public void CloseTop()
    {
        SceneManager.Close(false);
        Settle(0.3f);
    }

    public bool OverlayShown => SceneManager.ActiveShield();

    public void Dispose()
    {
        ControllerSupporter.OnOpen -= _noteBox;
        Game.Dispose();
    }
}
