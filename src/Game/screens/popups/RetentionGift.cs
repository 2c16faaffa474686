/*
 * Shows a chest with an amount of gold and pays that amount on a tap. OnActive turns the stored
 * grant and the number of claims into a gift type, and that one number selects both the chest's
 * animation and the gold. The display is filled a frame later, while Claim pays from the same
 * type, raises the claim count and closes the popup. The raised count is what makes the next
 * opening choose the grant's second gift.
 */
using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Utils;
using ZTask;
using ZZ;
using Color = Pibo.Engine.Color;
using Object = Pibo.Engine.Object;

namespace Scenes.Popups;

/// <summary>
/// The chest of gold the remote configuration grants to returning players, claimed twice per grant: 300
/// then 500 for a three-day grant, 300 then 700 for a seven-day one. The second claim ends the grant.
/// </summary>
public class RetentionGift : Controller
{
    /// <summary>The remote grant stored under "grant_retention_gift".</summary>
    public enum GrantRetentionGiftValue { None = 0, Grant3Days = 1, Grant7Days = 2 }

    public XButton? ClaimBtn;
    public XText? ValueText;
    public SkeletonAnimation? ChestSkeleton;
    /// <summary>
    /// A copy for this popup, so changing an entry here leaves the shared PopupRigs table as it is.
    /// </summary>
    public string[] chestAnims = (string[])PopupRigs.ChestAnimations.Clone();

    /// <summary>
    /// Index of the gift: a three-day grant gives 0, then 1 after one claim; a seven-day grant
    /// gives 2, then 3. A claim count other than 1 selects the grant's first gift, and an unknown
    /// grant gives 0.
    /// </summary>
    private int _type;

    /// <summary>The gift of the grant and of the claims made so far.</summary>
    public static int GiftType(int grant, int claims) => (GrantRetentionGiftValue)grant switch
    {
        GrantRetentionGiftValue.Grant3Days => claims == 1 ? 1 : 0,
        GrantRetentionGiftValue.Grant7Days => claims == 1 ? 3 : 2,
        _ => 0,
    };

    /// <summary>The gold of a gift type; a type past the table takes its last entry.</summary>
    public static int GoldOf(int type)
    {
        // With four entries, type 9 reads entry 3 and type -1 reads entry 0. The table must hold
        // at least one entry, since Math.Clamp throws when its upper bound is -1.
        var values = C.GameplayConfig.RetentionGiftValues;
        return values[Math.Clamp(type, 0, values.Count - 1)];
    }

    public int Type => _type;

    public override string SceneName() => C.Scenes.Popups.RetentionGift;

    public override void OnActive(ZZ.Data? data)
    {
        PopupLayout.RefreshTexts(this);
        // Fixed here for the whole showing, so the amount displayed and the amount paid come from
        // the same type.
        _type = GiftType(UserHelper.GetGrantRetentionGiftValue(), UserHelper.GetClaimRetentionGiftCount());
        TaskManager.DoNextFrame(() =>
        {
            // The popup may have been destroyed in the frame between, and its fields must not be
            // used then.
            if (!Object.Alive(this)) return;
            // An inactive chest is left alone, and the length check keeps Math.Clamp from getting
            // an upper bound of -1. The chosen animation loops on track 0.
            if (ChestSkeleton is not null && ChestSkeleton.gameObject.activeInHierarchy && chestAnims.Length > 0)
                ChestSkeleton.AnimationState.SetAnimation(0, chestAnims[Math.Clamp(_type, 0, chestAnims.Length - 1)], true);
            if (ValueText is not null) ValueText.Value = GoldOf(_type).ToString(CultureInfo.InvariantCulture);
        }, 1);
    }

    public override void OnShown()
    {
        if (ClaimBtn is not null) ClaimBtn.OnClicked += _ => Claim();
    }

    public override void OnHidden() => ClaimBtn?.RemoveAllListeners();

    public void Claim()
    {
        // Looked up again from the stored type, not read from the label, so a tap before the label
        // is filled still pays the right amount.
        int gold = GoldOf(_type);
        G.ProfileService?.AddGold(gold);
        TrackingManager.TrackResourceEarn("retention_gift", gold, 0);
        UserHelper.AddClaimRetentionGiftCount();
        SceneManager.Close(true);
    }

    public static void Register() => PopupLayout.Register<RetentionGift>(C.Scenes.Popups.RetentionGift, new Vector2(880, 1000), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "retention.title");
        var content = PopupLayout.Text(panel, "Content", new Vector2(0, 330), new Vector2(760, 110), 42);
        PopupLayout.Keyed(content, "retention.content.text");
        popup.ChestSkeleton = PopupRigs.Graphic(panel, "ChestSkeleton", PopupRigs.Chest, new Vector2(0, -150), new Vector2(400, 360), SkeletonUpdateMode.RealTime);
        var plate = PopupLayout.Picture(panel, "ValuePlate", PopupArt.Pill(320, 100, PopupArt.PlumDeep), new Vector2(0, -235));
        // Icon and value are children of the plate, so their positions count from it and they move
        // with it.
        PopupLayout.Picture(plate, "ValueIcon", PopupArt.Fish(true), new Vector2(-100, 0)).localScale = new Vector2(0.8f);
        var value = PopupLayout.Text(plate, "ValueText", new Vector2(30, 2), new Vector2(200, 90), 56, Color.white, bold: true);
        popup.ValueText = value.gameObject.AddComponent(new XText { Text = value });
        popup.ClaimBtn = PopupLayout.PillButton(panel, "ClaimBtn", new Vector2(0, -385), new Vector2(440, 140), PopupArt.Green, 52);
        PopupLayout.Keyed(popup.ClaimBtn.OptText!, "newreward.claim.button");
    });
}
