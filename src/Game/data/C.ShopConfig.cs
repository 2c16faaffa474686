/*
 * Holds the shop's fixed catalogue: product ids, what each product gives and its price, in tables
 * built once and then only read. The ids in IAPPackage are the keys of two tables: IAP leads to a
 * single PriceIAP, BundleIAP to a BundlePackageIAP. A package works out its item list from its
 * BundleType while it is being constructed, so a caller goes from id to package to BundleItems. No
 * id is in both tables, so code given an arbitrary id has to try both.
 */
using System.Collections.ObjectModel;

public static partial class C
{
    /// <summary>Store products, what each gives and its reference price, and the two in-game exchanges.</summary>
    public static class ShopConfig
    {
        /// <summary>
        /// Each member has an explicit number, so adding or moving one does not shift the rest. The
        /// type decides how an Amount is read: REMOVEADS goes with amount 0 in the IAP table, GOLD
        /// with a quantity.
        /// </summary>
        public enum TypeAmountIAP
        {
            SLIVER = 0,
            GOLD = 1,
            GOLDBYSLIVER = 2,
            REMOVEADS = 3,
            SILVER_BY_DURATION = 4,
            GOLD_BY_DURATION = 5,
            REMOVEADS_BY_DURATION = 6,
            THUNDER_BOOSTER = 7,
            SCRATCHING_BOOSTER = 8,
            PURRING_BOOSTER = 9,
            THUNDER_BOOSTER_BY_DURATION = 10,
            SCRATCHING_BOOSTER_BY_DURATION = 11,
            PURRING_BOOSTER_BY_DURATION = 12,
        }

        public enum BundleType
        {
            None = 0,
            Subscription = 1,
            Bundle1 = 2,
        }

        /// <summary>
        /// What a product gives. For store products the price is the one shown when the store gives none;
        /// for the exchanges it is the price in the other in-game currency.
        /// </summary>
        public sealed record PriceIAP(int Amount, float Price, TypeAmountIAP TypeAmountIAP);

        /// <summary>
        /// Has no price of its own, because the package is priced as a whole.
        /// </summary>
        public sealed record BundleItem(int Amount, TypeAmountIAP TypeAmountIAP);

        /// <summary>A package that runs for some days; its items follow from its type.</summary>
        public sealed class BundlePackageIAP
        {
            public BundlePackageIAP(int duration, float price, BundleType type)
            {
                DurationInDay = duration;
                Price = price;
                Type = type;
                // The list depends on the type alone. A 7-day Bundle1 holds 500 GOLD, and a 14-day
                // one would hold the same 500, since the duration scales nothing here.
                BundleItems = ItemsOf(type);
            }

            public int DurationInDay { get; }
            public float Price { get; }
            public BundleType Type { get; }

            /// <summary>The second, third and fourth items are always the thunder, scratching and purring boosters.</summary>
            public IReadOnlyList<BundleItem> BundleItems { get; }

            /// <summary>
            /// Both lists keep ad removal at index 0 and gold at index 4, around the boosters at 1
            /// to 3. None, or a new type without its own arm, gets an empty list rather than an
            /// error, and reading a booster by index from that would throw.
            /// </summary>
            private static IReadOnlyList<BundleItem> ItemsOf(BundleType type) => type switch
            {
                BundleType.Bundle1 =>
                [
                    new(1, TypeAmountIAP.REMOVEADS_BY_DURATION),
                    new(3, TypeAmountIAP.THUNDER_BOOSTER),
                    new(3, TypeAmountIAP.SCRATCHING_BOOSTER),
                    new(3, TypeAmountIAP.PURRING_BOOSTER),
                    new(500, TypeAmountIAP.GOLD),
                ],
                BundleType.Subscription =>
                [
                    new(1, TypeAmountIAP.REMOVEADS_BY_DURATION),
                    new(1, TypeAmountIAP.THUNDER_BOOSTER_BY_DURATION),
                    new(1, TypeAmountIAP.SCRATCHING_BOOSTER_BY_DURATION),
                    new(1, TypeAmountIAP.PURRING_BOOSTER_BY_DURATION),
                    new(50, TypeAmountIAP.GOLD_BY_DURATION),
                ],
                _ => [],
            };
        }

