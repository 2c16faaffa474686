/*
 * Builds one progress card from top to bottom: an optional header, seven icon rows and the load
 * button, wired into a SyncSaveGameData component that fills them later. Card keeps a running
 * height y, and Row lowers it by 82 after each line, so the order of the Row calls is the order on
 * screen.
 */
using System.Numerics;
using Pibo.Engine;
using UI;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>The progress card of the cloud-save dialogs: seven values in rows and a load button.</summary>
internal static class SyncCards
{
    private static readonly Vector2 Size = new(440, 860);

    public static SyncSaveGameData Card(RectTransform panel, string name, Vector2 at, string? headerKey, string buttonKey)
    {
        var card = PopupLayout.Picture(panel, name, ShopArt.Row(Size.X, Size.Y), at);
        // Starts at 860 / 2 - 70 = 360. With a header the rows begin at 260 and end at -232, just
        // above the button, whose top edge is at -290; an eighth row at -314 would overlap it.
        // Without a header they begin at 320.
        float y = Size.Y / 2 - 70;
        if (headerKey is not null)
        {
            var header = PopupLayout.Text(card, "Header", new Vector2(0, y), new Vector2(400, 70), 46, PopupArt.PlumDeep, bold: true);
            PopupLayout.Keyed(header, headerKey);
            y -= 100;
        }
        else y -= 40;
        var widget = card.gameObject.AddComponent<SyncSaveGameData>();
        widget.rankText = Row(card, "rankText", PopupArt.RankBadge(), ref y);
        widget.silverText = Row(card, "silverText", PopupArt.Fish(false), ref y);
        widget.goldText = Row(card, "goldText", PopupArt.Fish(true), ref y);
        widget.bestScoreText = Row(card, "bestScoreText", ShopArt.RoundIcon("score"), ref y);
        widget.lightningText = Row(card, "lightningText", PopupArt.Thunderball(), ref y);
        widget.scratchingText = Row(card, "scratchingText", PopupArt.Scratching(), ref y);
        widget.purringText = Row(card, "purringText", PopupArt.Purring(), ref y);
        var load = PopupLayout.PillButton(card, "buttonLoad", new Vector2(0, -Size.Y / 2 + 80), new Vector2(340, 120), PopupArt.Green, 46);
        PopupLayout.Keyed(load.OptText!, buttonKey);
        widget.buttonLoad = load;
        return widget;
    }

    private static XText Row(RectTransform card, string name, Sprite icon, ref float y)
    {
        var picture = PopupLayout.Picture(card, name + "Icon", icon, new Vector2(-120, y));
        // Scales the longer side to 70 units and keeps the proportions: a 150 by 150 icon gets
        // about 0.47.
        picture.localScale = new Vector2(70 / Math.Max(icon.Width, icon.Height));
        var text = PopupLayout.Text(card, name, new Vector2(60, y), new Vector2(240, 70), 44, PopupArt.Ink, bold: true);
        text.alignment = TextAnchor.MiddleLeft;
        y -= 82;
        return PopupWidgets.Keep(text);
    }
}
