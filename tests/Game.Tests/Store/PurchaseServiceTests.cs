/*
 * Follows purchases through IAPService and the desktop store: sale, receipt check, grant,
 * completion, restore and restart. Start builds a fresh service over a reset store and initialises
 * it; a purchase is then answered by the script or the dialog and handed over by DeliverNow. An
 * unfinished sale stays in store/ledger.json, so Relaunch followed by Start shows what a later run
 * makes of it. Where no success callback is set the service grants the product itself; where one
 * is set, the listener is expected to grant through PurchaseGrant, and the sale stays open until
 * then. Gold, PlayerPrefs, analytics and the log show the outcome.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks.Purchasing;
using Xunit;
using static C.ShopConfig;

namespace Pibo.Game.Tests.Store;

public sealed class PurchaseServiceTests : IDisposable
{
    private readonly ServiceFixture _f = new();
    /// <summary>
    /// Product ids heard through the callbacks; both lists stay empty unless Listen has been called
    /// for the service in use.
    /// </summary>
    private readonly List<string> _succeeded = new();
    private readonly List<string> _failed = new();

    public PurchaseServiceTests() => DesktopStore.Reset();

    public void Dispose()
    {
        DesktopStore.Reset();
        _f.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so code that runs after a Reset works with the current instance and
    /// not with one it kept.
    /// </summary>
    private static DesktopStore Store => DesktopStore.Instance;
    private string LedgerPath => Path.Combine(_f.DataPath, "store", "ledger.json");
    /// <summary>
    /// Reads the file afresh on each call and throws if it is missing, so it is of use only once a
    /// sale has been recorded.
    /// </summary>
    private JsonObject Ledger() => (JsonObject)JsonNode.Parse(File.ReadAllText(LedgerPath))!;

    /// <summary>A new store and purchase service, initialised; purchases are answered as given, without the dialog.</summary>
    private IAPService Start(StoreAnswer? answer = StoreAnswer.Buy, Action<StoreScript>? script = null, bool listen = false)
    {
        // The script is filled in before Initialize because it also governs how the store starts
        // and delivers. The passed action runs last and can override the answer; a null answer
        // leaves the decision to the dialog.
        DesktopStore.Reset();
        Store.Script.AnswerWithoutDialog = answer;
        script?.Invoke(Store.Script);
        var iap = new IAPService();
        G.IAPService = iap;
        // Listening has to begin before Initialize for a test that wants to hear about purchases
        // left over from an earlier run, since those are delivered during the start.
        if (listen) Listen(iap);
        _f.Run(iap.Initialize());
        Store.DeliverNow();
        return iap;
    }

    private void Listen(IAPService iap)
    {
        iap.SetPurchaseSuccessCallback(_succeeded.Add);
        iap.SetPurchaseFailedCallback(_failed.Add);
    }

    /// <summary>
    /// Paired with Start to play a restart: the profile and the ledger are read back from disk, so
    /// only what was saved survives.
    /// </summary>
    private void Relaunch() => _f.Relaunch();

    /// <summary>Player modelling that only keeps the payments it hears of.</summary>
    private sealed class PaymentsHeard : BaseService, global::Framework.Interface.IGameTuneService
    {
        public List<double> Prices { get; } = new();
        public void askLevelDifficultyQuestion() { }
        public void askGameSpeedQuestion() { }
        public void AddBannerImpression() { }
        public void AddInterstitialImpression() { }
        public void AddRewardImpression() { }
        public void AddIAP(double price) => Prices.Add(price);
    }

    [Fact]
    public void Prices_come_from_the_catalogue_until_the_store_answers_and_from_the_store_afterwards_in_later_runs_too()
    {
        // The store never answers here, so the prices can come only from the catalogue.
        var iap = Start(script: s => s.NoInit = true);
        Assert.False(iap.IsInitialized());
        Assert.Equal("$0.99", iap.GetLocalizedPrice(IAPPackage.Pack01));
        Assert.Equal("$7.99", iap.GetLocalizedPrice(IAPPackage.PackBundle1));
        Assert.Equal("$20", iap.GetLocalizedPrice(IAPPackage.PackLocal01));

        // Overwritten first, so the $0.99 read after the next Start must have been stored by that
        // start.
        PlayerPrefs.SetString("price-" + IAPPackage.Pack01, "");
        iap = Start();
        Assert.True(iap.IsInitialized());
        Assert.Equal("$0.99", PlayerPrefs.GetString("price-" + IAPPackage.Pack01));

        // The store's text wins over the catalogue's from then on, even before the store answers.
        PlayerPrefs.SetString("price-" + IAPPackage.Pack01, "0,99 €");
        iap = Start(script: s => s.NoInit = true);
        Assert.Equal("0,99 €", iap.GetLocalizedPrice(IAPPackage.Pack01));
    }

    [Fact]
    public void A_store_that_failed_offline_starts_again_once_online_and_buying_before_that_answers_nothing()
    {
        // Must be set before Start, because initialisation is the step that fails.
        Application.SimulateOffline = true;
        var iap = Start();
        Listen(iap);
        Assert.Contains("IAPService Billing failed to initialize!", _f.Lines);
        Assert.Contains("Billing disabled!", _f.Lines);

        iap.BuyProductId(IAPPackage.Pack02);
        Store.DeliverNow();
        Assert.Contains("IAPService BuyProductID FAIL. Not initialized.", _f.Lines);
        // Buying too early is only logged: neither callback runs, so a screen must not wait for
        // one.
        Assert.Empty(_succeeded);
        Assert.Empty(_failed);

        Application.SimulateOffline = false;
        // Holds the store's answer back so that the second call overlaps the first. After the
        // release, one success line shows that only one initialisation ran.
        Store.Script.Hold = true;
        iap.CheckAndReInitIAP();
        iap.CheckAndReInitIAP();
        Assert.Contains("IAPService: an initialisation is already under way", _f.Lines);
        Store.Script.Hold = false;
        Store.DeliverNow();
        Assert.True(iap.IsInitialized());
        Assert.Single(_f.Lines, l => l == "IAPService Billing success to initialize!");
    }

    [Fact]
    public void A_gold_pack_is_granted_once_saved_then_completed_and_its_payment_reported_once()
    {
        var iap = Start();
        var modelling = new PaymentsHeard();
        // Put in place before the purchase, since the price is reported while the sale is being
        // delivered.
        G.GameTuneService = modelling;
        Listen(iap);
        iap.BuyProductId(IAPPackage.Pack02);
        Store.DeliverNow();
        Assert.Equal([IAPPackage.Pack02], _succeeded);
        Assert.Equal([3.99], modelling.Prices);
        // The first call grants and completes the waiting purchase; the second finds nothing left
        // to grant and returns false, so a repeated tap cannot double the gold.
        Assert.True(PurchaseGrant.GrantDelivered(IAPPackage.Pack02));
        Assert.False(PurchaseGrant.GrantDelivered(IAPPackage.Pack02));

        Assert.Equal(500, _f.Profile.Gold);
        Assert.Empty(Store.UnconfirmedTransactions);
        var payment = Assert.Single(_f.Analytics.Payments);
        Assert.Equal(("500 Gold", IAPPackage.Pack02, 3.99, "USD"), (payment.Product, payment.ProductId, payment.Price, payment.Currency));
        // The event carries the price as a whole number, cut and not rounded: 3.99 becomes 3.
        Assert.Contains(_f.Analytics.Events, e => e.Name == "LOG_PURCHASE" && (int)e.Parameters["PRICE"] == 3);

        // A completed sale must not be granted again by the next run, so the gold stays at 500.
        Relaunch();
        Start();
        Assert.Equal(500, _f.Profile.Gold);
    }

    /// <summary>
    /// These texts also choose the branch in the test below. "completed" matches none of them and
    /// runs undisturbed, as the plain case.
    /// </summary>
    public static TheoryData<string> KillPoints => new() { "sold, not yet delivered", "while the grant is saved", "grant saved, store not told", "completed" };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void Killed_anywhere_in_a_purchase_the_pack_is_granted_exactly_once_after_the_restart(string killedWhen)
    {
        // Thirty frames of delay leave a wide gap between sale and delivery, so the test can stop
        // inside it; the other cases use a short delay.
        var iap = Start(script: s => s.DelayFrames = killedWhen == "sold, not yet delivered" ? 30 : 3);
        var profileFile = Path.GetFullPath(Path.Combine(_f.DataPath, C.FilePaths.Profile));
        // Throws once the temp file is written but before it replaces the profile, so the grant is
        // lost and the sale must still be open after the restart. Other files are written
        // normally.
        if (killedWhen == "while the grant is saved")
            AtomicFile.FailAfterTempWrite = path => { if (Path.GetFullPath(path) == profileFile) throw new IOException("killed"); };
        // Lets the write that creates the ledger pass, so the sale is recorded, and fails the ones
        // that would replace it. The grant is then saved while the store still counts the sale as
        // open.
        if (killedWhen == "grant saved, store not told")
            AtomicFile.FailAfterTempWrite = path => { if (path == LedgerPath && File.Exists(LedgerPath)) throw new IOException("killed"); };

        iap.BuyProductId(IAPPackage.Pack01);
        if (killedWhen == "sold, not yet delivered")
        {
            // Stops as soon as the sale is in the ledger. No gold may have been granted yet, and
            // DeliverNow is left out on purpose so the delivery falls to the next run.
            Assert.True(_f.Engine.Until(() => Store.UnconfirmedTransactions.Count == 1, 1f));
            Assert.Equal(0, _f.Profile.Gold);
        }
        else Store.DeliverNow();

        Relaunch();
        Start();
        Assert.Equal(100, _f.Profile.Gold);
        Assert.Empty(Store.UnconfirmedTransactions);
        // A second restart checks the other half of "exactly once": the recovery must not repeat
        // itself.
        Relaunch();
        Start();
        Assert.Equal(100, _f.Profile.Gold);
    }

    [Theory]
    [InlineData("another key", "a signature that is not the store's")]
    [InlineData("altered record", "a signature that is not the store's")]
    [InlineData("another product", "a receipt of another product")]
    [InlineData("no receipt", "no receipt")]
    [InlineData("garbage", "an unreadable receipt")]
    public void A_forged_or_altered_receipt_grants_nothing_fails_and_stays_unconfirmed(string forgery, string problem)
    {
        if (forgery == "another key")
        {
            using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            // A newly made P-256 key goes into the setting before the service starts, so the
            // signature check fails on an otherwise ordinary sale.
            _f.SetDeployment(IAPService.SigningKeySetting, Convert.ToBase64String(other.ExportPkcs8PrivateKey()));
        }
        // With another key the sale is delivered and refused in this run. In the other cases it is
        // held back, so that its ledger entry can be changed before delivery.
        var iap = Start(script: s => s.DeliverSales = forgery == "another key", listen: true);
        iap.BuyProductId(IAPPackage.Pack01);
        Store.DeliverNow();
        if (forgery != "another key")
        {
            // The purchase is sold and waits in the ledger; the forger edits it there before it is delivered.
            var ledger = Ledger();
            var entry = ledger["Unconfirmed"]![0]!;
            var receipt = (string)entry["Receipt"]!;
            entry["Receipt"] = forgery switch
            {
                "altered record" => receipt.Replace("extend.p1", "extend.p4"),
                "no receipt" => "",
                "garbage" => "{\"Store\": \"GooglePlay\", \"TransactionID\": \"x\", \"Payload\": \"[not json\"}",
                _ => receipt,
            };
            // For the altered record the entry is changed along with the receipt, so the products
            // agree and only the signature is wrong. For another product the receipt keeps its
            // valid signature but names Pack01, while the entry claims Pack04.
            if (forgery is "another product" or "altered record") entry["ProductId"] = IAPPackage.Pack04;
            File.WriteAllText(LedgerPath, ledger.ToJsonString());
            Relaunch();
            iap = Start(listen: true);
        }

        Assert.Equal(0, _f.Profile.Gold);
        Assert.Empty(_succeeded);
        // NotEmpty and not an exact count: the rule is that the failure is heard, not how often.
        Assert.NotEmpty(_failed);
        Assert.Contains(_f.Lines, l => l.StartsWith("IAPService: the purchase of ", StringComparison.Ordinal) && l.EndsWith(problem, StringComparison.Ordinal));
        // A refused purchase is not completed, so the store goes on holding it.
        Assert.Single(Store.UnconfirmedTransactions);
        Assert.Empty(_f.Analytics.Payments);
    }

    [Fact]
    public void A_purchase_delivered_twice_with_one_transaction_is_granted_once()
    {
        // Without delivery the sale stays in the ledger, where its entry can be doubled.
        var iap = Start(script: s => s.DeliverSales = false);
        iap.BuyProductId(IAPPackage.Pack03);
        Store.DeliverNow();
        var ledger = Ledger();
        var unconfirmed = ledger["Unconfirmed"]!.AsArray();
        // A JSON node can have just one parent, so the entry has to be cloned before it is added
        // again. Both entries then carry the same transaction.
        unconfirmed.Add(unconfirmed[0]!.DeepClone());
        File.WriteAllText(LedgerPath, ledger.ToJsonString());

        Relaunch();
        Start();
        // 1000 and not 2000: the second delivery is recognised by its transaction, and is
        // completed without a grant so that it does not come back at each start.
        Assert.Equal(1000, _f.Profile.Gold);
        Assert.Contains(_f.Lines, l => l == "IAPService: " + IAPPackage.Pack03 + " was granted before; completing it");
        Assert.Empty(Store.UnconfirmedTransactions);
    }

    [Fact]
    public void Left_over_purchases_are_granted_at_the_start_but_only_the_gold_packs_payment_is_reported()
    {
        var iap = Start(script: s => s.DeliverSales = false);
        // Two open sales of different kinds: Pack05 removes the ads and Pack01 brings 100 gold.
        iap.BuyProductId(IAPPackage.Pack05);
        Store.DeliverNow();
        iap.BuyProductId(IAPPackage.Pack01);
        Store.DeliverNow();
        Assert.Equal(2, Store.UnconfirmedTransactions.Count);
        Assert.False(_f.Profile.IsRemoveAds);

        Relaunch();
        Start();
        Assert.True(_f.Profile.IsRemoveAds);
        Assert.Equal(100, _f.Profile.Gold);
        // Both products are granted at the start, yet only the gold pack appears among the
        // payments.
        Assert.Equal([IAPPackage.Pack01], _f.Analytics.Payments.Select(p => p.ProductId));
        Assert.Empty(Store.UnconfirmedTransactions);
    }

    [Fact]
    public void Remove_ads_is_applied_before_the_screens_hear_of_it_and_a_screen_that_never_grants_leaves_it_for_the_next_start()
    {
        var iap = Start();
        bool removedWhenHeard = false;
        // Notes the profile's state at the moment of the call, which is the order under test: ads
        // are already removed when the listener runs.
        iap.SetPurchaseSuccessCallback(_ => removedWhenHeard = _f.Profile.IsRemoveAds);
        iap.BuyProductId(IAPPackage.Pack05);
        Store.DeliverNow();
        Assert.True(removedWhenHeard);
        Assert.Single(_f.Analytics.Payments);
        // The listener never calls GrantDelivered, so the sale stays open although the ads are
        // gone and the payment has been reported.
        Assert.Single(Store.UnconfirmedTransactions);

        Relaunch();
        Start();
        Assert.True(_f.Profile.IsRemoveAds);
        Assert.Empty(Store.UnconfirmedTransactions);
        // One "granted" line in the log, written by the second run when it finished what the first
        // had left open.
        Assert.Single(_f.Lines, l => l == "IAPService: " + IAPPackage.Pack05 + " granted");
    }

    [Fact]
    public void The_bundle_and_the_subscription_grant_their_packages_and_dates()
    {
        // Fixed before the purchases because the stored dates are taken from this clock; ten
        // o'clock gives 20261226100000 for the bundle.
        _f.Engine.Clock.Now = new DateTime(2026, 12, 26, 10, 0, 0);
        var iap = Start();
        iap.BuyProductId(IAPPackage.PackBundle1);
        Store.DeliverNow();
        iap.BuySubscriptionId(IAPPackage.PackSubscription);
        Store.DeliverNow();

        // 500 gold from the bundle and 50 from the subscription, which the two RESOURCE_EARN
        // events below confirm separately.
        Assert.Equal(550, _f.Profile.Gold);
        Assert.Equal((4, 4, 4), (_f.Profile.AmountSkillLightning, _f.Profile.AmountSkillScratching, _f.Profile.AmountSkillPurring));
        Assert.Equal([1, 2, 3], _f.Profile.UnlockBoosters.Order());
        Assert.Equal("20261226100000", PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeBuyBundle1IAP));
        Assert.StartsWith("20261226", PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeBuySubscriptionIAP));
        // Purchase and daily claim get the same moment, so the first day's reward counts as
        // claimed with the purchase.
        Assert.Equal(PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeBuySubscriptionIAP), PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeClaimDailySubscriptionReward));
        Assert.Equal((1, 1, 1), (PlayerPrefs.GetInt(C.PlayerPrefKeys.HasSubscriptionIAP), PlayerPrefs.GetInt(C.PlayerPrefKeys.RemoveAdsBundleIAP), PlayerPrefs.GetInt(C.PlayerPrefKeys.RemoveAdsSubscriptionIAP)));
        Assert.Contains(_f.Analytics.Events, e => e.Name == "RESOURCE_EARN" && (string)e.Parameters["TRIGGER_SOURCE"] == "subscription_iap" && (int)e.Parameters["AMOUNT_GOLD"] == 50);
        Assert.Contains(_f.Analytics.Events, e => e.Name == "RESOURCE_EARN" && (string)e.Parameters["TRIGGER_SOURCE"] == "bundle_iap" && (int)e.Parameters["AMOUNT_GOLD"] == 500);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_subscription_found_expired_at_the_start_ends_its_removal_of_ads_but_not_one_bought_for_good(bool ownsRemoveAds, bool adsStayRemoved)
    {
        var iap = Start();
        iap.BuySubscriptionId(IAPPackage.PackSubscription);
        Store.DeliverNow();
        // Only one case also buys Pack05, so the removal of ads has two sources there and must
        // outlast the end of the subscription.
        if (ownsRemoveAds)
        {
            iap.BuyProductId(IAPPackage.Pack05);
            Store.DeliverNow();
        }
        Assert.True(_f.Profile.IsRemoveAds);

        // Eight days later the subscription counts as expired. The clock moves before Start,
        // because expiry is looked at while the service starts.
        _f.Engine.Clock.Now = _f.Engine.Clock.Now.AddDays(8);
        Relaunch();
        Start();
        Assert.Equal(0, PlayerPrefs.GetInt(C.PlayerPrefKeys.HasSubscriptionIAP));
        Assert.Equal(adsStayRemoved, _f.Profile.IsRemoveAds);
        Assert.Contains("is expired? True", _f.Lines);
    }

    [Theory]
    [InlineData(StoreAnswer.Cancel, PurchaseFailureReason.UserCancelled)]
    [InlineData(StoreAnswer.DeclinePayment, PurchaseFailureReason.PaymentDeclined)]
    public void A_failed_purchase_reports_the_last_product_started_and_logs_the_stores_description(StoreAnswer answer, PurchaseFailureReason reason)
    {
        var iap = Start(answer);
        Listen(iap);
        iap.BuyProductId(IAPPackage.Pack03);
        Store.DeliverNow();
        Assert.Equal([IAPPackage.Pack03], _failed);
        // The callback passes only the product id; the reason has to be asked of the store.
        Assert.Equal(reason, Store.GetLastPurchaseFailureDescription()!.reason);
        Assert.Contains(_f.Lines, l => l.StartsWith("Purchase failure description message: ", StringComparison.Ordinal));

        // The store names the product it failed; the screens hear the one they started.
        Store.Script.FailNextPurchase = PurchaseFailureReason.ProductUnavailable;
        iap.BuyProductId(IAPPackage.Pack04);
        Store.DeliverNow();
        Assert.Equal([IAPPackage.Pack03, IAPPackage.Pack04], _failed);
        Assert.Equal(0, _f.Profile.Gold);
    }

    [Fact]
    public void A_restore_gives_back_what_is_owned_without_payments_or_pack_contents_and_runs_once_per_profile()
    {
        var iap = Start();
        iap.BuyProductId(IAPPackage.Pack05);
        iap.BuySubscriptionId(IAPPackage.PackSubscription);
        Store.DeliverNow();
        // Bought a second time, so the account holds two sales of one product; the restore must
        // still report that product once.
        iap.BuySubscriptionId(IAPPackage.PackSubscription);
        Store.DeliverNow();

        // A new profile on the same store account: nothing granted here yet.
        File.Delete(Path.Combine(_f.DataPath, C.FilePaths.Profile));
        // Profile and preferences are wiped but the store's folder stays, which leaves an account
        // that owns things and a player who has nothing.
        PlayerPrefs.DeleteAll();
        Relaunch();
        // Payments from the original purchases are cleared, so the empty list below speaks for the
        // restore alone.
        _f.Analytics.Payments.Clear();
        iap = Start();
        var restored = new List<bool>();
        iap.SetRestoreTransactionSuccessCallback(restored.Add);
        Listen(iap);
        iap.RestoreTransactions();
        Store.DeliverNow();

        Assert.Equal([true], restored);
        Assert.True(_f.Profile.IsRemoveAds);
        Assert.True(_f.Profile.IsRestoreIAP);
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.HasSubscriptionIAP));
        // The 50 gold that comes with buying the subscription is not handed out again; a restore
        // returns lasting rights only.
        Assert.Equal(0, _f.Profile.Gold);
        Assert.Empty(_f.Analytics.Payments);
        Assert.Equal([IAPPackage.Pack05, IAPPackage.PackSubscription], _succeeded.Order());

        // IsRestoreIAP is set by now, so a second request does nothing and the callback is not
        // called again.
        iap.RestoreTransactions();
        Store.DeliverNow();
        Assert.Single(restored);
    }

    [Fact]
    public void A_failed_restore_answers_with_no_message_and_may_be_asked_again()
    {
        var iap = Start();
        var failures = new List<string?>();
        iap.SetRestoreFailedCallback(failures.Add);
        Store.Script.FailNextRestore = true;
        iap.RestoreTransactions();
        Store.DeliverNow();
        // The failure callback receives null, so a listener must cope with having no message.
        Assert.Equal([null], failures);
        Assert.False(_f.Profile.IsRestoreIAP);
        // This is a new delegate, but it equals the registered one because target and method are
        // the same, so the removal finds it.
        iap.RemoveRestoreFailedCallback(failures.Add);

        // The failed attempt left IsRestoreIAP false, and that is what allows this second one.
        iap.RestoreTransactions();
        Store.DeliverNow();
        Assert.True(_f.Profile.IsRestoreIAP);
        Assert.Single(failures);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "Confirm Purchase", "1,000 Gold", "Buy", "Cancel")]
    [InlineData(SystemLanguage.Japanese, "購入の確認", "1,000 ゴールド", "購入", "キャンセル")]
    public void The_dialog_names_the_product_and_price_in_the_players_language_and_buys_on_a_tap(
        SystemLanguage language, string title, string product, string buy, string cancel)
    {
        _f.UseTexts(language);
        // With no scripted answer the purchase opens the dialog and waits for a tap.
        var iap = Start(answer: null);
        iap.BuyProductId(IAPPackage.Pack03);
        Assert.True(StoreDialog.IsShowing);
        var dialog = GameObject.Find(StoreDialog.ObjectName)!;
        string TextOf(string name) => dialog.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == name).text;
        Assert.Equal(title, TextOf("Title"));
        Assert.Equal(product, TextOf("Product"));
        Assert.Equal("$6.99", TextOf("Price"));
        // Takes the first two labels in the order of the hierarchy, so Buy has to come before
        // Cancel.
        Assert.Equal([buy, cancel], dialog.GetComponentsInChildren<Text>(true).Where(t => t.gameObject.name == "Label").Take(2).Select(t => t.text));

        // Modal: a second purchase while it is up is refused.
        var failed = new List<string>();
        iap.SetPurchaseFailedCallback(failed.Add);
        // Refused because the first purchase is still being decided. The tap that follows must
        // therefore buy Pack03: 1000 gold, with nothing from Pack01.
        iap.BuyProductId(IAPPackage.Pack01);
        _f.Engine.TapOn("Buy");
        Store.DeliverNow();
        Assert.False(StoreDialog.IsShowing);
        Assert.Equal(1000, _f.Profile.Gold);
        Assert.Equal(PurchaseFailureReason.ExistingPurchasePending, Store.GetLastPurchaseFailureDescription()!.reason);
        Assert.Single(failed);
    }
}
