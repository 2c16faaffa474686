/*
 * Shows one chosen progress record and turns the player's agreement into the opener's callback.
 * OnActive takes the typed data and fills the card. OnShown then wires the card and the close
 * button, and OnHidden unwires both. The card's button reaches the private confirm, which runs the
 * callback and closes, while the close button only closes.
 */
using System.Numerics;
using Pibo.Engine;
using Profile;
using UI;
using ZZ;

namespace Scenes.Popups;

/// <summary>Shows the chosen progress record once more and asks to confirm; closing it changes nothing.</summary>
public class ConfimSyncSaveGame : Controller
{
    public class ConfimSyncSaveGameData : ZZ.Data
    {
        public CloudData? CloudData;
        public Action? OnConfirmClicked;
    }

    /// <summary>
    /// The card that Register builds; it both displays the record and raises the event that
    /// confirms.
    /// </summary>
    public SyncSaveGameData? SyncSaveGameData;
    public XButton? buttonClose;

    private ConfimSyncSaveGameData? _data;
    /// <summary>
    /// One delegate kept for the popup's lifetime, so that OnShown adds and OnHidden removes the
    /// same handler.
    /// </summary>
    private readonly Action _confirm;

    public ConfimSyncSaveGame() => _confirm = confirm;

    public override string SceneName() => C.Scenes.Popups.ConfimSyncSaveGame;

    public override void OnActive(ZZ.Data? data)
    {
        // Without data the card is left unfilled and _data keeps its earlier value.
        if (data is null) return;
        _data = (ConfimSyncSaveGameData)data;
        SyncSaveGameData?.FillData(_data.CloudData);
    }

    public override void OnShown()
    {
        if (SyncSaveGameData is not null) SyncSaveGameData.OnLoadDataClick += _confirm;
        if (buttonClose is not null) buttonClose.OnClicked += _ => SceneManager.Close(true);
    }

    public override void OnHidden()
    {
        if (SyncSaveGameData is not null) SyncSaveGameData.OnLoadDataClick -= _confirm;
        buttonClose?.RemoveAllListeners();
    }

    /// <summary>The card's load button.</summary>
    public void Confirm() => confirm();

    private void confirm()
    {
        // The callback runs before the close, so the opener has already acted on the choice when
        // the popup starts to go away.
        _data?.OnConfirmClicked?.Invoke();
        SceneManager.Close(true);
    }

    public static void Register() => PopupLayout.Register<ConfimSyncSaveGame>(C.Scenes.Popups.ConfimSyncSaveGame, new Vector2(760, 1240), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title", 680), "sync.confirm.title");
        popup.buttonClose = PopupLayout.CloseButton(panel, "buttonClose");
        var text = PopupLayout.Text(panel, "Message", new Vector2(0, 460), new Vector2(660, 120), 34, PopupArt.Ink);
        PopupLayout.Keyed(text, "sync.confirm.content.text");
        popup.SyncSaveGameData = SyncCards.Card(panel, "Chosen", new Vector2(0, -110), null, "sync.confirm.button");
    });
}