        public static class IAPPackage
        {
            public const string Pack01 = "game.puzzle.quomblevard.extend.p1";
            public const string Pack02 = "game.puzzle.quomblevard.extend.p2";
            public const string Pack03 = "game.puzzle.quomblevard.extend.p3";
            public const string Pack04 = "game.puzzle.quomblevard.extend.p4";
            public const string Pack05 = "game.puzzle.quomblevard.extend.p5";
            /// <summary>
            /// The two local ids are the in-game exchanges, yet they sit in the IAP table beside
            /// the store products. PackLocal01 gives 2000 for 20 of the other currency, so a loop
            /// over IAP must not treat each Price as real money.
            /// </summary>
            public const string PackLocal01 = "local.p1";
            public const string PackLocal02 = "local.p2";
            public const string PackPromotion = "game.puzzle.quomblevard.extend.promotion";
            /// <summary>
            /// The 7 in this id is only text. The length comes from the duration given in
            /// BundleIAP, so changing one does not change the other.
            /// </summary>
            public const string PackSubscription = "game.puzzle.quomblevard.extend.subscription7days";
            public const string PackBundle1 = "game.puzzle.quomblevard.extend.bundle1";
        }

        public static class ShopItemId
        {
            public const string Silver = "shop_01";
            public const string ExtraLifeGold = "shop_02";
            public const string DoubleCoin = "shop_03";
            public const string VideoAds = "shop_04";
            public const string WallPaper = "shop_05";
            public const string Sticker = "shop_06";
            /// <summary>
            /// Numbered apart from ExtraLifeGold, which is shop_02. These ids are not keys of the
            /// IAP or BundleIAP tables.
            /// </summary>
            public const string ExtraLifeSilver = "shop_07";
        }

        // Ordered: the shop lists and registers the products in this order.
        public static readonly IReadOnlyDictionary<string, PriceIAP> IAP = new ReadOnlyDictionary<string, PriceIAP>(new OrderedDictionary<string, PriceIAP>
        {
            [IAPPackage.Pack01] = new(100, 0.99f, TypeAmountIAP.GOLD),
            [IAPPackage.Pack02] = new(500, 3.99f, TypeAmountIAP.GOLD),
            [IAPPackage.Pack03] = new(1000, 6.99f, TypeAmountIAP.GOLD),
            [IAPPackage.Pack04] = new(2000, 18.99f, TypeAmountIAP.GOLD),
            [IAPPackage.Pack05] = new(0, 4.99f, TypeAmountIAP.REMOVEADS),
            [IAPPackage.PackLocal01] = new(2000, 20f, TypeAmountIAP.SLIVER),
            [IAPPackage.PackLocal02] = new(20, 5000f, TypeAmountIAP.GOLDBYSLIVER),
            [IAPPackage.PackPromotion] = new(500, 1.99f, TypeAmountIAP.GOLD),
        });

        /// <summary>
        /// Entries are enumerated in the order written. Writing the same key twice would silently
        /// keep the later package in the earlier position, and indexing with an id from the IAP
        /// table throws KeyNotFoundException.
        /// </summary>
        public static readonly IReadOnlyDictionary<string, BundlePackageIAP> BundleIAP = new ReadOnlyDictionary<string, BundlePackageIAP>(new OrderedDictionary<string, BundlePackageIAP>
        {
            [IAPPackage.PackSubscription] = new(7, 4.99f, BundleType.Subscription),
            [IAPPackage.PackBundle1] = new(7, 7.99f, BundleType.Bundle1),
        });
    }
}
