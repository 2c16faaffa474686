/*
 * Runs a message popup with a single visible button. Register gives PopupLayout a builder that
 * creates the texts and both buttons once, OnActive fills them from the payload, and OnShown and
 * OnHidden attach and drop the click handlers. Whichever button is visible, its click ends in the
 * same private close.
 */
using System.Numerics;
using Pibo.Engine;
using ZZ;

namespace Scenes.Popups;

/// <summary>A title and a message with one button that closes the box: OK, or the close cross.</summary>
public class MessageBox : Controller
{
    public class MessageBoxData : ZZ.Data
    {
        public string Title = "";
        public string Message = "";
        /// <summary>True shows the OK button, false the close cross; either only closes the box.</summary>
        public bool UseOkButton;
    }

    public XText? Title;
    public XText? Msg;
    public XButton? CloseBt;
    public XButton? OKBt;

    public override string SceneName() => C.Scenes.Popups.MessageBox;

    public override void OnActive(ZZ.Data? data)
    {
        PopupLayout.RefreshTexts(this);
        // A null payload throws here and a payload of another type fails the cast, so the box
        // never comes up with the texts of an earlier use.
        var box = (MessageBoxData?)data ?? throw new ArgumentNullException(nameof(data), "The message box needs its payload.");
        Title?.Value = box.Title;
        Msg?.Value = box.Message;
        CloseBt?.gameObject.SetActive(!box.UseOkButton);
        OKBt?.gameObject.SetActive(box.UseOkButton);
    }

    public override void OnShown()
    {
        // Pairs with the removal in OnHidden; without it, a box shown twice would run close twice
        // on one click.
        if (CloseBt is not null) CloseBt.OnClicked += close;
        if (OKBt is not null) OKBt.OnClicked += close;
    }

    public override void OnHidden()
    {
        CloseBt?.RemoveAllListeners();
        OKBt?.RemoveAllListeners();
    }

    private static void close(XButton _) => SceneManager.Close(true);

    public static void Register() => PopupLayout.Register<MessageBox>(C.Scenes.Popups.MessageBox, new Vector2(860, 640), (popup, panel) =>
    {
        var title = PopupLayout.Ribbon(panel, "Title");
        popup.Title = title.gameObject.AddComponent(new XText { Text = title });
        var message = PopupLayout.Text(panel, "Msg", new Vector2(0, 40), new Vector2(760, 260), 46);
        // A long message shrinks from 46 down to 28 at the least to stay inside its 760 by 260
        // area.
        message.resizeTextForBestFit = true;
        message.resizeTextMinSize = 28;
        message.resizeTextMaxSize = 46;
        popup.Msg = message.gameObject.AddComponent(new XText { Text = message });
        popup.CloseBt = PopupLayout.CloseButton(panel, "CloseBt");
        popup.OKBt = PopupLayout.PillButton(panel, "OKBt", new Vector2(0, -200), new Vector2(400, 130), PopupArt.Green);
        PopupLayout.Keyed(popup.OKBt.OptText!, "ok");
    });
}
