using System.Numerics;
using Pibo.Engine;
using Color = Pibo.Engine.Color;

namespace Pibo.Sdks.Purchasing;

/// <summary>
/// The store's purchase dialog: what is bought and for how much, and Buy, Cancel and "Decline payment"
/// (which plays a payment the bank refuses). Modal above the whole game; one at a time.
/// </summary>
public static class StoreDialog
{
    public const string ObjectName = "_StoreDialog";

    public static bool IsShowing => StandInUi.IsOpen(ObjectName);

    /// <summary>The product's name in the player's language, by product id; the catalogue's title when it gives none.</summary>
    public static string ProductNameKey(string productId) => "store.product." + productId;

    internal static void Show(Product product, Action<StoreAnswer> answer)
    {
        Close();
        var (_, panel) = StandInUi.Overlay(ObjectName, new Vector2(900, 980));
        bool answered = false;
        void Choose(StoreAnswer choice)
        {
            if (answered) return;
            answered = true;
            Close();
            answer(choice);
        }
        StandInUi.Label(panel, "Title", StandInUi.Text("store.dialog.title", "Confirm Purchase"), new Vector2(0, 390), new Vector2(800, 90), 48, StandInUi.Muted);
        StandInUi.Label(panel, "Product", StandInUi.Text(ProductNameKey(product.definition.id), product.metadata.localizedTitle),
            new Vector2(0, 260), new Vector2(820, 120), 64, StandInUi.Ink);
        StandInUi.Label(panel, "Price", product.metadata.localizedPriceString, new Vector2(0, 130), new Vector2(820, 110), 72, StandInUi.Accent);
        StandInUi.Button(panel, "Buy", StandInUi.Text("common.buy.button", "Buy"), new Vector2(0, -40), new Vector2(760, 120),
            StandInUi.Accent, Color.white, () => Choose(StoreAnswer.Buy));
        StandInUi.Button(panel, "Cancel", StandInUi.Text("common.cancel.button", "Cancel"), new Vector2(0, -190), new Vector2(760, 120),
            Color.Hex("F1F3F4"), StandInUi.Ink, () => Choose(StoreAnswer.Cancel));
        StandInUi.Button(panel, "DeclinePayment", StandInUi.Text("store.dialog.decline.button", "Decline payment"), new Vector2(0, -340),
            new Vector2(760, 110), Color.Hex("FCE8E6"), StandInUi.Danger, () => Choose(StoreAnswer.DeclinePayment));
    }

    internal static void Close() => StandInUi.Close(ObjectName);
}
